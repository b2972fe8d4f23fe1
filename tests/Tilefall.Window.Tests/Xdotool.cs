using System.Diagnostics;

namespace Tilefall.Window.Tests;

/// <summary>Real pointer events through the X server (XTest), sent with xdotool to this process's window.</summary>
internal static class Xdotool
{
    public static bool IsInstalled => Find() is not null;

    /// <summary>The X window of this process titled "Tilefall".</summary>
    public static string FindWindow()
    {
        var output = Run($"search --sync --all --onlyvisible --pid {Environment.ProcessId} --name ^Tilefall$");
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return first ?? throw new InvalidOperationException("xdotool found no window titled Tilefall of this process");
    }

    /// <summary>Moves the pointer to a point in the window, in pixels from its top left.</summary>
    public static void MoveTo(string window, int x, int y) => Run($"mousemove --sync --window {window} {x} {y}");

    public static void Press() => Run("mousedown 1");

    public static void Release() => Run("mouseup 1");

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var path = Path.Combine(dir, "xdotool");
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static string Run(string arguments)
    {
        var start = new ProcessStartInfo(Find() ?? "xdotool", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + arguments + " did not finish");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {arguments} failed ({process.ExitCode}): {errors.Result}");
        }

        return output.Result;
    }
}
