/*
 * Turns shapes given as fractions of an icon's size, measured from its centre with y down, into
 * pixel calls on the painter. Points go through P, which scales and then shifts them, while
 * lengths are only scaled. Lines with caps and quads are built from the simpler shapes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws in icon units: positions and lengths are fractions of the icon's size.</summary>
public readonly struct IconPen(IUiPainter painter, Vector2 centre, float size, float stroke, ColorF color)
{
    public float Size => size;

    /// <summary>
    /// In pixels, unlike the thickness parameters, so a drawing divides it by Size first: 9 / 100
    /// gives 0.09.
    /// </summary>
    public float Stroke => stroke;

    public ColorF Color => color;

    private Vector2 P(float x, float y) => new(centre.X + (x * size), centre.Y + (y * size));

    public void Line(float x1, float y1, float x2, float y2, float thickness) =>
        painter.DrawLine(P(x1, y1), P(x2, y2), thickness * size, color);

    /// <summary>A line with round ends; each end is a half disc outside the line so nothing is painted twice.</summary>
    public void RoundLine(float x1, float y1, float x2, float y2, float thickness)
    {
        Line(x1, y1, x2, y2, thickness);
        Cap(x1, y1, x1 - x2, y1 - y2, thickness);
        Cap(x2, y2, x2 - x1, y2 - y1, thickness);
    }

    /// <summary>
    /// Leaves the second end flat, so a shape such as an arrowhead can meet it without overlap.
    /// </summary>
    public void RoundLineStart(float x1, float y1, float x2, float y2, float thickness)
    {
        Line(x1, y1, x2, y2, thickness);
        Cap(x1, y1, x1 - x2, y1 - y2, thickness);
    }

    private void Cap(float x, float y, float dx, float dy, float thickness)
    {
        // Only the direction of (dx, dy) matters. With y down, Atan2 gives the clockwise angle
        // FillArc expects: (-0.4, 0) gives 180, so the arc runs from 90 to 270, the left half.
        var outward = MathF.Atan2(dy, dx) * (180f / MathF.PI);
        painter.FillArc(P(x, y), 0f, thickness * size / 2f, outward - 90f, outward + 90f, color);
    }

    public void Disc(float x, float y, float radius) => painter.FillCircle(P(x, y), radius * size, color);

    public void Ring(float x, float y, float outer, float inner) => painter.FillCircle(P(x, y), outer * size, color, inner * size);

    /// <summary>Part of a ring of a radius (the middle of the stroke) and thickness.</summary>
    public void Arc(float x, float y, float radius, float thickness, float startDegrees, float endDegrees) =>
        painter.FillArc(P(x, y), (radius - (thickness / 2f)) * size, (radius + (thickness / 2f)) * size, startDegrees, endDegrees, color);

    /// <summary>
    /// Centred on the icon and painted in the given fill, not the pen's colour.
    /// </summary>
    public void Sector(float radius, float startDegrees, float endDegrees, ColorF fill) =>
        painter.FillArc(centre, 0f, radius * size, startDegrees, endDegrees, fill);

    public void Triangle(float x1, float y1, float x2, float y2, float x3, float y3) =>
        painter.FillTriangle(P(x1, y1), P(x2, y2), P(x3, y3), color);

    /// <summary>A filled four-cornered shape, corners in order round it.</summary>
    public void Quad(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4)
    {
        // Split along the diagonal from corner 1 to corner 3, which must lie inside the shape.
        Triangle(x1, y1, x2, y2, x3, y3);
        Triangle(x1, y1, x3, y3, x4, y4);
    }

    /// <summary>
    /// The position is the top left corner, not the middle.
    /// </summary>
    public void Box(float x, float y, float width, float height) =>
        painter.FillRect(new RectF(centre.X + (x * size), centre.Y + (y * size), width * size, height * size), color);

    public void Outline(float x, float y, float width, float height, float thickness, float radius) =>
        painter.StrokeRect(new RectF(centre.X + (x * size), centre.Y + (y * size), width * size, height * size), color, thickness * size, radius * size);
}
