using System.Diagnostics;

namespace Tilefall.Window.Tests;

/// <summary>The game's own program run as a child process, as a player starts it, with a data folder of its own.</summary>
internal static class GameProcess
{
    /// <summary>Runs the program with the arguments and <c>--data-dir</c>; returns its exit code and its output.</summary>
    public static (int Code, string Output) Run(string dataDir, TimeSpan timeout, params string[] args) => Run(dataDir, timeout, true, args);

    /// <summary>As <see cref="Run(string, TimeSpan, string[])"/>; without <paramref name="verbose"/> the output is what a player's terminal shows.</summary>
    public static (int Code, string Output) Run(string dataDir, TimeSpan timeout, bool verbose, params string[] args)
    {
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
        // The tests read what the game logs from its output, which a window launch keeps to the log file unless asked.
        if (verbose)
        {
            start.ArgumentList.Add("--verbose");
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout.TotalSeconds} s: {stderr.Result}");
        }

        return (process.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>A fresh data folder under the temporary folder; the caller deletes it.</summary>
    public static string NewDataDir(string what) => Path.Combine(Path.GetTempPath(), "tilefall-" + what + "-" + Guid.NewGuid().ToString("N"));

    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
