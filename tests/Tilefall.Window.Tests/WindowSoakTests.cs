using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The program in its window, playing itself for TILEFALL_SOAK_MINUTES minutes (1 when unset): its resident
/// memory, sampled from /proc as it plays, levels off after the first levels, and its log has no error line
/// beyond the services' start-up lines.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSoakTests(ITestOutputHelper output)
{
    private const int FramesPerMinute = 60 * 60;
    private const double MiB = 1024 * 1024;

    // The services' start-up lines, written at error level by design.
    private static readonly string[] _startupErrors = ["***********Umeng***********", "Context = null", "Context != null", "初始化广告"];

    private static double Minutes =>
        double.TryParse(Environment.GetEnvironmentVariable("TILEFALL_SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 1;

    [WindowFact]
    public void AutoplayInTheWindowKeepsItsMemoryAndLogsNoError()
    {
        var dataDir = GameProcess.NewDataDir("soak");
        var frames = (int)(Minutes * FramesPerMinute);
        try
        {
            var samples = new List<(double Seconds, double Rss)>();
            var (code, text) = RunSampling(dataDir, samples, TimeSpan.FromMinutes((Minutes * 6) + 4), "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "5");
            var log = File.ReadAllLines(Path.Combine(dataDir, "tilefall.log"));
            var played = log.Count(l => l.Contains("Autoplay: level ", StringComparison.Ordinal) && l.Contains(" played in ", StringComparison.Ordinal));
            output.WriteLine($"{Minutes} min, {frames} frames, {played} levels, {samples.Count} samples: " +
                string.Join(" ", samples.Where((_, i) => i % 5 == 0).Select(s => $"{s.Seconds:F0}s:{s.Rss / MiB:F0}MiB")));

            Assert.True(code == 0, $"exit {code}: {text}");
            Assert.Contains($"Window closed after {frames} frames", text + string.Join('\n', log), StringComparison.Ordinal);
            Assert.True(played >= Math.Max(1, (int)Minutes), $"only {played} levels were played");

            var errors = log.Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToList();
            Assert.All(errors, e => Assert.Contains(_startupErrors, s => e.Contains("[error] " + s, StringComparison.Ordinal)));

            // After the warm-up (the first fifth, and at least 30 s: fonts, meshes and the first boards made)
            // the resident set stays near its level: the last fifth's highest within 10 % and 32 MiB of the
            // settled level, and over a long run no climb steeper than a few MiB a minute. (The managed heap
            // stays flat; what still creeps slowly while levels are played is native memory of the window.)
            var warmUp = Math.Max(30, samples[^1].Seconds / 5);
            var settled = samples.Where(s => s.Seconds >= warmUp).ToList();
            Assert.True(settled.Count >= 8, $"only {settled.Count} samples after warm-up");
            var fifth = Math.Max(2, settled.Count / 5);
            var early = Median(settled.Take(fifth).Select(s => s.Rss));
            var lateHigh = settled.Skip(settled.Count - fifth).Max(s => s.Rss);
            var slope = Slope(settled) * 60 / MiB;
            output.WriteLine($"settled at {early / MiB:F1} MiB, last fifth's highest {lateHigh / MiB:F1} MiB, trend {slope:F2} MiB/min");
            Assert.True(lateHigh <= (early * 1.10) + (32 * MiB), $"resident memory grew from {early / MiB:F1} MiB to {lateHigh / MiB:F1} MiB");
            // A trend needs minutes to show; over a short run the warm-up's tail would pass for one.
            if (settled[^1].Seconds - settled[0].Seconds >= 180)
            {
                Assert.True(slope < 6, $"resident memory climbs by {slope:F2} MiB a minute");
            }
        }
        finally
        {
            GameProcess.Delete(dataDir);
        }
    }

    // Runs the program like GameProcess.Run, reading VmRSS from /proc/<pid>/status every two seconds.
    private static (int Code, string Output) RunSampling(string dataDir, List<(double Seconds, double Rss)> samples, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tilefall.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!process.WaitForExit(TimeSpan.FromSeconds(2)))
        {
            if (clock.Elapsed > timeout)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not finish within {timeout.TotalMinutes:F0} min");
            }

            if (Rss(process.Id) is { } rss)
            {
                samples.Add((clock.Elapsed.TotalSeconds, rss));
            }
        }

        return (process.ExitCode, stderr.Result + stdout.Result);
    }

    private static double? Rss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                    return double.Parse(kb, CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
            // The process ended between the check and the read.
        }

        return null;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    // Least-squares slope in bytes a second.
    private static double Slope(List<(double Seconds, double Rss)> samples)
    {
        var mx = samples.Average(s => s.Seconds);
        var my = samples.Average(s => s.Rss);
        var num = samples.Sum(s => (s.Seconds - mx) * (s.Rss - my));
        var den = samples.Sum(s => (s.Seconds - mx) * (s.Seconds - mx));
        return den > 0 ? num / den : 0;
    }
}
