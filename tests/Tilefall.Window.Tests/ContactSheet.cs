/*
 * Lays screens out left to right on one sheet. Make takes the cell size from the first screen,
 * paints the backdrop, then fills each cell pixel with the colour Average returns for the matching
 * source block. No state is kept between calls.
 */
using Engine.Rendering;

namespace Tilefall.Window.Tests;

/// <summary>
/// Screens of one size side by side on a dark strip, each shrunk by a whole factor (every block of pixels averaged),
/// small enough to sit in the README.
/// </summary>
internal static class ContactSheet
{
    private const byte Backdrop = 28;

    public static RgbImage Make(IReadOnlyList<RgbImage> screens, int shrink = 2, int gap = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(screens.Count, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(shrink, 1);
        // Whole division drops leftover edge pixels: a width of 541 at shrink 2 gives 270, and the
        // last column is never read.
        var (width, height) = (screens[0].Width / shrink, screens[0].Height / shrink);
        // Two 540 × 960 screens at the defaults give 2 × (270 + 16) + 16 = 588 by 480 + 32 = 512.
        var sheet = new RgbImage((screens.Count * (width + gap)) + gap, height + (2 * gap));
        Array.Fill(sheet.Pixels, Backdrop);
        for (var i = 0; i < screens.Count; i++)
        {
            var screen = screens[i];
            // Shrunk sizes are compared, so 540 and 541 pass together at shrink 2.
            if (screen.Width / shrink != width || screen.Height / shrink != height)
            {
                throw new ArgumentException($"screen {i} is {screen.Width} × {screen.Height}, the first {screens[0].Width} × {screens[0].Height}", nameof(screens));
            }

            var left = gap + (i * (width + gap));
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var (r, g, b) = Average(screen, x * shrink, y * shrink, shrink);
                    sheet.SetPixel(left + x, gap + y, r, g, b);
                }
            }
        }

        return sheet;
    }

    private static (byte R, byte G, byte B) Average(RgbImage image, int left, int top, int size)
    {
        var (r, g, b) = (0, 0, 0);
        for (var y = top; y < top + size; y++)
        {
            for (var x = left; x < left + size; x++)
            {
                var p = image.GetPixel(x, y);
                (r, g, b) = (r + p.R, g + p.G, b + p.B);
            }
        }

        var n = size * size;
        // Adding half of n rounds to nearest: a sum of 10 over 4 pixels gives 12 / 4 = 3, not 2.
        return ((byte)((r + (n / 2)) / n), (byte)((g + (n / 2)) / n), (byte)((b + (n / 2)) / n));
    }
}
