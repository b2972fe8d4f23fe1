using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A vector icon drawn with the painter's lines, circles, arcs and triangles, so it stays sharp at any size.
/// It fills the largest square that fits its rectangle, centred.
/// </summary>
public sealed class Icon : Graphic
{
    public IconKind Kind { get; set; }

    /// <summary>Stroke thickness as a fraction of the icon's size.</summary>
    public float StrokeWeight { get; set; } = 0.09f;

    protected internal override void Paint(IUiPainter painter, RectF rect, float pixelsPerUnit)
    {
        var color = DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        var size = MathF.Min(rect.Width, rect.Height);
        if (size <= 0f)
        {
            return;
        }

        IconPainter.Draw(painter, Kind, rect.Center, size, StrokeWeight * size, color);
    }
}
