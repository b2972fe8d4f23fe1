using System.Numerics;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The game's own program in a window of its own, as a player starts it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void FramesWithScreenshotWriteTheFirstLevelAndExitZero()
    {
        var file = Path.Combine(WindowFixture.ScreensFolder, "cli", "first-level.png");
        if (File.Exists(file))
        {
            File.Delete(file);
        }

        var (code, errors) = RunGame("--frames", "20", "--screenshot", file);
        output.WriteLine("screenshot: " + file);

        Assert.True(code == 0, $"exit {code}: {errors}");
        var shot = PngDecoder.Decode(File.ReadAllBytes(file));
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // A symmetric gradient behind the board: the two top corners match, and differ from the lighter middle.
        var left = Pixels.Sample(shot, 4, 4);
        var right = Pixels.Sample(shot, shot.Width - 5, 4);
        var side = Pixels.Sample(shot, shot.Width / 8, shot.Height / 2);
        Assert.True(Vector3.Distance(left, right) < 10f, $"corners {left} and {right}");
        Assert.True(Pixels.Brightness(side) > Pixels.Brightness(left) + 40f, $"middle {side}, corner {left}");

        // The level caption is drawn: white glyph pixels in the top band, about the middle.
        var white = 0;
        for (var y = 20; y < 110; y++)
        {
            for (var x = shot.Width / 4; x < shot.Width * 3 / 4; x++)
            {
                var (r, g, b) = shot.GetPixel(x, y);
                if (r > 235 && g > 235 && b > 235)
                {
                    white++;
                }
            }
        }

        Assert.True(white > 150, $"only {white} white caption pixels");
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenIsAClearFailure()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "tilefall-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where a folder should be");
        try
        {
            var (code, errors) = RunGame("--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"));

            Assert.Equal(1, code);
            Assert.Contains("could not write the screenshot", errors, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    private static (int Code, string Errors) RunGame(params string[] args)
    {
        var dataDir = GameProcess.NewDataDir("cli");
        try
        {
            return GameProcess.Run(dataDir, TimeSpan.FromSeconds(30), args);
        }
        finally
        {
            GameProcess.Delete(dataDir);
        }
    }
}
