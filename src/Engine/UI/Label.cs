using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A line of text. The size is in canvas units, so text scales with the window; the painter is given the
/// pixel size to rasterise the font at, which keeps it sharp.
/// </summary>
public sealed class Label : Graphic
{
    public Label()
    {
        // A caption lying on a button should not swallow its press; it still reaches the button through its
        // parent, but a label on its own is rarely meant to stop the pointer.
        RaycastTarget = false;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>Font file; null uses the interface's default font.</summary>
    public string? FontPath { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Colour of a drop shadow; fully transparent (the default) draws none.</summary>
    public ColorF ShadowColor { get; set; } = ColorF.Clear;

    /// <summary>Offset of the shadow in canvas units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -3f);

    protected internal override void Paint(IUiPainter painter, RectF rect, float pixelsPerUnit)
    {
        var text = Text;
        var font = FontPath ?? World.Ui.DefaultFontPath;
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(font))
        {
            return;
        }

        var pixelSize = FontSize * pixelsPerUnit;
        if (pixelSize < 1f)
        {
            return;
        }

        var scale = World.Ui.TextScale;
        if (scale > 1f)
        {
            // As large as asked, as far as the box allows, and never smaller than laid out.
            var wide = painter.MeasureText(font, text, pixelSize * scale).X;
            var room = wide > rect.Width && wide > 0f ? rect.Width / wide : 1f;
            pixelSize *= MathF.Max(1f, scale * MathF.Min(1f, room));
        }

        if (ShadowColor.A > 0f)
        {
            var shadow = new RectF(rect.X + (ShadowOffset.X * pixelsPerUnit), rect.Y - (ShadowOffset.Y * pixelsPerUnit), rect.Width, rect.Height);
            painter.DrawText(font, text, shadow, pixelSize, ShadowColor * Tint, Alignment);
        }

        painter.DrawText(font, text, rect, pixelSize, DrawColor, Alignment);
    }
}
