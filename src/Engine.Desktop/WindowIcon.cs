using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's icon, drawn at start-up: a tilted stack of tiles with a gem on top.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var deep = new Color(32, 58, 110, 255);
        var tile = new Color(236, 240, 246, 255);
        var side = new Color(168, 182, 206, 255);
        var gem = new Color(255, 196, 64, 255);
        var gemDark = new Color(222, 132, 28, 255);

        // A dark rounded backdrop so the icon reads on light and dark panels alike.
        Raylib.ImageDrawCircle(ref image, 12, 12, 10, deep);
        Raylib.ImageDrawCircle(ref image, 51, 12, 10, deep);
        Raylib.ImageDrawCircle(ref image, 12, 51, 10, deep);
        Raylib.ImageDrawCircle(ref image, 51, 51, 10, deep);
        Raylib.ImageDrawRectangle(ref image, 2, 12, 60, 40, deep);
        Raylib.ImageDrawRectangle(ref image, 12, 2, 40, 60, deep);

        // A tile seen from above at a slant: the top as a rhombus, its front edge as a darker strip.
        var top = new Vector2(32, 24);
        var left = new Vector2(10, 37);
        var right = new Vector2(54, 37);
        var bottom = new Vector2(32, 50);
        Raylib.ImageDrawTriangle(ref image, left, bottom + new Vector2(0, 6), bottom, side);
        Raylib.ImageDrawTriangle(ref image, left, left + new Vector2(0, 6), bottom + new Vector2(0, 6), side);
        Raylib.ImageDrawTriangle(ref image, bottom, bottom + new Vector2(0, 6), right + new Vector2(0, 6), side);
        Raylib.ImageDrawTriangle(ref image, bottom, right + new Vector2(0, 6), right, side);
        Raylib.ImageDrawTriangle(ref image, top, left, bottom, tile);
        Raylib.ImageDrawTriangle(ref image, top, bottom, right, tile);

        // The gem hovering over the tile: two facets of a diamond.
        Raylib.ImageDrawTriangle(ref image, new Vector2(32, 6), new Vector2(23, 20), new Vector2(32, 34), gem);
        Raylib.ImageDrawTriangle(ref image, new Vector2(32, 6), new Vector2(32, 34), new Vector2(41, 20), gemDark);

        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
