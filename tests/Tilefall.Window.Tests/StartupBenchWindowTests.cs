/*
 * Starts the bench program and the game as child processes and checks the text they print. Run
 * launches a program from the test's own output folder, optionally sets the variable that asks the
 * game for a report, and returns the exit code with both streams. One test reads the startup
 * bench's table and verdict, the other the first-frame stamp and the memory peak, each from its
 * own launch on a shared data folder. That folder is deleted at the end.
 */
using System.Diagnostics;
using Tilefall.Bench;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The whole-process benches' children, run for real: the bare window program beside the game, the game's own
/// reports when the bench's variable asks for them. Nothing here judges a time; the benches do that.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupBenchWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void TheStartupBenchRunsTheGameAndTheBareWindowAndPrintsEveryRunAndItsVerdict()
    {
        var (code, stdout, stderr) = Run("Tilefall.Bench.dll", null, "startup", "--runs", "2");
        output.WriteLine(stdout);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var lines = stdout.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("startup bench:", StringComparison.Ordinal));
        // Two runs were asked for, so there is one row for each and one starting "med". The space
        // after the label keeps "1 " from matching a row such as "10".
        foreach (var row in new[] { "1 ", "2 ", "med " })
        {
            var line = Assert.Single(lines, l => l.StartsWith(row, StringComparison.Ordinal));
            Assert.Equal(4, line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
        }

        // Either verdict passes, since only its presence is checked.
        Assert.Contains(lines, l => l.StartsWith("goal: game at most 1.25 x bare: ", StringComparison.Ordinal) && (l.Contains("met", StringComparison.Ordinal) || l.Contains("MISSED", StringComparison.Ordinal)));
    }

    [WindowFact]
    public void AskedThroughTheBenchVariableTheGameStampsItsFirstFrameAndStopsOrReportsItsPeakAtExit()
    {
        var dataDir = GameProcess.NewDataDir("bench-report");
        try
        {
            var (code, stdout, stderr) = Run("tilefall.dll", StartupStamp.FirstFrame, "--data-dir", dataDir);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var stamp = Assert.Single(stdout.Split('\n'), l => StartupStamp.Parse(l) is not null);
            // The upper bound is read after the child has exited, so a stamp from its first frame
            // must lie below it. This works across processes because the timestamps come from one
            // machine-wide clock.
            Assert.InRange(StartupStamp.Parse(stamp)!.Value, 1, Stopwatch.GetTimestamp());
            // A launch as a player's keeps its log in the data folder, off the console.
            Assert.Contains("Window closed after 1 frames", stderr + File.ReadAllText(Path.Combine(dataDir, "tilefall.log")), StringComparison.Ordinal);

            (code, stdout, stderr) = Run("tilefall.dll", MemoryPeak.Name, "--frames", "5", "--data-dir", dataDir);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var peak = Assert.Single(stdout.Split('\n'), l => MemoryPeak.Parse(l) is not null);
            // The band, 20480 to 4194304, is wide on purpose: it catches a zero or garbled figure
            // without judging the amount.
            Assert.InRange(MemoryPeak.Parse(peak)!.Value, 20 * 1024, 4L * 1024 * 1024);
        }
        finally
        {
            GameProcess.Delete(dataDir);
        }
    }

    /// <summary>
    /// A null report leaves the variable as inherited from the test process. Arguments go in one by
    /// one, so paths with spaces need no quoting.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string program, string? report, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (report is not null)
        {
            start.Environment[StartupStamp.Variable] = report;
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. Waiting first could hang, as a child blocks
        // once a redirected pipe is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The whole tree is killed, because the bench starts processes of its own. Their ends
            // of the pipes close with them, which lets the read of stderr below finish.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " " + string.Join(' ', args) + " did not finish: " + stderr.Result);
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
