using Engine.Desktop;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Desktop;

public sealed class WindowPlacementTests
{
    private static readonly PixelRect NoMonitor = default;

    public static TheoryData<int, int, float, bool, int, int> Fits => new()
    {
        // Work area, scale, managed → the window's size. A laptop screen holds less than 960 with the frame.
        { 1366, 768, 1f, true, 409, 728 },
        { 1280, 800, 1f, true, 427, 760 },
        // Room to spare: the preferred size, not more.
        { 1920, 1080, 1f, true, 540, 960 },
        // A 2× desktop asks for twice the size, as far as the area holds it.
        { 2560, 1440, 2f, true, 765, 1360 },
        { 3840, 2160, 2f, true, 1080, 1920 },
        // No window manager: a monitor of 1024 still holds 960 with its margin.
        { 1280, 1024, 1f, false, 540, 960 },
        // Smaller than the layout's least: the least, whatever the shape.
        { 800, 480, 1f, true, 360, 480 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void TheFirstWindowIsTheLargestPortraitTheDesktopHolds(int areaWidth, int areaHeight, float scale, bool managed, int width, int height)
    {
        var desktop = managed
            ? WindowPlacement.Desktop(new PixelRect(0, 0, areaWidth, areaHeight), scale, NoMonitor)
            : WindowPlacement.Desktop(null, scale, new PixelRect(0, 0, areaWidth, areaHeight));

        var g = WindowPlacement.Choose(null, 540, 960, desktop);

        Assert.Equal((width, height), (g.Width, g.Height));
        Assert.False(g.Fullscreen);

        // Centred across, and the frame's title bar (above the window) inside the area.
        Assert.InRange(g.X!.Value + (g.Width / 2) - (areaWidth / 2), -1, 1);
        Assert.InRange(g.Y!.Value, 20, areaHeight);
    }

    [Fact]
    public void APanelMovesTheAreaAndAnotherMonitorBoundsIt()
    {
        // A panel of 40 at the top of a 1920 × 1080 left monitor, a second monitor to its right.
        var area = new PixelRect(0, 40, 3840, 1040);
        var desktop = WindowPlacement.Desktop(area, 1f, new PixelRect(1920, 0, 1920, 1080));

        Assert.Equal(new PixelRect(1920, 40, 1920, 1040), desktop.Area);
        var g = WindowPlacement.Choose(null, 540, 960, desktop);
        Assert.Equal((540, 960), (g.Width, g.Height));
        Assert.InRange(g.X!.Value, 1920, 3840 - 540);
        Assert.InRange(g.Y!.Value, 40 + 20, 1080 - 960);
    }

    public static TheoryData<(int W, int H, int? X, int? Y, bool Full), (int W, int H, int X, int Y, bool Full)> Reopened => new()
    {
        // As left: size, place and full screen.
        { (450, 700, 200, 40, false), (450, 700, 200, 40, false) },
        { (450, 700, 200, 40, true), (450, 700, 200, 40, true) },
        // Too tall for this desktop now: brought down in its own shape, centred.
        { (600, 1000, 100, 30, false), (436, 728, 465, 30, false) },
        // Its place off the desktop (a monitor that is gone): centred at its size.
        { (450, 700, 2500, 40, false), (450, 700, 458, 44, false) },
        { (450, 700, 200, -300, false), (450, 700, 458, 44, false) },
        // No place kept: centred.
        { (450, 700, null, null, false), (450, 700, 458, 44, false) },
    };

    [Theory]
    [MemberData(nameof(Reopened))]
    public void ALaterLaunchReopensAsLeftWhenThatStillFits((int W, int H, int? X, int? Y, bool Full) saved, (int W, int H, int X, int Y, bool Full) expected)
    {
        var desktop = WindowPlacement.Desktop(new PixelRect(0, 0, 1366, 768), 1f, NoMonitor);

        var g = WindowPlacement.Choose(new WindowGeometry(saved.W, saved.H, saved.X, saved.Y, saved.Full), 540, 960, desktop);

        Assert.Equal(expected, (g.Width, g.Height, g.X!.Value, g.Y!.Value, g.Fullscreen));
    }

    [Fact]
    public void TheWindowIsKeptInTheStoreUnderKeysOfItsOwn()
    {
        var log = Log.Captured();
        using var store = PreferencesStore.InMemory(log);
        store.SetFloat("Sound", 1f);
        Assert.Null(WindowPlacement.Load(store));

        var left = new WindowGeometry(450, 700, 200, 40, true);
        WindowPlacement.Save(store, left, log);

        Assert.Equal(left, WindowPlacement.Load(store));
        Assert.Equal(1f, store.GetFloat("Sound"));
        Assert.Equal(450, store.GetInt("WindowWidth"));
        Assert.Equal(1, store.GetInt("WindowFullscreen"));

        // A size that is no size reads as nothing kept.
        store.SetInt("WindowHeight", 0);
        Assert.Null(WindowPlacement.Load(store));
    }

    [Theory]
    [InlineData("Xft.dpi:\t192\n", 2f)]
    [InlineData("Xft.antialias:\t1\nXft.dpi:\t144\nXft.hinting:\t1\n", 1.5f)]
    [InlineData("Xft.dpi: 96", 1f)]
    [InlineData("Xft.antialias:\t1\n", null)]
    [InlineData("Xft.dpi:\tlarge\n", null)]
    [InlineData("Xft.dpi:\t-96\n", null)]
    [InlineData(null, null)]
    public void TheDesktopScaleIsTheXftDpiOver96(string? resources, float? scale)
    {
        Assert.Equal(scale, X11Desktop.ParseXftScale(resources));
    }
}
