using Engine.UI;

namespace Tilefall.platform;

/// <summary>
/// The game's own icons beside the engine's: the lucky wheel, the shop's cart and the coin. Drawn like the
/// engine's, on a unit square centred on the origin (x right, y down).
/// </summary>
public static class TilefallIcons
{
    public static IconKind Wheel { get; } = new(nameof(Wheel), DrawWheel);

    public static IconKind Shop { get; } = new(nameof(Shop), DrawCart);

    public static IconKind Coin { get; } = new(nameof(Coin), DrawCoin);

    private static void DrawWheel(in IconPen pen)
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

    private static void DrawCart(in IconPen pen)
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

    private static void DrawCoin(in IconPen pen)
    {
        var t = pen.Stroke / pen.Size;
        pen.Ring(0f, 0f, 0.42f, 0.42f - t);
        pen.Disc(0f, 0f, 0.42f - (1.9f * t));
    }
}
