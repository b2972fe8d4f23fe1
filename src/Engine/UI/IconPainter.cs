using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The drawings of <see cref="IconKind"/>. Each icon is laid out on a unit square centred on the origin
/// (x right, y down, −0.5 … 0.5) and scaled to the icon's size; shapes are placed edge to edge where they
/// can be, so a half-transparent icon shows few darker seams.
/// </summary>
internal static class IconPainter
{
    public static void Draw(IUiPainter painter, IconKind kind, Vector2 centre, float size, float stroke, ColorF color)
    {
        var pen = new Pen(painter, centre, size, stroke, color);
        switch (kind)
        {
            case IconKind.MusicOn:
                Note(pen);
                break;
            case IconKind.MusicOff:
                Note(pen);
                Slash(pen);
                break;
            case IconKind.VibrationOn:
                Phone(pen);
                Waves(pen);
                break;
            case IconKind.VibrationOff:
                Phone(pen);
                Slash(pen);
                break;
            case IconKind.Settings:
                Gear(pen);
                break;
            case IconKind.Wheel:
                Wheel(pen);
                break;
            case IconKind.Shop:
                Cart(pen);
                break;
            case IconKind.Share:
                Share(pen);
                break;
            case IconKind.Home:
                House(pen);
                break;
            case IconKind.Restart:
                CircularArrow(pen);
                break;
            case IconKind.Skip:
                SkipToEnd(pen);
                break;
            case IconKind.Next:
                Arrow(pen);
                break;
            case IconKind.Close:
                Cross(pen);
                break;
            case IconKind.Coin:
                Coin(pen);
                break;
            case IconKind.Play:
                pen.Triangle(0.36f, 0f, -0.24f, -0.36f, -0.24f, 0.36f);
                break;
            default:
                break;
        }
    }

    // A pair of beamed eighth notes.
    private static void Note(in Pen pen)
    {
        const float R = 0.12f;
        var t = pen.Stroke / pen.Size;
        var x1 = -0.20f + R - (t / 2f);
        var x2 = 0.20f + R - (t / 2f);
        pen.Disc(-0.20f, 0.24f, R);
        pen.Disc(0.20f, 0.16f, R);
        pen.Line(x1, 0.24f, x1, -0.24f, t);
        pen.Line(x2, 0.16f, x2, -0.32f, t);
        pen.Quad(x1 - (t / 2f), -0.31f, x2 + (t / 2f), -0.39f, x2 + (t / 2f), -0.26f, x1 - (t / 2f), -0.18f);
    }

    private static void Slash(in Pen pen)
    {
        var t = pen.Stroke / pen.Size;
        pen.RoundLine(-0.40f, -0.40f, 0.40f, 0.40f, t * 1.1f);
    }

    private static void Phone(in Pen pen)
    {
        var t = pen.Stroke / pen.Size;
        pen.Outline(-0.17f, -0.31f, 0.34f, 0.62f, t * 0.9f, 0.08f);
        pen.Disc(0f, 0.20f, t * 0.55f);
    }

    private static void Waves(in Pen pen)
    {
        var t = pen.Stroke / pen.Size * 0.8f;
        pen.Arc(0f, 0f, 0.27f, t, -30f, 30f);
        pen.Arc(0f, 0f, 0.27f, t, 150f, 210f);
        pen.Arc(0f, 0f, 0.39f, t, -24f, 24f);
        pen.Arc(0f, 0f, 0.39f, t, 156f, 204f);
    }

    private static void Gear(in Pen pen)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var (s, c) = MathF.SinCos(a);
            pen.Line(c * 0.26f, s * 0.26f, c * 0.44f, s * 0.44f, 0.14f);
        }

        pen.Ring(0f, 0f, 0.32f, 0.13f);
    }

    private static void Wheel(in Pen pen)
    {
        var t = pen.Stroke / pen.Size;
        var inner = 0.40f - t;
        var shade = pen.Color.WithAlpha(pen.Color.A * 0.35f);
        for (var k = 0; k < 6; k += 2)
        {
            pen.Sector(inner, (k * 60f) - 60f, (k * 60f) - 0f, shade);
        }

        for (var k = 0; k < 6; k++)
        {
            var a = ((k * 60f) - 60f) * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(a);
            pen.Line(0f, 0f, c * inner, s * inner, t * 0.7f);
        }

        pen.Ring(0f, 0f, 0.40f, inner);
        pen.Disc(0f, 0f, 0.085f);

        // The pointer at the top, over the rim.
        pen.Triangle(-0.10f, -0.50f, 0.10f, -0.50f, 0f, -0.30f);
    }

    private static void Cart(in Pen pen)
    {
        var t = pen.Stroke / pen.Size;
        pen.RoundLine(-0.44f, -0.31f, -0.32f, -0.31f, t);
        pen.Line(-0.32f, -0.31f, -0.20f, 0.15f, t);

        // Round the two bends of the frame so they show no notch.
        pen.Disc(-0.32f, -0.31f, t / 2f);
        pen.Disc(-0.20f, 0.15f, t / 2f);
        pen.RoundLine(-0.20f, 0.15f, 0.32f, 0.15f, t);
        pen.Quad(-0.285f, -0.19f, 0.42f, -0.19f, 0.33f, 0.06f, -0.222f, 0.06f);
        pen.Disc(-0.13f, 0.31f, 0.075f);
        pen.Disc(0.23f, 0.31f, 0.075f);
    }

    private static void Share(in Pen pen)
    {
        var t = pen.Stroke / pen.Size * 0.8f;
        pen.Line(-0.22f, 0f, 0.22f, -0.26f, t);
        pen.Line(-0.22f, 0f, 0.22f, 0.26f, t);
        pen.Disc(0.22f, -0.26f, 0.12f);
        pen.Disc(-0.22f, 0f, 0.12f);
        pen.Disc(0.22f, 0.26f, 0.12f);
    }

    private static void House(in Pen pen)
    {
        pen.Triangle(-0.45f, -0.04f, 0f, -0.43f, 0.45f, -0.04f);

        // The walls in three parts around the door, so the door stays open whatever lies behind the icon.
        pen.Box(-0.30f, -0.04f, 0.21f, 0.42f);
        pen.Box(0.09f, -0.04f, 0.21f, 0.42f);
        pen.Box(-0.09f, -0.04f, 0.18f, 0.17f);
    }

    // A clockwise arrow round a circle, open at the top right.
    private static void CircularArrow(in Pen pen)
    {
        var t = pen.Stroke / pen.Size * 1.1f;
        const float Radius = 0.29f;
        const float End = 255f;
        pen.Arc(0f, 0.02f, Radius, t, -35f, End);
        var a = End * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(a);
        var px = c * Radius;
        var py = (s * Radius) + 0.02f;
        var tx = -s;
        var ty = c;
        const float Head = 0.17f;
        pen.Triangle(px + (tx * Head), py + (ty * Head), px + (c * Head), py + (s * Head), px - (c * Head), py - (s * Head));
    }

    private static void SkipToEnd(in Pen pen)
    {
        pen.Triangle(-0.42f, -0.27f, -0.06f, 0f, -0.42f, 0.27f);
        pen.Triangle(-0.06f, -0.27f, 0.30f, 0f, -0.06f, 0.27f);
        pen.Box(0.30f, -0.27f, 0.11f, 0.54f);
    }

    private static void Arrow(in Pen pen)
    {
        var t = pen.Stroke / pen.Size * 1.2f;
        pen.RoundLineStart(-0.34f, 0f, 0.06f, 0f, t);
        pen.Triangle(0.06f, -0.27f, 0.38f, 0f, 0.06f, 0.27f);
    }

    private static void Cross(in Pen pen)
    {
        var t = pen.Stroke / pen.Size * 1.35f;
        pen.RoundLine(-0.28f, -0.28f, 0.28f, 0.28f, t);
        pen.RoundLine(0.28f, -0.28f, -0.28f, 0.28f, t);
    }

    private static void Coin(in Pen pen)
    {
        var t = pen.Stroke / pen.Size;
        pen.Ring(0f, 0f, 0.42f, 0.42f - t);
        pen.Disc(0f, 0f, 0.42f - (1.9f * t));
    }

    /// <summary>Draws in icon units: positions and lengths are fractions of the icon's size.</summary>
    private readonly struct Pen(IUiPainter painter, Vector2 centre, float size, float stroke, ColorF color)
    {
        public float Size => size;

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

        public void RoundLineStart(float x1, float y1, float x2, float y2, float thickness)
        {
            Line(x1, y1, x2, y2, thickness);
            Cap(x1, y1, x1 - x2, y1 - y2, thickness);
        }

        private void Cap(float x, float y, float dx, float dy, float thickness)
        {
            var outward = MathF.Atan2(dy, dx) * (180f / MathF.PI);
            painter.FillArc(P(x, y), 0f, thickness * size / 2f, outward - 90f, outward + 90f, color);
        }

        public void Disc(float x, float y, float radius) => painter.FillCircle(P(x, y), radius * size, color);

        public void Ring(float x, float y, float outer, float inner) => painter.FillCircle(P(x, y), outer * size, color, inner * size);

        /// <summary>Part of a ring of a radius (the middle of the stroke) and thickness.</summary>
        public void Arc(float x, float y, float radius, float thickness, float startDegrees, float endDegrees) =>
            painter.FillArc(P(x, y), (radius - (thickness / 2f)) * size, (radius + (thickness / 2f)) * size, startDegrees, endDegrees, color);

        public void Sector(float radius, float startDegrees, float endDegrees, ColorF fill) =>
            painter.FillArc(centre, 0f, radius * size, startDegrees, endDegrees, fill);

        public void Triangle(float x1, float y1, float x2, float y2, float x3, float y3) =>
            painter.FillTriangle(P(x1, y1), P(x2, y2), P(x3, y3), color);

        /// <summary>A filled four-cornered shape, corners in order round it.</summary>
        public void Quad(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4)
        {
            Triangle(x1, y1, x2, y2, x3, y3);
            Triangle(x1, y1, x3, y3, x4, y4);
        }

        public void Box(float x, float y, float width, float height) =>
            painter.FillRect(new RectF(centre.X + (x * size), centre.Y + (y * size), width * size, height * size), color);

        public void Outline(float x, float y, float width, float height, float thickness, float radius) =>
            painter.StrokeRect(new RectF(centre.X + (x * size), centre.Y + (y * size), width * size, height * size), color, thickness * size, radius * size);
    }
}
