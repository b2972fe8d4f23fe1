using System.Numerics;
using Engine.Rendering;

namespace Tilefall.Window.Tests;

/// <summary>Reading screenshots: averaged samples, colour distances, and where a colour lies.</summary>
internal static class Pixels
{
    /// <summary>The mean colour of the (2r+1)² pixels around a point (x from the left, y from the top).</summary>
    public static Vector3 Sample(RgbImage image, int x, int y, int r = 2)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                var px = Math.Clamp(x + dx, 0, image.Width - 1);
                var py = Math.Clamp(y + dy, 0, image.Height - 1);
                var (cr, cg, cb) = image.GetPixel(px, py);
                sum += new Vector3(cr, cg, cb);
                n++;
            }
        }

        return sum / n;
    }

    public static Vector3 Sample(RgbImage image, (int X, int Y) at, int r = 2) => Sample(image, at.X, at.Y, r);

    /// <summary>Where a world point lands in a picture taken by the camera, in pixels from the top left.</summary>
    public static (int X, int Y) Project(Camera camera, Vector3 world, RgbImage image)
    {
        var v = camera.WorldToViewportPoint(world, image.Width / (float)image.Height);
        return ((int)MathF.Round(v.X * image.Width), (int)MathF.Round((1f - v.Y) * image.Height));
    }

    /// <summary>Fails unless some pixel of a rectangle (window pixels, origin bottom left) is near the colour.</summary>
    public static void AssertColourIn(RgbImage shot, RectF rect, ColorF colour, string what)
    {
        var wanted = Bytes(colour);
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y += 2)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.Width); x += 2)
            {
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Vector3.Distance(Sample(shot, x, shot.Height - 1 - y), wanted) < 40f)
                {
                    return;
                }
            }
        }

        Xunit.Assert.Fail($"{what} is not drawn where the layout puts it ({rect})");
    }

    public static Vector3 Bytes(ColorF c) => new(c.R * 255f, c.G * 255f, c.B * 255f);

    public static float Brightness(Vector3 c) => c.X + c.Y + c.Z;

    /// <summary>The centre of the pixels that pass a test, and how many there were.</summary>
    public static (Vector2 Centre, int Count) Centroid(RgbImage image, Func<byte, byte, byte, bool> match)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.GetPixel(x, y);
                if (match(r, g, b))
                {
                    sum += new Vector2(x, y);
                    count++;
                }
            }
        }

        return (count > 0 ? sum / count : new Vector2(float.NaN), count);
    }

    /// <summary>Pixels that differ by more than a little between two pictures of one size, within a rectangle.</summary>
    public static int CountChanged(RgbImage a, RgbImage b, int left, int top, int width, int height)
    {
        var changed = 0;
        for (var y = Math.Max(0, top); y < Math.Min(a.Height, top + height); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(a.Width, left + width); x++)
            {
                var (r1, g1, b1) = a.GetPixel(x, y);
                var (r2, g2, b2) = b.GetPixel(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30)
                {
                    changed++;
                }
            }
        }

        return changed;
    }
}
