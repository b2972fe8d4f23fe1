using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Desktop;

/// <summary>A window's place on the desktop: its inner size and top-left corner in pixels, and whether it fills the display.</summary>
internal readonly record struct WindowGeometry(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>
/// The part of the desktop a window may take and the desktop's scale. <see cref="Managed"/>: the area is the
/// window manager's work area (it frames windows, so room is kept for the frame); otherwise it is the monitor
/// and a margin is kept for whatever panels it has.
/// </summary>
internal readonly record struct DesktopArea(PixelRect Area, float Scale, bool Managed);

/// <summary>
/// Where the window opens. The first launch opens it as large as the desktop's work area holds in the portrait
/// shape of the preferred size (at most that size times the desktop's scale), centred; a window manager that
/// cut a window taller than the area would leave the game a window of a shape it was not laid out for. Later
/// launches open it at the size, place and full-screen state the player left, kept in the preferences store,
/// unless that no longer fits the desktop (another monitor, a lower resolution).
/// </summary>
internal static class WindowPlacement
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    // Room for a window manager's frame at scale 1: its sides, and the title bar with the bottom edge.
    private const int FrameSides = 8;
    private const int FrameTopAndBottom = 40;

    // Kept free of a monitor whose work area is unknown (a panel may take it); a 1024-pixel display still holds 960.
    private const int UnknownMargin = 56;

    // Of a saved window at least this much must be on the desktop, its top edge included, to reopen it there.
    private const int Reachable = 64;

    /// <summary>The desktop as the X server tells it, else a monitor of the given size with its margin.</summary>
    public static DesktopArea Desktop(PixelRect? workArea, float? scale, PixelRect monitor)
    {
        var s = Math.Clamp(scale is { } v && float.IsFinite(v) ? v : 1f, 0.5f, 4f);
        if (workArea is { } area)
        {
            // A work area spans every monitor; the window goes on one of them.
            var onMonitor = monitor.Width > 0 && monitor.Height > 0 ? area.Intersect(monitor) : area;
            return new DesktopArea(onMonitor.Width > 0 ? onMonitor : area, s, Managed: true);
        }

        var margin = (int)MathF.Round(UnknownMargin * s);
        var inner = new PixelRect(monitor.X, monitor.Y + (margin / 2), monitor.Width, Math.Max(1, monitor.Height - margin));
        return new DesktopArea(inner, s, Managed: false);
    }

    /// <summary>
    /// The largest window of the shape <paramref name="width"/> × <paramref name="height"/>, at most that size
    /// times <paramref name="scale"/>, that the desktop holds with its frame, centred in the area. Never below
    /// the smallest size the layout is made for.
    /// </summary>
    public static WindowGeometry Fit(int width, int height, float scale, DesktopArea desktop)
    {
        var (sides, topBottom) = Frame(desktop);
        var room = (W: desktop.Area.Width - sides, H: desktop.Area.Height - topBottom);
        var w = width * (double)scale;
        var h = height * (double)scale;
        var k = Math.Min(1.0, Math.Min(room.W / w, room.H / h));
        var fitW = Math.Max(DesktopHost.MinWidth, (int)Math.Floor(w * k));
        var fitH = Math.Max(DesktopHost.MinHeight, (int)Math.Floor(h * k));
        return Centred(fitW, fitH, desktop);
    }

    /// <summary>
    /// Where a player's launch opens the window: as the last launch left it when that still fits the desktop
    /// (a size too large now is brought down in its own shape; a place off the desktop is replaced by the centre),
    /// else fitted to the desktop from the preferred size.
    /// </summary>
    public static WindowGeometry Choose(WindowGeometry? saved, int preferredWidth, int preferredHeight, DesktopArea desktop)
    {
        if (saved is not { } last)
        {
            return Fit(preferredWidth, preferredHeight, desktop.Scale, desktop);
        }

        var size = Fit(last.Width, last.Height, 1f, desktop);
        var placed = size with { Fullscreen = last.Fullscreen };
        if (size.Width == last.Width && size.Height == last.Height && last.X is { } x && last.Y is { } y && Reaches(desktop.Area, x, y, last.Width, last.Height))
        {
            return placed with { X = x, Y = y };
        }

        return placed;
    }

    /// <summary>The window the last launch left, or null when none was kept (or what was kept is not a size).</summary>
    public static WindowGeometry? Load(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey))
        {
            return null;
        }

        var width = store.GetInt(WidthKey);
        var height = store.GetInt(HeightKey);
        if (width <= 0 || height <= 0)
        {
            return null;
        }

        int? x = store.HasKey(XKey) && store.HasKey(YKey) ? store.GetInt(XKey) : null;
        int? y = x is null ? null : store.GetInt(YKey);
        return new WindowGeometry(width, height, x, y, store.GetInt(FullscreenKey) > 0);
    }

    /// <summary>Keeps the window for the next launch; only what changed is written.</summary>
    public static void Save(PreferencesStore store, WindowGeometry geometry, Log log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        if (Load(store) == geometry)
        {
            return;
        }

        store.SetInt(WidthKey, geometry.Width);
        store.SetInt(HeightKey, geometry.Height);
        if (geometry.X is { } x && geometry.Y is { } y)
        {
            store.SetInt(XKey, x);
            store.SetInt(YKey, y);
        }

        store.SetInt(FullscreenKey, geometry.Fullscreen ? 1 : 0);
        log.Info($"window: kept {Describe(geometry)} for the next launch");
    }

    public static string Describe(WindowGeometry g) =>
        $"{g.Width} × {g.Height}" + (g.X is { } x && g.Y is { } y ? $" at ({x}, {y})" : string.Empty) + (g.Fullscreen ? ", full screen" : string.Empty);

    private static (int Sides, int TopBottom) Frame(DesktopArea desktop) =>
        desktop.Managed ? ((int)MathF.Round(2 * FrameSides * desktop.Scale), (int)MathF.Round(FrameTopAndBottom * desktop.Scale)) : (0, 0);

    private static WindowGeometry Centred(int width, int height, DesktopArea desktop)
    {
        var area = desktop.Area;
        var (_, topBottom) = Frame(desktop);

        // The frame's title bar sits above the window's top edge: most of the allowance goes above it.
        var above = topBottom * 3 / 4;
        var x = area.X + ((area.Width - width) / 2);
        var y = area.Y + above + Math.Max(0, (area.Height - topBottom - height) / 2);
        return new WindowGeometry(width, height, x, y, Fullscreen: false);
    }

    private static bool Reaches(PixelRect area, int x, int y, int width, int height)
    {
        var seen = area.Intersect(new PixelRect(x, y, width, height));
        return y >= area.Y && y <= area.Bottom - Reachable && seen.Width >= Reachable && seen.Height >= Reachable;
    }
}
