/*
 * Lends the game's draw callback a temporary square canvas, passes the finished picture to Raylib
 * as the window icon, then frees it; the callback must not keep the canvas, whose pixels are gone
 * once Apply returns.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's icon, drawn at start-up by the game's identity into a Raylib image.</summary>
internal static class WindowIcon
{
    public static void Apply(GameIdentity identity)
    {
        // Without a callback or a positive size, the window's icon is left untouched.
        if (identity.WindowIcon is not { } draw || identity.WindowIconSize <= 0)
        {
            return;
        }

        var canvas = new Canvas(identity.WindowIconSize);
        try
        {
            draw(canvas);
            Raylib.SetWindowIcon(canvas.Image);
        }
        finally
        {
            // The pixels are unmanaged memory, so they are released even when the callback throws.
            Raylib.UnloadImage(canvas.Image);
        }
    }

    private sealed class Canvas(int size) : IPictureCanvas
    {
        /// <summary>
        /// A field because the drawing calls take it by ref, which a property cannot give; undrawn
        /// pixels stay transparent.
        /// </summary>
        public Image Image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));

        public int Size => size;

        public void FillCircle(int centreX, int centreY, int radius, byte r, byte g, byte b, byte a = 255) =>
            Raylib.ImageDrawCircle(ref Image, centreX, centreY, radius, new Color(r, g, b, a));

        public void FillRect(int x, int y, int width, int height, byte r, byte g, byte b, byte a = 255) =>
            Raylib.ImageDrawRectangle(ref Image, x, y, width, height, new Color(r, g, b, a));

        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, byte red, byte green, byte blue, byte alpha = 255) =>
            Raylib.ImageDrawTriangle(ref Image, a, b, c, new Color(red, green, blue, alpha));
    }
}
