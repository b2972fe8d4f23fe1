using System.Numerics;
using Engine.Rendering;

namespace Tilefall;

/// <summary>The window's icon: a tilted tile with a gem over it, on a dark rounded square.</summary>
public static class TilefallWindowIcon
{
    public const int Size = 64;

    public static void Draw(IPictureCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);

        // A dark rounded backdrop so the icon reads on light and dark panels alike.
        const byte DeepR = 32, DeepG = 58, DeepB = 110;
        canvas.FillCircle(12, 12, 10, DeepR, DeepG, DeepB);
        canvas.FillCircle(51, 12, 10, DeepR, DeepG, DeepB);
        canvas.FillCircle(12, 51, 10, DeepR, DeepG, DeepB);
        canvas.FillCircle(51, 51, 10, DeepR, DeepG, DeepB);
        canvas.FillRect(2, 12, 60, 40, DeepR, DeepG, DeepB);
        canvas.FillRect(12, 2, 40, 60, DeepR, DeepG, DeepB);

        // A tile seen from above at a slant: the top as a rhombus, its front edge as a darker strip.
        var top = new Vector2(32, 24);
        var left = new Vector2(10, 37);
        var right = new Vector2(54, 37);
        var bottom = new Vector2(32, 50);
        var drop = new Vector2(0, 6);
        Side(canvas, left, bottom + drop, bottom);
        Side(canvas, left, left + drop, bottom + drop);
        Side(canvas, bottom, bottom + drop, right + drop);
        Side(canvas, bottom, right + drop, right);
        canvas.FillTriangle(top, left, bottom, 236, 240, 246);
        canvas.FillTriangle(top, bottom, right, 236, 240, 246);

        // The gem hovering over the tile: two facets of a diamond.
        canvas.FillTriangle(new Vector2(32, 6), new Vector2(23, 20), new Vector2(32, 34), 255, 196, 64);
        canvas.FillTriangle(new Vector2(32, 6), new Vector2(32, 34), new Vector2(41, 20), 222, 132, 28);
    }

    private static void Side(IPictureCanvas canvas, Vector2 a, Vector2 b, Vector2 c) => canvas.FillTriangle(a, b, c, 168, 182, 206);
}
