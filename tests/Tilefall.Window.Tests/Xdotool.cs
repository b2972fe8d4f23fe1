using System.Diagnostics;

namespace Tilefall.Window.Tests;

/// <summary>Real pointer and key events through the X server (XTest), sent with xdotool to this process's window.</summary>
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

    /// <summary>Gives the window the keyboard, as a click on it would, but without a pointer event.</summary>
    public static void Focus(string window) => Run($"windowfocus --sync {window}");

    /// <summary>
    /// A press and release of a key (an X keysym: Tab, Return, Escape, space, Up, r, shift+Tab), held
    /// <paramref name="holdSeconds"/>. The call returns once both went out, so the game, not stepped meanwhile,
    /// finds the whole tap waiting at its next poll: a tap shorter than a frame.
    /// </summary>
    public static void Tap(string key, double holdSeconds = 0.01)
    {
        var parts = key.Split('+');
        var down = string.Join(' ', parts.Select(p => "keydown " + p));
        var up = string.Join(' ', parts.Reverse().Select(p => "keyup " + p));
        Run(FormattableString.Invariant($"{down} sleep {holdSeconds} {up}"));
    }

    /// <summary>
    /// Starts xdotool on a chain of commands (keydown, keyup, sleep …) and returns at once, so the caller can step
    /// the game while the events come in real time.
    /// </summary>
    public static Process Start(string arguments)
    {
        var start = new ProcessStartInfo(Find() ?? "xdotool", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
    }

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
        if (!process.WaitForExit(60_000))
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
