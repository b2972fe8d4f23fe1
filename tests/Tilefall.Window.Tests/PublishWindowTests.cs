using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The folder that <c>dotnet publish -c Release -r linux-x64</c> makes is what a player is handed: it must start
/// from any working directory with nothing else installed beside it, find its levels, sounds and fonts, and carry
/// the desktop entry and icon that point at it. It is the native (ahead-of-time compiled) build, so the test plays
/// it by autoplay and reads its log: a native build that lost something to trimming still exits 0.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PublishWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(15);

    [WindowFact]
    public void ThePublishedFolderPlaysFromAnotherFolderWithItsResourcesAndDesktopEntry()
    {
        var work = Path.Combine(Path.GetTempPath(), "tilefall-publish-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(work, "tilefall");
        try
        {
            // Its own artifacts folder, so the publish shares no obj or bin folder with a build running beside it.
            var (code, text) = Run("dotnet", RepositoryRoot(), PublishTimeout, "publish", Path.Combine(RepositoryRoot(), "src", "Tilefall"), "-c", "Release", "-r", "linux-x64", "--artifacts-path", Path.Combine(work, "artifacts"), "-o", folder);
            Assert.True(code == 0, $"dotnet publish exited {code}:\n{text}");

            // The native program, both native libraries, the resources and the fonts' licence travel in the folder.
            foreach (var file in new[] { "tilefall", "libraylib.so", "libe_sqlite3.so", "Game/Resources/Level1.json", "Game/Resources/Level200.json", "Game/Resources/Audio/BGMUSIC1.ogg", "Game/Resources/Fonts/DejaVuSans.ttf", "Game/Resources/Fonts/LICENSE-DejaVu.txt", "Game/Resources/UI/9.png", "tilefall.desktop", "tilefall.png", "tilefall.svg" })
            {
                Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is missing from the published folder");
            }

            // The bench's floor program measures the game; players are not handed it.
            Assert.Empty(Directory.GetFiles(folder, "BareWindow*"));

            // One native program: no runtime, no IL assemblies, no debug symbols beside it, and small.
            foreach (var pattern in new[] { "*.dll", "*.pdb", "*.dbg", "libcoreclr.so" })
            {
                Assert.Empty(Directory.GetFiles(folder, pattern));
            }

            var bytes = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            output.WriteLine($"published folder: {bytes / 1048576.0:F1} MiB");
            Assert.True(bytes < 20L * 1024 * 1024, $"the published folder is {bytes / 1048576.0:F1} MiB, over 20 MiB");

            // The desktop entry starts the program by the name it has in the folder and shows the icon beside it.
            var entry = File.ReadAllLines(Path.Combine(folder, "tilefall.desktop"));
            Assert.Equal("[Desktop Entry]", entry[0]);
            Assert.True(File.Exists(Path.Combine(folder, Value(entry, "Exec").Split(' ')[0])), "the entry's Exec is not the published program");
            Assert.True(File.Exists(Path.Combine(folder, Value(entry, "Icon") + ".png")), "the entry's Icon is not the published icon");

            var program = Path.Combine(folder, "tilefall");
            var dataDir = Path.Combine(work, "data");
            (code, text) = Run(program, "/", TimeSpan.FromMinutes(2), "--headless", "--frames", "10", "--data-dir", dataDir);
            Assert.True(code == 0, $"the published game exited {code} headless:\n{text}");
            Assert.Contains("Ran 10 frames headless", text, StringComparison.Ordinal);

            var shot = Path.Combine(WindowFixture.ScreensFolder, "publish", "splash.png");
            Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
            File.Delete(shot);
            (code, text) = Run(program, "/", TimeSpan.FromMinutes(2), "--frames", "30", "--screenshot", shot, "--data-dir", dataDir);
            Assert.True(code == 0, $"the published game exited {code} in the window:\n{text}");
            output.WriteLine("screenshot: " + shot);

            // The splash drew with its font: the game's name in white letters over the gradient.
            var image = PngDecoder.Decode(File.ReadAllBytes(shot));
            var white = 0;
            for (var y = image.Height * 17 / 100; y < image.Height * 32 / 100; y++)
            {
                for (var x = image.Width / 5; x < image.Width * 4 / 5; x++)
                {
                    var (r, g, b) = image.GetPixel(x, y);
                    white += r > 235 && g > 235 && b > 235 ? 1 : 0;
                }
            }

            Assert.True(white > 4000, $"only {white} white pixels where the title should be");
            Assert.True(Pixels.Brightness(Pixels.Sample(image, image.Width / 2, image.Height * 2 / 5)) > Pixels.Brightness(Pixels.Sample(image, 4, 4)) + 30f, "no splash gradient");
            Assert.True(File.Exists(Path.Combine(dataDir, "prefs.db")), "the saved game is not in the data folder");

            // Played by autoplay: the frame hooks, the stand-in services and the saved game all work natively,
            // and the log holds no error but the ones the game writes by design.
            var playDir = Path.Combine(work, "play");
            (code, text) = Run(program, "/", TimeSpan.FromMinutes(5), "--autoplay", "--autoplay-levels", "2", "--data-dir", playDir);
            Assert.True(code == 0, $"the published game exited {code} playing by autoplay:\n{text}");
            var log = File.ReadAllLines(Path.Combine(playDir, "tilefall.log"));
            Assert.Empty(UnexpectedErrors(log));
            Assert.Equal(2, log.Count(l => l.Contains("Scene \"Game\" loaded", StringComparison.Ordinal)));
            Assert.Contains(log, l => l.EndsWith("[error] 初始化广告", StringComparison.Ordinal));

            // The level tool's JSON comes from generated serializers; a trimmed reflection path would write {}.
            (code, text) = Run(program, "/", TimeSpan.FromMinutes(2), "levels", "save", "--levelno", "1", "--data-dir", playDir, "000", "010");
            Assert.True(code == 0, $"levels save exited {code}:\n{text}");
            Assert.Equal("{\"level\":[\"000\",\"010\"]}", File.ReadAllText(Path.Combine(playDir, "Game", "Resources", "Level1.json")).Trim());
        }
        finally
        {
            GameProcess.Delete(work);
        }
    }

    /// <summary>The log's error lines that are not among those the game writes by design.</summary>
    internal static List<string> UnexpectedErrors(IEnumerable<string> log)
    {
        var designed = File.ReadAllLines(Path.Combine(RepositoryRoot(), ".ci", "log-errors-by-design.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => new Regex(l, RegexOptions.CultureInvariant))
            .ToArray();
        var unexpected = new List<string>();
        foreach (var line in log)
        {
            var at = line.IndexOf("[error] ", StringComparison.Ordinal);
            if (at >= 0 && !designed.Any(r => r.IsMatch(line[(at + 8)..])))
            {
                unexpected.Add(line);
            }
        }

        return unexpected;
    }

    private static string Value(string[] entry, string key)
    {
        foreach (var line in entry)
        {
            if (line.StartsWith(key + "=", StringComparison.Ordinal))
            {
                return line[(key.Length + 1)..];
            }
        }

        throw new Xunit.Sdk.XunitException($"the desktop entry has no {key}");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tilefall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Tilefall.slnx above " + AppContext.BaseDirectory);
    }

    private static (int Code, string Output) Run(string file, string workingDirectory, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Not the test host's own .NET: the published program must bring its runtime.
        start.Environment.Remove("DOTNET_ROOT");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
