using Engine.UI;

namespace Tilefall.Bench.Floors;

/// <summary>
/// The render bench's own icon beside the engine's: a coin, a ring round a disc, which the bare loop draws with
/// the same two shapes.
/// </summary>
internal static class BenchIcons
{
    public static IconKind Coin { get; } = new(nameof(Coin), DrawCoin);

    private static void DrawCoin(in IconPen pen)
    {
        var t = pen.Stroke / pen.Size;
        pen.Ring(0f, 0f, 0.42f, 0.42f - t);
        pen.Disc(0f, 0f, 0.42f - (1.9f * t));
    }
}
