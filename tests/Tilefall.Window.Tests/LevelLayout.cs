using Engine.Rendering;

namespace Tilefall.Window.Tests;

/// <summary>
/// Where the parts of a level's screen landed in a screenshot of the whole window, read from its pixels alone:
/// the banner (the light strip across the window from its bottom edge), the HUD's four corner buttons (dark
/// round badges) and the board (the white tiles in the middle). Rectangles are in pixels from the top left.
/// </summary>
internal sealed record LevelLayout(int Width, int Height, int BannerTop, PixelBox[] Corners, PixelBox Board)
{
    public static readonly string[] CornerNames = ["top left", "top right", "bottom left", "bottom right"];

    /// <summary>Reads the screenshot; a part it cannot find is an empty box (or a banner top at the bottom edge).</summary>
    public static LevelLayout Read(RgbImage shot)
    {
        var w = shot.Width;
        var h = shot.Height;

        // The banner spans the window: walk up both edge columns from the bottom row while they are banner.
        var top = Math.Max(PaperFromBottom(shot, 2), PaperFromBottom(shot, w - 3));
        var corners = new PixelBox[4];
        var band = (int)(0.12f * h);
        var bottomBand = (int)(0.13f * h);
        corners[0] = DarkBox(shot, 0, 0, w / 3, band);
        corners[1] = DarkBox(shot, w - (w / 3), 0, w / 3, band);
        corners[2] = DarkBox(shot, 0, top - bottomBand, w / 3, bottomBand);
        corners[3] = DarkBox(shot, w - (w / 3), top - bottomBand, w / 3, bottomBand);
        return new LevelLayout(w, h, top, corners, BoardBox(shot, top));
    }

    /// <summary>What is wrong with the layout for a window of its size, or nothing.</summary>
    public IEnumerable<string> Faults()
    {
        var bannerHeight = Height - BannerTop;
        if (bannerHeight < 0.05f * Height || bannerHeight > 0.13f * Height)
        {
            yield return $"no banner of the usual height at the bottom edge (light rows from the bottom: {bannerHeight} of {Height})";
        }

        var margin = (int)(0.015f * Width);
        for (var i = 0; i < 4; i++)
        {
            var c = Corners[i];
            var bottom = i < 2 ? (int)(0.12f * Height) : BannerTop;
            var fits = c.Count > 200 && c.Left >= margin && c.Right <= Width - margin && c.Top >= margin && c.Bottom < bottom - 1;
            var round = c.Width > 0 && Math.Abs(c.Width - c.Height) <= 0.15f * Math.Max(c.Width, c.Height);
            var sized = c.Width >= 0.08f * Width && c.Width <= 0.17f * Width;
            if (!fits || !round || !sized)
            {
                yield return $"the HUD's {CornerNames[i]} button is not whole inside the window above the banner: {c}";
            }
        }

        var b = Board;
        if (b.Height < 0.4f * Height || b.Top < 0.12f * Height || b.Bottom > BannerTop - 2 || Math.Abs(((b.Left + b.Right) / 2) - (Width / 2)) > 0.06f * Width)
        {
            yield return $"the board is not whole in view in the middle above the banner (banner top {BannerTop}): {b}";
        }
    }

    // The banner's card: near white, hardly tinted.
    private static bool Paper(RgbImage shot, int x, int y)
    {
        var (r, g, b) = shot.GetPixel(x, y);
        return Math.Min(r, Math.Min(g, b)) > 225 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 25;
    }

    // A lit tile: white shaded a little.
    private static bool Tile(RgbImage shot, int x, int y)
    {
        var (r, g, b) = shot.GetPixel(x, y);
        return Math.Min(r, Math.Min(g, b)) > 195 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 30;
    }

    private static int PaperFromBottom(RgbImage shot, int x)
    {
        var y = shot.Height - 1;
        while (y >= 0 && Paper(shot, x, y))
        {
            y--;
        }

        return y + 1;
    }

    // The badges are darker than the backdrop round them; the backdrop is read at the region's outer corner.
    private static PixelBox DarkBox(RgbImage shot, int left, int top, int width, int height)
    {
        top = Math.Max(0, top);
        var cornerX = left == 0 ? 1 : shot.Width - 2;
        var backdrop = Pixels.Brightness(Pixels.Sample(shot, cornerX, Math.Clamp(top + 1, 0, shot.Height - 1), 1));
        var box = PixelBox.Empty;
        for (var y = top; y < Math.Min(shot.Height, top + height); y++)
        {
            for (var x = left; x < Math.Min(shot.Width, left + width); x++)
            {
                var (r, g, b) = shot.GetPixel(x, y);
                if (r + g + b < backdrop - 60f)
                {
                    box = box.With(x, y);
                }
            }
        }

        return box;
    }

    // Rows of the middle of the window, above the banner, that are largely tile; a light line across the whole
    // window (the banner's edge) is not.
    private static PixelBox BoardBox(RgbImage shot, int bannerTop)
    {
        var box = PixelBox.Empty;
        var from = (int)(0.3f * shot.Width);
        var to = (int)(0.7f * shot.Width);
        for (var y = (int)(0.1f * shot.Height); y < Math.Min(bannerTop, shot.Height); y++)
        {
            var count = 0;
            int first = -1, last = -1;
            for (var x = from; x < to; x++)
            {
                if (Tile(shot, x, y))
                {
                    count++;
                    first = first < 0 ? x : first;
                    last = x;
                }
            }

            if (count >= 0.12f * shot.Width && !Tile(shot, shot.Width / 10, y))
            {
                box = box.With(first, y).With(last, y);
            }
        }

        return box;
    }
}

/// <summary>The bounding box of the pixels found, and how many they were; right and bottom are inclusive.</summary>
internal readonly record struct PixelBox(int Left, int Top, int Right, int Bottom, int Count)
{
    public static readonly PixelBox Empty = new(int.MaxValue, int.MaxValue, -1, -1, 0);

    public int Width => Count == 0 ? 0 : Right - Left + 1;

    public int Height => Count == 0 ? 0 : Bottom - Top + 1;

    public PixelBox With(int x, int y) =>
        new(Math.Min(Left, x), Math.Min(Top, y), Math.Max(Right, x), Math.Max(Bottom, y), Count + 1);

    public override string ToString() => Count == 0 ? "nothing found" : $"x {Left}..{Right}, y {Top}..{Bottom} ({Count} pixels)";
}
