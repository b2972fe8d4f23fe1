using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Engine.Desktop;

/// <summary>
/// The fonts of the first frame, rasterised on the start-up worker while the window opens: the interface of the
/// built start scene is laid out once for the window's size with a painter that only notes which font files at
/// which pixel sizes its text asks for, and each is rasterised and packed into its atlas as Raylib's own font
/// loader does, up to the texture, which needs the GL context. The painter takes a font from here in place of
/// loading it; what the first frames did not take is freed.
/// </summary>
internal sealed unsafe class FontPrefetch : IDisposable
{
    // Raylib's padding round each glyph of a TrueType atlas (FONT_TTF_DEFAULT_GLYPH_PADDING).
    private const int GlyphPadding = 4;

    private readonly Dictionary<(string Path, int Pixels), Prepared> _ready = [];

    private FontPrefetch()
    {
    }

    /// <summary>Fonts made ready so far and not taken.</summary>
    public int Count => _ready.Count;

    /// <summary>Lays out the world's interface at the window's size (pixel density 1) and rasterises the fonts it asks for.</summary>
    public static FontPrefetch Prepare(World world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        var requests = new Requests();
        var prefetch = new FontPrefetch();
        try
        {
            world.Ui.Draw(requests, width, height);
        }
        catch (Exception ex)
        {
            // Drawn before anything has started, an element may not be ready to paint yet: its fonts are then
            // loaded as the first frame asks for them, and the frame's own draw reports what is wrong.
            world.Log.Info("ui: the first frame's fonts were not prepared ahead: " + ex.Message);
            return prefetch;
        }

        foreach (var key in requests.Fonts)
        {
            if (Rasterise(key.Path, key.Pixels) is { } prepared)
            {
                prefetch._ready[key] = prepared;
            }
        }

        return prefetch;
    }

    // The sizes fonts are rasterised at above 16 pixels, about an eighth apart. Text is drawn at its own pixel
    // size from the atlas of the step at or above it, so a label that grows or shrinks in a tween does not make
    // (and keep) a font for every size it passes through: that was a hitch at each new size and memory that
    // grew the longer the game ran.
    private static readonly int[] Steps = [18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 61, 68, 77, 86, 97, 109, 122, 137, 154, 173, 195, 219, 246, 277, 312, 351, 395, 444, 512];

    /// <summary>The pixel size text of a size is drawn at on a display of that pixel density, 1 to 512.</summary>
    public static int DrawPixelsFor(float pixelSize, float scale) => Math.Clamp((int)MathF.Round(pixelSize * scale), 1, 512);

    /// <summary>The pixel size the painter loads a font at for a text size and the window's pixel density.</summary>
    public static int PixelsFor(float pixelSize, float scale) => AtlasPixels(DrawPixelsFor(pixelSize, scale));

    /// <summary>The size a font is rasterised at to draw text of <paramref name="drawPixels"/>: the size itself up to 16, else the step at or above it.</summary>
    public static int AtlasPixels(int drawPixels)
    {
        if (drawPixels <= 16)
        {
            return Math.Max(1, drawPixels);
        }

        foreach (var step in Steps)
        {
            if (step >= drawPixels)
            {
                return step;
            }
        }

        return Steps[^1];
    }

    /// <summary>Hands over the font made ready for the file at that size, its texture made now; false when there is none.</summary>
    public bool TryTake(string path, int pixels, out Font font)
    {
        font = default;
        if (!_ready.Remove((path, pixels), out var p))
        {
            return false;
        }

        font = new Font
        {
            BaseSize = pixels,
            GlyphCount = p.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(p.Atlas),
            Recs = p.Recs,
            Glyphs = p.Glyphs,
        };
        Raylib.UnloadImage(p.Atlas);
        return true;
    }

    /// <summary>
    /// Hands over a font made ready whose atlas holds the solid white square Raylib's atlas builder leaves in its
    /// bottom-right corner, with the middle pixel of that square (in atlas pixels); false when none has one.
    /// </summary>
    public bool TryTakeWithWhite(out (string Path, int Pixels) key, out Font font, out Rectangle white)
    {
        foreach (var (k, p) in _ready)
        {
            if (HasWhiteCorner(p.Atlas))
            {
                key = k;
                white = new Rectangle(p.Atlas.Width - 2, p.Atlas.Height - 2, 1, 1);
                return TryTake(k.Path, k.Pixels, out font);
            }
        }

        key = default;
        font = default;
        white = default;
        return false;
    }

    // The 3 × 3 square at the bottom-right corner, every pixel opaque white: sampled anywhere inside its middle
    // pixel, even filtered, it gives white.
    private static bool HasWhiteCorner(Image atlas)
    {
        if (atlas.Width < 3 || atlas.Height < 3)
        {
            return false;
        }

        for (var y = atlas.Height - 3; y < atlas.Height; y++)
        {
            for (var x = atlas.Width - 3; x < atlas.Width; x++)
            {
                var c = Raylib.GetImageColor(atlas, x, y);
                if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Frees what was not taken.</summary>
    public void Dispose()
    {
        foreach (var p in _ready.Values)
        {
            Raylib.UnloadFontData(p.Glyphs, p.Count);
            Raylib.MemFree(p.Recs);
            Raylib.UnloadImage(p.Atlas);
        }

        _ready.Clear();
    }

    // What LoadFontEx does before the texture: the glyphs, their atlas, and each glyph's picture cut from it.
    private static Prepared? Rasterise(string path, int pixels)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var codepoints = RaylibUiPainter.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, pixels, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, GlyphPadding, 0);
        // Raylib's loader would now cut each glyph's picture out of the atlas into a copy of its own; text is
        // drawn from the atlas's texture alone, so the glyphs keep no picture (see DropGlyphPictures).
        DropGlyphPictures(glyphs, codepoints.Length);

        return new Prepared(glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// Frees the picture of each glyph of a loaded font, keeping its metrics. Raylib keeps one beside the atlas
    /// (a copy of the glyph's part of it) for drawing text into images, which this game never does; in memory
    /// it is about half again the atlas, and with a dozen sizes of two fonts that is megabytes held for
    /// nothing. The font frees as before: freeing a glyph with no picture frees nothing.
    /// </summary>
    public static void DropGlyphPictures(Font font) => DropGlyphPictures(font.Glyphs, font.GlyphCount);

    private static void DropGlyphPictures(GlyphInfo* glyphs, int count)
    {
        if (glyphs is null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    private sealed class Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }

    // A painter that draws nothing and only notes the fonts asked for.
    private sealed class Requests : IUiPainter
    {
        public HashSet<(string Path, int Pixels)> Fonts { get; } = [];

        public void DrawText(string fontPath, string text, RectF rect, float pixelSize, ColorF color, TextAlign align) => Note(fontPath, pixelSize);

        public Vector2 MeasureText(string fontPath, string text, float pixelSize)
        {
            Note(fontPath, pixelSize);
            return new Vector2(0.55f * pixelSize * (text?.Length ?? 0), pixelSize);
        }

        public void FillRect(RectF rect, ColorF color, float cornerRadius = 0f)
        {
        }

        public void StrokeRect(RectF rect, ColorF color, float thickness, float cornerRadius = 0f)
        {
        }

        public void DrawPicture(string path, RectF rect, ColorF tint)
        {
        }

        public void DrawLine(Vector2 from, Vector2 to, float thickness, ColorF color)
        {
        }

        public void FillCircle(Vector2 centre, float radius, ColorF color, float innerRadius = 0f)
        {
        }

        public void FillArc(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, ColorF color)
        {
        }

        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color)
        {
        }

        public void PushClip(RectF rect)
        {
        }

        public void PopClip()
        {
        }

        public void PushRotation(Vector2 centre, float degrees)
        {
        }

        public void PopRotation()
        {
        }

        private void Note(string fontPath, float pixelSize)
        {
            if (!string.IsNullOrEmpty(fontPath) && pixelSize >= 1f && File.Exists(fontPath))
            {
                Fonts.Add((fontPath, PixelsFor(pixelSize, 1f)));
            }
        }
    }
}
