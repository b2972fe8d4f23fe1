using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;
using Tilefall.screens;

namespace Tilefall.scenes;

/// <summary>
/// Where the board may be drawn: the largest part of the window that the in-level screen's buttons, its caption
/// and the banner leave free. In a portrait window that is the band between the top rows of buttons and the
/// buttons over the banner; in a landscape window it is the middle column between the buttons at the sides.
/// The camera fits the board into it, and the window tests check tiles against it.
/// </summary>
/// <remarks>
/// Rectangles are in window pixels with the origin at the bottom left, y up, as the interface lays them out.
/// </remarks>
public static class BoardFrame
{
    /// <summary>Canvas units kept between the board and any button, and along the window's edges.</summary>
    public const float Gap = 24f;

    /// <summary>The most elements that can keep a part of the window clear.</summary>
    public const int MaxKeepClear = 12;

    /// <summary>The name of the banner's strip as the ad placeholders lay it out.</summary>
    public const string BannerStripName = "Ad Banner Strip";

    /// <summary>The banner's strip, or null before it has come. The ad placeholders keep it alive across loads, so
    /// only the kept-alive objects are searched, not the board.</summary>
    public static RectTransform? FindBanner(World world) =>
        world.FindSurvivor(BannerStripName)?.GetComponent<RectTransform>();

    /// <summary>
    /// The free area of the window as the screen's elements lie now (the interface lays itself out for the
    /// window's current size): every shown HUD button, the caption and the banner, or the banner's usual strip
    /// along the bottom while no banner has come yet, so the board does not jump when it comes.
    /// </summary>
    public static RectF FreeArea(InGameUI? screen, int width, int height)
    {
        Span<RectF> keep = stackalloc RectF[MaxKeepClear];
        var banner = screen is null ? null : FindBanner(screen.World);
        var n = KeepClear(screen, banner, width, height, keep);
        return FreeArea(width, height, keep[..n]);
    }

    /// <summary>
    /// Writes the window rectangles the board must keep clear of into <paramref name="into"/> (room for
    /// <see cref="MaxKeepClear"/>); returns how many. A HUD element counts while it is switched on itself, also
    /// while the whole HUD is hidden for the level-complete panel, so the board does not move under the panel.
    /// </summary>
    public static int KeepClear(InGameUI? screen, RectTransform? banner, int width, int height, Span<RectF> into)
    {
        var n = 0;
        var scale = Scale(width, height);
        if (banner is { IsDestroyed: false })
        {
            into[n++] = banner.GetScreenRect();
        }
        else
        {
            into[n++] = new RectF(0f, 0f, width, InGameScreen.BannerHeight * scale);
        }

        if (screen is null)
        {
            return n;
        }

        n = Add(screen.m_LevelNo?.SceneObject, into, n);
        n = Add(screen.m_RestartButton?.SceneObject, into, n);
        n = Add(screen.m_SkipButton?.SceneObject, into, n);
        n = Add(screen.SetupBtn?.SceneObject, into, n);
        n = Add(screen.LuckDrawOpen?.SceneObject, into, n);
        n = Add(screen.OpenShopbtn?.SceneObject, into, n);
        n = Add(screen.ISQX, into, n);
        return n;
    }

    /// <summary>
    /// The largest upright rectangle of a window that overlaps none of <paramref name="keepClear"/>, each grown by
    /// the gap, and keeps the gap from the window's edges: the one whose shorter side is longest, and of those the
    /// largest. The window itself, less the gap, when nothing is in the way.
    /// </summary>
    public static RectF FreeArea(int width, int height, ReadOnlySpan<RectF> keepClear)
    {
        if (width <= 0 || height <= 0)
        {
            return new RectF(0f, 0f, Math.Max(width, 0), Math.Max(height, 0));
        }

        var gap = Gap * Scale(width, height);
        Span<RectF> grown = stackalloc RectF[Math.Min(keepClear.Length, MaxKeepClear)];
        for (var i = 0; i < grown.Length; i++)
        {
            var r = keepClear[i];
            grown[i] = new RectF(r.X - gap, r.Y - gap, r.Width + (2f * gap), r.Height + (2f * gap));
        }

        // The sides of the best rectangle lie on the window's inset edges or on the edges of what is in the way.
        var count = grown.Length + 1;
        Span<float> lefts = stackalloc float[count];
        Span<float> rights = stackalloc float[count];
        Span<float> bottoms = stackalloc float[count];
        Span<float> tops = stackalloc float[count];
        lefts[0] = gap;
        rights[0] = width - gap;
        bottoms[0] = gap;
        tops[0] = height - gap;
        for (var i = 0; i < grown.Length; i++)
        {
            lefts[i + 1] = grown[i].Right;
            rights[i + 1] = grown[i].X;
            bottoms[i + 1] = grown[i].Bottom;
            tops[i + 1] = grown[i].Y;
        }

        var best = new RectF(gap, gap, 0f, 0f);
        var bestShort = -1f;
        var bestArea = -1f;
        foreach (var l in lefts)
        {
            foreach (var r in rights)
            {
                var x0 = MathF.Max(l, gap);
                var x1 = MathF.Min(r, width - gap);
                if (x1 <= x0)
                {
                    continue;
                }

                foreach (var b in bottoms)
                {
                    foreach (var t in tops)
                    {
                        var y0 = MathF.Max(b, gap);
                        var y1 = MathF.Min(t, height - gap);
                        if (y1 <= y0)
                        {
                            continue;
                        }

                        var candidate = new RectF(x0, y0, x1 - x0, y1 - y0);
                        var shortSide = MathF.Min(candidate.Width, candidate.Height);
                        var area = candidate.Width * candidate.Height;
                        var better = shortSide > bestShort + 0.5f || (shortSide > bestShort - 0.5f && area > bestArea);
                        if (better && Clear(candidate, grown))
                        {
                            best = candidate;
                            bestShort = shortSide;
                            bestArea = area;
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>True when two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    // The canvas's pixels per unit for a window: the in-level screen and the banner use the reference layout.
    private static float Scale(int width, int height)
    {
        var s = MathF.Min(width / 1080f, height / 1920f);
        return s > 0f ? s : 1f;
    }

    private static int Add(SceneObject? element, Span<RectF> into, int n)
    {
        if (element is null || n >= into.Length || element.IsDestroyed || !element.ActiveSelf || element.GetComponent<RectTransform>() is not { } rect)
        {
            return n;
        }

        into[n] = rect.GetScreenRect();
        return n + 1;
    }

    private static bool Clear(RectF candidate, ReadOnlySpan<RectF> grown)
    {
        foreach (var g in grown)
        {
            if (Overlap(candidate, g))
            {
                return false;
            }
        }

        return true;
    }
}
