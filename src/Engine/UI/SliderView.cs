using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the <see cref="Slider"/> on its object: a rounded track, the part below the value in <see cref="FillColor"/>,
/// and a round knob in the graphic's colour (tinted by the slider's hover and press). Allocates nothing.
/// </summary>
public sealed class SliderView : Graphic
{
    private Slider? _slider;

    public ColorF TrackColor { get; set; } = new(1f, 1f, 1f, 0.18f);

    public ColorF FillColor { get; set; } = new(0.3f, 0.7f, 1f, 1f);

    /// <summary>The track's thickness in canvas units.</summary>
    public float TrackThickness { get; set; } = 20f;

    /// <summary>The knob's radius in canvas units.</summary>
    public float KnobRadius { get; set; } = 34f;

    protected internal override void Paint(IUiPainter painter, RectF rect, float pixelsPerUnit)
    {
        _slider ??= GetComponent<Slider>();
        var value = _slider?.Value ?? 0f;
        var inset = rect.Width * (_slider?.KnobInset ?? 0.05f);
        var left = rect.X + inset;
        var travel = rect.Width - (2f * inset);
        var midY = rect.Y + (rect.Height / 2f);
        var thickness = TrackThickness * pixelsPerUnit;
        var radius = thickness / 2f;
        painter.FillRect(new RectF(left - radius, midY - radius, travel + thickness, thickness), TrackColor, radius);
        var knobX = left + (travel * value);
        if (value > 0f)
        {
            painter.FillRect(new RectF(left - radius, midY - radius, (knobX - left) + thickness, thickness), FillColor * Tint, radius);
        }

        painter.FillCircle(new Vector2(knobX, midY), KnobRadius * pixelsPerUnit, DrawColor);
    }
}
