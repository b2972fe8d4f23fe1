using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The game launched as a player launches it on desktops of their own, each with a window manager that frames
/// and cuts windows to its work area: the window fits the desktop in the game's portrait shape and the level's
/// screen is whole in it; a relaunch reopens the window as the player left it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowPlacementWindowTests(ITestOutputHelper output)
{
    // openbox's frame round a window: a title bar of 20 pixels, 5 below, 1 each side (at scale 1).
    private const int FrameHeight = 25;

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public static TheoryData<int, int, int> Desktops => new()
    {
        { 1366, 768, 96 },
        { 1280, 800, 96 },
        { 1920, 1080, 96 },
        { 2560, 1440, 192 },
    };

    [WindowTheory(needsPrivateDesktop: true)]
    [MemberData(nameof(Desktops))]
    public void TheWindowFitsTheDesktopAndTheLevelIsWholeInIt(int width, int height, int dpi)
    {
        var scale = dpi / 96f;
        var shotPath = Path.Combine(WindowFixture.ScreensFolder, "desktop", $"{width}x{height}-{dpi}dpi.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shotPath)!);
        var data = GameProcess.NewDataDir("desktop");
        try
        {
            using var desktop = PrivateDesktop.Start(width, height, dpi);
            var (code, log) = desktop.RunGame(data, "--seed", "1", "--verbose", "--frames", "200", "--screenshot", shotPath);
            output.WriteLine($"{width} × {height} at {dpi} dpi: {shotPath}");
            output.WriteLine(string.Join('\n', log.Split('\n').Where(l => l.Contains("window:", StringComparison.Ordinal))));
            Assert.True(code == 0, $"exit {code}: {log}");

            var shot = PngDecoder.Decode(File.ReadAllBytes(shotPath));

            // As tall as the desktop holds with the frame (no taller, or the window manager cuts it), at most
            // 960 at scale 1, in the portrait shape.
            var most = (int)MathF.Min(960 * scale, height - (FrameHeight * scale));
            Assert.InRange(shot.Height, Math.Min(most, height - (64 * scale)), most);
            Assert.InRange(shot.Width / (float)shot.Height, (540f / 960f) - 0.01f, (540f / 960f) + 0.01f);

            var layout = LevelLayout.Read(shot);
            output.WriteLine($"banner top {layout.BannerTop}; corners {string.Join("; ", layout.Corners)}; board {layout.Board}");
            Assert.Empty(layout.Faults());
        }
        finally
        {
            GameProcess.Delete(data);
        }
    }

    [WindowFact(needsPrivateDesktop: true)]
    public void ARelaunchReopensTheWindowAsThePlayerLeftIt()
    {
        var data = GameProcess.NewDataDir("relaunch");
        try
        {
            using var desktop = PrivateDesktop.Start(1366, 768);

            // The player makes the window smaller, moves it and closes it through the window manager (Alt+F4).
            var first = desktop.StartGame(data, "--seed", "1", "--verbose");
            var window = FindWindow(desktop);
            desktop.Xdotool("windowsize", "--sync", window, "450", "700");
            desktop.Xdotool("windowmove", "--sync", window, "200", "40");
            var placed = WaitForGeometry(desktop, window, g => g.Width == 450 && g.Height == 700);
            CloseByTheWindowManager(desktop, window);
            var (code, log) = PrivateDesktop.Finish(first);
            output.WriteLine(log);
            Assert.True(code == 0, $"exit {code}: {log}");
            Assert.Contains($"window: kept 450 × 700 at ({placed.X}, {placed.Y})", log, StringComparison.Ordinal);

            // The next launch opens there at that size; the player switches to full screen and closes it.
            var second = desktop.StartGame(data, "--seed", "1", "--verbose");
            window = FindWindow(desktop);
            Assert.Equal(placed, WaitForGeometry(desktop, window, g => g == placed));
            desktop.Xdotool("key", "--window", window, "F11");
            WaitForGeometry(desktop, window, g => g.Width == 1366 && g.Height == 768);
            CloseByTheWindowManager(desktop, window);
            (code, log) = PrivateDesktop.Finish(second);
            Assert.True(code == 0, $"exit {code}: {log}");
            Assert.Contains($"window: 450 × 700 at ({placed.X}, {placed.Y}) on a desktop of 1366 × 768 at scale 1, as the last launch left it", log, StringComparison.Ordinal);
            Assert.Contains($"window: kept 450 × 700 at ({placed.X}, {placed.Y}), full screen", log, StringComparison.Ordinal);

            // The third opens in full screen.
            var shotPath = Path.Combine(WindowFixture.ScreensFolder, "desktop", "relaunch-fullscreen.png");
            (code, log) = desktop.RunGame(data, "--seed", "1", "--verbose", "--frames", "60", "--screenshot", shotPath);
            Assert.True(code == 0, $"exit {code}: {log}");
            var shot = PngDecoder.Decode(File.ReadAllBytes(shotPath));
            Assert.Equal((1366, 768), (shot.Width, shot.Height));
        }
        finally
        {
            GameProcess.Delete(data);
        }
    }

    // Alt+F4 goes to the window that has the focus, which the window manager gives a new window when it gets to it:
    // the game's window is made the active one first, and the keys wait until it is.
    private static void CloseByTheWindowManager(PrivateDesktop desktop, string window)
    {
        desktop.Xdotool("windowactivate", "--sync", window);
        desktop.Xdotool("key", "--clearmodifiers", "alt+F4");
    }

    private static string FindWindow(PrivateDesktop desktop) =>
        desktop.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tilefall$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    // xwininfo's absolute corner is the window's own (xdotool's is off by the frame under a reparenting manager).
    private static (int X, int Y, int Width, int Height) Geometry(PrivateDesktop desktop, string window)
    {
        var text = desktop.Run("xwininfo", "-id", window);
        var m = GeometryLines().Match(text);
        Assert.True(m.Success, "xwininfo said: " + text);
        int N(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (N(1), N(2), N(3), N(4));
    }

    // The window manager (and the game, placing its own window) carries a request out when it gets to it, later on
    // a busy machine: ask again until it has, or until a stuck one runs out of patience.
    private static (int X, int Y, int Width, int Height) WaitForGeometry(PrivateDesktop desktop, string window, Func<(int X, int Y, int Width, int Height), bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var g = Geometry(desktop, window);
        while (!done(g) && watch.Elapsed < Patience)
        {
            Thread.Sleep(50);
            g = Geometry(desktop, window);
        }

        Assert.True(done(g), $"the window stayed at {g}");
        return g;
    }

    [GeneratedRegex(@"Absolute upper-left X:\s+(-?\d+)\s+Absolute upper-left Y:\s+(-?\d+)[\s\S]*?Width:\s+(\d+)\s+Height:\s+(\d+)")]
    private static partial Regex GeometryLines();
}
