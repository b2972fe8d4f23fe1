/*
 * Draws 2D interface primitives through Raylib in immediate mode: shapes, pictures, aligned
 * multi-line text, nested clips and rotations. Text and picture calls first go through a cache
 * lookup that loads on first use and remembers paths that failed, so a bad path is logged once and
 * then skipped or replaced by a plain rectangle. Measuring and drawing text share the same font
 * lookup and advance sums, so their widths agree. Clips and rotations are stacks, so each push
 * needs a matching pop, in reverse order. Loading and drawing need Raylib's window open, and
 * disposal must come before it closes because it frees GPU resources.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the interface with Raylib. Fonts are rasterised at the pixel size they are drawn at and kept by
/// (file, size), so text stays sharp at every window size; pictures are loaded once by path. Text is laid out
/// glyph by glyph from the font's own metrics, so drawing a label allocates nothing.
/// </summary>
public sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    // Printable ASCII, Latin-1 and the few typographic marks the game's texts use.
    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly Log _log;
    /// <summary>
    /// Size here is the atlas size from FontPrefetch.AtlasPixels, not the size a caller asks for,
    /// so requests that resolve to the same atlas share one entry.
    /// </summary>
    private readonly Dictionary<(string Path, int Size), Font> _fonts = [];
    private readonly Dictionary<string, Texture2D> _pictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths that failed to load, fonts and pictures alike. A path is never removed, so it is not
    /// tried again during this painter's life. For a font the entry covers every size, since only
    /// the path is stored.
    /// </summary>
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    /// <summary>
    /// Each entry is already cut to the ones below it, so the top alone is the area in force.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    /// <summary>
    /// Counts matrices pushed by PushRotation and not yet popped, so that PopRotation cannot pop a
    /// matrix this class did not push.
    /// </summary>
    private int _rotations;

    public RaylibUiPainter(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Fonts rasterised so far, one per file and pixel size.</summary>
    public int CachedFonts => _fonts.Count;

    /// <summary>Fonts and pictures sent to the GPU so far; a scene loaded again with the same interface adds none.</summary>
    public int GpuLoads { get; private set; }

    /// <summary>Fonts rasterised ahead while the window opened, taken in place of loading them (see <see cref="FontPrefetch"/>).</summary>
    internal FontPrefetch? Prefetched { get; set; }

    /// <summary>Whether shapes are drawn from a font's atlas (<see cref="DrawShapesFromFontAtlas"/>) instead of Raylib's white pixel.</summary>
    internal bool ShapesFromFontAtlas { get; private set; }

    /// <summary>
    /// Has shapes (and the renderer's plain background) drawn from the white square of a prefetched font's atlas
    /// instead of Raylib's own white pixel, so that a frame's shapes and its text sample one texture. A software
    /// GL driver compiles a pipeline for every texture format and filter a frame samples, at its first draw; on a
    /// first launch, with nothing in its shader cache, each costs tens of milliseconds, and the first frame then
    /// pays for one instead of two. False, changing nothing, when no prefetched font has the square.
    /// </summary>
    internal bool DrawShapesFromFontAtlas()
    {
        // A repeated call must not take a second font from the prefetch, so the first success is
        // remembered.
        if (ShapesFromFontAtlas)
        {
            return true;
        }

        if (Prefetched is not { } ready || !ready.TryTakeWithWhite(out var key, out var font, out var white))
        {
            return false;
        }

        GpuLoads++;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Stored under the key the text path looks up, so labels at this size reuse the atlas
        // instead of loading it again, and Dispose unloads it with the rest.
        _fonts[key] = font;
        Raylib.SetShapesTexture(font.Texture, white);
        ShapesFromFontAtlas = true;
        return true;
    }

    /// <summary>Shapes are drawn from Raylib's white pixel again.</summary>
    internal void DrawShapesFromWhitePixel()
    {
        if (ShapesFromFontAtlas)
        {
            // A default texture has id 0, which Raylib takes as a request to go back to its
            // built-in white texture. The font itself stays cached for text.
            Raylib.SetShapesTexture(default, default);
            ShapesFromFontAtlas = false;
        }
    }

    public void FillRect(RectF rect, ColorF color, float cornerRadius = 0f)
    {
        var r = ToRect(rect);
        // Radii up to half a unit are drawn square, as the curve would not show. An empty
        // rectangle also takes the plain path.
        if (cornerRadius > 0.5f && rect.Width > 0f && rect.Height > 0f)
        {
            Raylib.DrawRectangleRounded(r, Roundness(rect, cornerRadius), Segments(cornerRadius), RaylibRenderer.ToColor(color));
        }
        else
        {
            Raylib.DrawRectangleRec(r, RaylibRenderer.ToColor(color));
        }
    }

    public void StrokeRect(RectF rect, ColorF color, float thickness, float cornerRadius = 0f)
    {
        if (thickness <= 0f)
        {
            return;
        }

        var r = ToRect(rect);
        if (cornerRadius > 0.5f)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(rect, cornerRadius), Segments(cornerRadius), thickness, RaylibRenderer.ToColor(color));
        }
        else
        {
            Raylib.DrawRectangleLinesEx(r, thickness, RaylibRenderer.ToColor(color));
        }
    }

    public void DrawPicture(string path, RectF rect, ColorF tint)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!TryPicture(path, out var texture))
        {
            // The tint becomes the fill colour, so a missing picture still takes up its place in
            // the layout.
            FillRect(rect, tint);
            return;
        }

        // The source is the whole texture and it is stretched to the rectangle, so the picture's
        // proportions are kept only if the rectangle has the same ones.
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRect(rect), Vector2.Zero, 0f, RaylibRenderer.ToColor(tint));
    }

    /// <summary>
    /// Breaks lines only at '\n'. The rectangle is used for alignment alone: long text is neither
    /// wrapped nor cut, so a caller that needs it contained must push a clip.
    /// </summary>
    public unsafe void DrawText(string fontPath, string text, RectF rect, float pixelSize, ColorF color, TextAlign align)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || !TryFont(fontPath, pixelSize, out var font, out var size))
        {
            return;
        }

        var tint = RaylibRenderer.ToColor(color);
        var lines = CountLines(text);
        var lineHeight = size;
        var blockHeight = lines * lineHeight;
        var y = VerticalStart(rect, blockHeight, align);
        var start = 0;
        // The test is <= so that text ending in a newline yields a last empty line, matching
        // CountLines. For "a\n" start goes 0, 2, 3: two passes, two lines.
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var line = text.AsSpan(start, end - start);
            var width = LineWidth(font, line, size);
            var x = HorizontalStart(rect, width, align);
            // Only the drawn position is rounded to whole units, which keeps glyphs crisp; y
            // itself keeps its fraction, so line spacing does not drift.
            DrawLine(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
            y += lineHeight;
            start = end + 1;
        }
    }

    /// <summary>
    /// Gives the widest line and the line count times the line height. Empty text or an unusable
    /// font gives zero, the same cases in which DrawText draws nothing.
    /// </summary>
    public Vector2 MeasureText(string fontPath, string text, float pixelSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || !TryFont(fontPath, pixelSize, out var font, out var size))
        {
            return Vector2.Zero;
        }

        var widest = 0f;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            widest = MathF.Max(widest, LineWidth(font, text.AsSpan(start, end - start), size));
            start = end + 1;
        }

        return new Vector2(widest, CountLines(text) * size);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, ColorF color) =>
        Raylib.DrawLineEx(from, to, thickness, RaylibRenderer.ToColor(color));

    public void FillCircle(Vector2 centre, float radius, ColorF color, float innerRadius = 0f)
    {
        if (radius <= 0f)
        {
            return;
        }

        var c = RaylibRenderer.ToColor(color);
        if (innerRadius > 0f)
        {
            Raylib.DrawRing(centre, innerRadius, radius, 0f, 360f, Segments(radius), c);
        }
        else
        {
            Raylib.DrawCircleSector(centre, radius, 0f, 360f, Segments(radius), c);
        }
    }

    public void FillArc(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, ColorF color)
    {
        if (outerRadius <= 0f)
        {
            return;
        }

        var c = RaylibRenderer.ToColor(color);
        if (innerRadius > 0f)
        {
            Raylib.DrawRing(centre, innerRadius, outerRadius, startDegrees, endDegrees, Segments(outerRadius), c);
        }
        else
        {
            Raylib.DrawCircleSector(centre, outerRadius, startDegrees, endDegrees, Segments(outerRadius), c);
        }
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color)
    {
        // Raylib culls a triangle given clockwise on screen.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        // With y pointing down, a positive cross product means clockwise. For a (0,0), b (1,0), c
        // (0,1) it is 1, so b and c are swapped and the triangle is drawn.
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, RaylibRenderer.ToColor(color));
    }

    public void PushClip(RectF rect)
    {
        if (_clips.Count > 0)
        {
            // A nested clip can only narrow the one around it, so a child cannot draw outside its
            // parent's area.
            rect = Intersect(_clips.Peek(), rect);
        }

        _clips.Push(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        if (_clips.Count > 0)
        {
            // Raylib holds one scissor rectangle, not a stack, so the enclosing clip has to be set
            // again.
            Scissor(_clips.Peek());
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    public void PushRotation(Vector2 centre, float degrees)
    {
        // Flushes the shapes queued so far, so they reach the GPU before the matrix changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        // The last call acts on a vertex first: the centre is moved to the origin, the turn is
        // made there, then it is moved back. The centre therefore stays where it was.
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Translatef(-centre.X, -centre.Y, 0f);
        _rotations++;
    }

    public void PopRotation()
    {
        if (_rotations == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        _rotations--;
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        // Emptying the caches after unloading makes a second Dispose harmless, as no handle is
        // left to free twice.
        _fonts.Clear();
        foreach (var texture in _pictures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _pictures.Clear();
    }

    /// <summary>
    /// Finds or loads the atlas for a path and returns the size to draw at. Callers must lay out
    /// with that size, not with the pixelSize they passed, as it may differ after rounding to
    /// screen pixels.
    /// </summary>
    private bool TryFont(string? path, float pixelSize, out Font font, out float size)
    {
        font = default;
        size = 0f;
        if (string.IsNullOrEmpty(path) || pixelSize < 1f || _missing.Contains(path))
        {
            return false;
        }

        // Rasterise at the pixels the text covers on screen (more than its window units on a high-density display).
        var scale = Raylib.GetWindowScaleDPI().Y;
        // A scale of zero would break the division at the end, so it counts as 1.
        if (scale <= 0f)
        {
            scale = 1f;
        }

        var drawPixels = FontPrefetch.DrawPixelsFor(pixelSize, scale);
        var pixels = FontPrefetch.AtlasPixels(drawPixels);
        if (!_fonts.TryGetValue((path, pixels), out font))
        {
            if (!File.Exists(path))
            {
                _missing.Add(path);
                _log.Error($"ui: font \"{path}\" not found; its text is not drawn");
                return false;
            }

            // A prefetched font is preferred; loading from the file is the fallback when there is
            // no prefetch or it lacks this path and size.
            if (Prefetched is not { } ready || !ready.TryTake(path, pixels, out font))
            {
                font = Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length);
            }

            // Counted before the validity check, so a failed load is included.
            GpuLoads++;
            if (!Raylib.IsFontValid(font))
            {
                _missing.Add(path);
                _log.Error($"ui: font \"{path}\" could not be read; its text is not drawn");
                return false;
            }

            FontPrefetch.DropGlyphPictures(font);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[(path, pixels)] = font;
        }

        // Converts screen pixels back to window units, which drawing calls use: 24 pixels at a
        // scale of 1.5 give a size of 16.
        size = drawPixels / scale;
        return true;
    }

    private bool TryPicture(string path, out Texture2D texture)
    {
        if (_pictures.TryGetValue(path, out texture))
        {
            return true;
        }

        if (_missing.Contains(path))
        {
            return false;
        }

        // A missing file leaves a default texture, which fails the validity check below, so absent
        // and unreadable files share one error path.
        texture = File.Exists(path) ? Raylib.LoadTexture(path) : default;
        GpuLoads++;
        if (!Raylib.IsTextureValid(texture))
        {
            _missing.Add(path);
            _log.Error($"ui: picture \"{path}\" could not be loaded; a plain rectangle is drawn instead");
            return false;
        }

        // Mipmaps must exist before the trilinear filter that blends between them is set, and the
        // texture is passed by reference because its mipmap count changes. Caching comes last, so
        // the stored copy has the new count.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _pictures[path] = texture;
        return true;
    }

    /// <summary>
    /// Sums glyph advances scaled from the atlas's base size to the drawn size, without kerning.
    /// DrawLine steps by the same sums, so any change here must be made there too or alignment goes
    /// off.
    /// </summary>
    private static unsafe float LineWidth(Font font, ReadOnlySpan<char> line, float size)
    {
        var scale = size / font.BaseSize;
        var width = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            var cp = Codepoint(line, ref i);
            width += Advance(font, cp) * scale;
        }

        return width;
    }

    private static unsafe void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 position, float size, Color tint)
    {
        var scale = size / font.BaseSize;
        var x = position.X;
        for (var i = 0; i < line.Length; i++)
        {
            var cp = Codepoint(line, ref i);
            if (cp != ' ' && cp != '\t')
            {
                // Each glyph is placed at a rounded x, while the running x keeps its fraction, so
                // rounding errors do not add up along the line. Spaces and tabs draw nothing but
                // still advance.
                Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), position.Y), size, tint);
            }

            x += Advance(font, cp) * scale;
        }
    }

    private static unsafe float Advance(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        // Where the font records no advance, the width of the glyph's atlas rectangle stands in,
        // so characters do not pile up on one spot.
        return advance != 0 ? advance : font.Recs[index].Width;
    }

    private static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            // Steps over the low half of a surrogate pair; the caller's loop then steps over the
            // high half's place, so the pair counts as one character. An unpaired surrogate is
            // returned as it is.
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }

    private static int CountLines(string text)
    {
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                lines++;
            }
        }

        return lines;
    }

    /// <summary>
    /// For a rectangle at y 10 of height 100 and a block of 40, top gives 10, bottom 70 and the
    /// middle case 40. A block taller than the rectangle overflows equally at both ends when
    /// centred.
    /// </summary>
    private static float VerticalStart(RectF rect, float blockHeight, TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - blockHeight,
        _ => rect.Y + ((rect.Height - blockHeight) / 2f),
    };

    private static float HorizontalStart(RectF rect, float width, TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.Right - width,
        _ => rect.X + ((rect.Width - width) / 2f),
    };

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Raylib wants roundness as a share of half the shorter side: radius 10 on a 100 by 40
    /// rectangle gives 20 / 40 = 0.5. The floor of 1 avoids dividing by zero, and the clamp caps
    /// oversized radii at fully round ends.
    /// </summary>
    private static float Roundness(RectF rect, float radius) =>
        Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);

    /// <summary>
    /// Larger curves get more segments within fixed limits: radius 10 gives 6, raised to 12; radius
    /// 50 gives 30; radius 200 gives 120, cut to 96.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 12, 96);

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        // Rectangles that do not overlap would give a negative size; it is held at zero, so the
        // clip hides everything.
        return new RectF(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
    }

    private static void Scissor(RectF r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // Starts at 160 because 127 to 159 are control codes with nothing to draw.
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // A character outside these ranges and this list has no glyph in an atlas loaded with
        // them, so new marks in texts must be added here.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return [.. list];
    }
}
