using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The drawings of the engine's own <see cref="IconKind"/>s. Each icon is laid out on a unit square centred on the origin
/// (x right, y down, −0.5 … 0.5) and scaled to the icon's size; shapes are placed edge to edge where they
/// can be, so a half-transparent icon shows few darker seams.
/// </summary>
internal static class IconPainter
{
    public static void Draw(IUiPainter painter, IconKind kind, Vector2 centre, float size, float stroke, ColorF color) =>
        kind.Drawing?.Invoke(new IconPen(painter, centre, size, stroke, color));

    internal static void MusicOn(in IconPen pen) => Note(pen);

    internal static void MusicOff(in IconPen pen)
    {
        Note(pen);
        Slash(pen);
    }

    internal static void VibrationOn(in IconPen pen)
    {
        Phone(pen);
        Waves(pen);
    }

    internal static void VibrationOff(in IconPen pen)
    {
        Phone(pen);
        Slash(pen);
    }

    internal static void Play(in IconPen pen) => pen.Triangle(0.36f, 0f, -0.24f, -0.36f, -0.24f, 0.36f);

    // A pair of beamed eighth notes.
    private static void Note(in IconPen pen)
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

    private static void Slash(in IconPen pen)
    {
        var t = pen.Stroke / pen.Size;
        pen.RoundLine(-0.40f, -0.40f, 0.40f, 0.40f, t * 1.1f);
    }

    private static void Phone(in IconPen pen)
    {
        var t = pen.Stroke / pen.Size;
        pen.Outline(-0.17f, -0.31f, 0.34f, 0.62f, t * 0.9f, 0.08f);
        pen.Disc(0f, 0.20f, t * 0.55f);
    }

    private static void Waves(in IconPen pen)
    {
        var t = pen.Stroke / pen.Size * 0.8f;
        pen.Arc(0f, 0f, 0.27f, t, -30f, 30f);
        pen.Arc(0f, 0f, 0.27f, t, 150f, 210f);
        pen.Arc(0f, 0f, 0.39f, t, -24f, 24f);
        pen.Arc(0f, 0f, 0.39f, t, 156f, 204f);
    }

    internal static void Gear(in IconPen pen)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var (s, c) = MathF.SinCos(a);
            pen.Line(c * 0.26f, s * 0.26f, c * 0.44f, s * 0.44f, 0.14f);
        }

        pen.Ring(0f, 0f, 0.32f, 0.13f);
    }

    internal static void Share(in IconPen pen)
    {
        var t = pen.Stroke / pen.Size * 0.8f;
        pen.Line(-0.22f, 0f, 0.22f, -0.26f, t);
        pen.Line(-0.22f, 0f, 0.22f, 0.26f, t);
        pen.Disc(0.22f, -0.26f, 0.12f);
        pen.Disc(-0.22f, 0f, 0.12f);
        pen.Disc(0.22f, 0.26f, 0.12f);
    }

    internal static void House(in IconPen pen)
    {
        pen.Triangle(-0.45f, -0.04f, 0f, -0.43f, 0.45f, -0.04f);

        // The walls in three parts around the door, so the door stays open whatever lies behind the icon.
        pen.Box(-0.30f, -0.04f, 0.21f, 0.42f);
        pen.Box(0.09f, -0.04f, 0.21f, 0.42f);
        pen.Box(-0.09f, -0.04f, 0.18f, 0.17f);
    }

    // A clockwise arrow round a circle, open at the top right.
    internal static void CircularArrow(in IconPen pen)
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

    internal static void SkipToEnd(in IconPen pen)
    {
        pen.Triangle(-0.42f, -0.27f, -0.06f, 0f, -0.42f, 0.27f);
        pen.Triangle(-0.06f, -0.27f, 0.30f, 0f, -0.06f, 0.27f);
        pen.Box(0.30f, -0.27f, 0.11f, 0.54f);
    }

    internal static void Arrow(in IconPen pen)
    {
        var t = pen.Stroke / pen.Size * 1.2f;
        pen.RoundLineStart(-0.34f, 0f, 0.06f, 0f, t);
        pen.Triangle(0.06f, -0.27f, 0.38f, 0f, 0.06f, 0.27f);
    }

    internal static void Cross(in IconPen pen)
    {
        var t = pen.Stroke / pen.Size * 1.35f;
        pen.RoundLine(-0.28f, -0.28f, 0.28f, 0.28f, t);
        pen.RoundLine(0.28f, -0.28f, -0.28f, 0.28f, t);
    }
}
