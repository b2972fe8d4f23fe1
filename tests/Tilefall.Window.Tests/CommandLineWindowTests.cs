using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The game's own program in a window of its own, as a player starts it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void FramesWithScreenshotWriteTheSplashAndExitZero()
    {
        // A launch opens on the splash, which counts for a second and a half: 30 frames are well inside it.
        var file = Path.Combine(WindowFixture.ScreensFolder, "cli", "splash.png");
        if (File.Exists(file))
        {
            File.Delete(file);
        }

        var (code, errors) = RunGame("--frames", "30", "--screenshot", file);
        output.WriteLine("screenshot: " + file);

        Assert.True(code == 0, $"exit {code}: {errors}");
        var shot = PngDecoder.Decode(File.ReadAllBytes(file));
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // A symmetric gradient behind it all: the two top corners match, and differ from the lighter middle.
        var left = Pixels.Sample(shot, 4, 4);
        var right = Pixels.Sample(shot, shot.Width - 5, 4);
        var side = Pixels.Sample(shot, shot.Width / 12, shot.Height * 2 / 5);
        Assert.True(Vector3.Distance(left, right) < 10f, $"corners {left} and {right}");
        Assert.True(Pixels.Brightness(side) > Pixels.Brightness(left) + 30f, $"middle {side}, corner {left}");

        // The game's name in large white letters in the upper part, the percentage and its bar near the bottom.
        var title = WhitePixels(shot, shot.Width / 5, shot.Width * 4 / 5, shot.Height * 17 / 100, shot.Height * 32 / 100);
        var percent = WhitePixels(shot, shot.Width / 3, shot.Width * 2 / 3, shot.Height * 76 / 100, shot.Height * 83 / 100);
        var bar = WhitePixels(shot, shot.Width / 5, shot.Width * 4 / 5, shot.Height * 83 / 100, shot.Height * 86 / 100);
        Assert.True(title > 4000, $"only {title} white title pixels");
        Assert.True(percent > 150, $"only {percent} white pixels of the percentage");
        Assert.True(bar > 500, $"only {bar} white pixels of the loading bar");
    }

    [WindowFact]
    public void ALaunchKeepsTheTerminalQuietFitsAnOversizeWindowAndLogsTheBuildAndRendererFirst()
    {
        // A screenshot behind a file cannot be made: refused before any window opens, with exit 2 (not a write
        // failure at the end of the run, as it used to be).
        var blocker = Path.Combine(Path.GetTempPath(), "tilefall-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where a folder should be");
        var dataDir = GameProcess.NewDataDir("quiet");
        try
        {
            var (code, errors) = GameProcess.Run(dataDir, TimeSpan.FromMinutes(2), false, "--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"));
            Assert.Equal(2, code);
            Assert.Contains("--screenshot", errors, StringComparison.Ordinal);

            var (played, said) = GameProcess.Run(dataDir, TimeSpan.FromMinutes(2), false, "--frames", "5", "--width", "100000", "--height", "100000");
            Assert.True(played == 0, $"exit {played}: {said}");

            // The terminal has the one line about the size it asked for, and no log, Raylib or ALSA chatter.
            var line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Matches(@"^tilefall: window 100000 × 100000 does not fit the (screen|GL driver's largest surface) \(\d+ × \d+\); it opens at \d+ × \d+$", line);

            // The log has it all: the first line with the build and the GL driver, Raylib's messages, the services' texts.
            var log = File.ReadAllLines(Path.Combine(dataDir, "tilefall.log"));
            output.WriteLine(log[0]);
            Assert.Matches(@"\[info\] Tilefall \S+ \(commit \S+\) on .+, \.NET \S+; GL .+, .+, .+; window \d+ × \d+, screen \d+ × \d+$", log[0]);
            Assert.Contains(log, l => l.Contains("[info] raylib: ", StringComparison.Ordinal));
            Assert.Contains(log, l => l.EndsWith("[error] ***********Umeng***********", StringComparison.Ordinal));
            Assert.Contains(log, l => l.Contains("does not fit", StringComparison.Ordinal));

            // And the window opened no larger than its screen, which --verbose shows on the terminal as well.
            var (_, verbose) = GameProcess.Run(dataDir, TimeSpan.FromMinutes(2), true, "--frames", "2");
            Assert.Contains("[info] raylib: ", verbose, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocker);
            GameProcess.Delete(dataDir);
        }
    }

    private static int WhitePixels(RgbImage shot, int left, int right, int top, int bottom)
    {
        var white = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r, g, b) = shot.GetPixel(x, y);
                if (r > 235 && g > 235 && b > 235)
                {
                    white++;
                }
            }
        }

        return white;
    }

    private static (int Code, string Errors) RunGame(params string[] args)
    {
        var dataDir = GameProcess.NewDataDir("cli");
        try
        {
            return GameProcess.Run(dataDir, TimeSpan.FromMinutes(2), args);
        }
        finally
        {
            GameProcess.Delete(dataDir);
        }
    }
}
