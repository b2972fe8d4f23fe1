using System.Diagnostics;
using System.Numerics;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The game's own program in a window of its own, as a player starts it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void FramesWithScreenshotWriteTheDemoSceneAndExitZero()
    {
        var file = Path.Combine(WindowFixture.ScreensFolder, "cli", "demo.png");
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
        var middle = Pixels.Sample(shot, shot.Width / 2, (int)(shot.Height * 0.3f));
        Assert.True(Vector3.Distance(left, right) < 10f, $"corners {left} and {right}");
        Assert.True(Pixels.Brightness(middle) > Pixels.Brightness(left) + 60f, $"middle {middle}, corner {left}");

        // The title is drawn: white glyph pixels across the top band.
        var white = 0;
        for (var y = 60; y < 200; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var (r, g, b) = shot.GetPixel(x, y);
                if (r > 235 && g > 235 && b > 235)
                {
                    white++;
                }
            }
        }

        Assert.True(white > 800, $"only {white} white title pixels");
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
        var dataDir = Path.Combine(Path.GetTempPath(), "tilefall-cli-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.FileName = "dotnet";
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tilefall.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        try
        {
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(30_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not finish within 30 s");
            }

            return (process.ExitCode, stderr.Result + stdout.Result);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }
}
