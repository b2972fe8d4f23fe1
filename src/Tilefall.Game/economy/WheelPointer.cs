/*
 * Draws the wheel's pointer from its rectangle on each paint, back to front: the shadow, the
 * arrow, the cap and a white dot, so that later shapes cover earlier ones.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Tilefall.economy;

/// <summary>The pointer above the wheel: a downward arrow with a round cap, in the element's colour.</summary>
public sealed class WheelPointer : Graphic
{
    public WheelPointer() => RaycastTarget = false;

    protected override void Paint(IUiPainter painter, RectF rect, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var color = DrawColor;
        var capRadius = rect.Width * 0.32f;
        // One radius below the top edge, so the cap just touches it. A 100 × 120 rectangle gives
        // radius 32, the arrow's base at y = 32 and its tip at y = 120.
        var cap = new Vector2(rect.Center.X, rect.Y + capRadius);
        var shadow = new ColorF(0f, 0f, 0f, 0.3f);
        var drop = new Vector2(0f, 6f * pixelsPerUnit);
        painter.FillTriangle(new Vector2(rect.X + drop.X, cap.Y + drop.Y), new Vector2(rect.X + rect.Width, cap.Y + drop.Y), new Vector2(rect.Center.X, rect.Y + rect.Height + drop.Y), shadow);
        painter.FillTriangle(new Vector2(rect.X, cap.Y), new Vector2(rect.X + rect.Width, cap.Y), new Vector2(rect.Center.X, rect.Y + rect.Height), color);
        painter.FillCircle(cap, capRadius, color);
        painter.FillCircle(cap, capRadius * 0.45f, ColorF.White);
    }
}
