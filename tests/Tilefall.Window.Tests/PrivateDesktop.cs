using System.Diagnostics;
using System.Globalization;

namespace Tilefall.Window.Tests;

/// <summary>
/// An X server of its own with a real window manager (openbox) on it, for what the shared test display cannot
/// show: a screen of a chosen size, a work area that frames and cuts windows, a desktop scale (Xft.dpi). The
/// game runs on it as a child process. Started through xvfb-run, which finds a free display number.
/// </summary>
internal sealed class PrivateDesktop : IDisposable
{
    // Away from the numbers the outer xvfb-run of a test run takes first.
    private const int FirstDisplay = 170;

    private static readonly string[] Tools = ["xvfb-run", "Xvfb", "openbox", "xprop", "xwininfo", "xdotool", "xmessage"];

    private readonly Process _server;
    private readonly string _startup;

    private PrivateDesktop(Process server, string startup, string display, string authority)
    {
        _server = server;
        _startup = startup;
        Display = display;
        Authority = authority;
    }

    /// <summary>The display, as in DISPLAY.</summary>
    public string Display { get; }

    /// <summary>The key to it (xvfb-run makes one for its server), as in XAUTHORITY.</summary>
    public string Authority { get; }

    /// <summary>Why no private desktop can be started here, or null.</summary>
    public static string? WhyNot()
    {
        var missing = Tools.Where(t => FindTool(t) is null).ToList();
        return missing.Count == 0 ? null : "missing " + string.Join(", ", missing) + " (Debian: xvfb xauth openbox x11-utils xdotool)";
    }

    /// <summary>A screen of <paramref name="width"/> × <paramref name="height"/> at <paramref name="dpi"/> (96 is scale 1), its window manager up.</summary>
    public static PrivateDesktop Start(int width, int height, int dpi = 96)
    {
        // openbox runs its start-up command once it manages the screen (work area set): the scale is set there,
        // before any game starts, and the display's name comes back on the standard output.
        var startup = Path.Combine(Path.GetTempPath(), "tilefall-desktop-" + Guid.NewGuid().ToString("N") + ".sh");
        File.WriteAllText(startup, $"""
            #!/bin/sh
            xprop -root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER "Xft.dpi:	{dpi.ToString(CultureInfo.InvariantCulture)}
            "
            echo "READY $DISPLAY $XAUTHORITY"

            """);
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-n", FirstDisplay.ToString(CultureInfo.InvariantCulture), "-s", $"-screen 0 {width}x{height}x24 -nolisten tcp", "openbox", "--sm-disable", "--startup", "sh " + startup })
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var ready = server.StandardOutput.ReadLineAsync();
        while (true)
        {
            // Only a stuck server runs out of this patience: a busy machine can take many seconds to start one.
            if (!ready.Wait(TimeSpan.FromMinutes(2)) || ready.Result is null)
            {
                Stop(server);
                File.Delete(startup);
                throw new InvalidOperationException($"the private X server ({width} × {height}) did not come up");
            }

            if (ready.Result.StartsWith("READY :", StringComparison.Ordinal))
            {
                var words = ready.Result.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return new PrivateDesktop(server, startup, words[1], words.Length > 2 ? words[2] : string.Empty);
            }

            ready = server.StandardOutput.ReadLineAsync();
        }
    }

    /// <summary>Starts the game's program on this desktop with its own data folder; the caller waits for it.</summary>
    public Process StartGame(string dataDir, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Point(start);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tilefall.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    /// <summary>Starts another program on this desktop (a window to raise over the game's) and returns it running.</summary>
    public Process StartClient(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Point(start);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
    }

    /// <summary>Runs the game to its end; its exit code and its output (the log goes to the standard error).</summary>
    public (int Code, string Output) RunGame(string dataDir, params string[] args)
    {
        using var game = StartGame(dataDir, args);
        return Finish(game);
    }

    /// <summary>Waits for a started game to end; its exit code and its output.</summary>
    public static (int Code, string Output) Finish(Process game)
    {
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish: " + stderr.Result);
        }

        return (game.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>Runs xdotool on this desktop and returns what it printed.</summary>
    public string Xdotool(params string[] args) => Run("xdotool", args);

    /// <summary>Runs an X tool on this desktop and returns what it printed; a failure throws.</summary>
    public string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Point(start);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill();
            throw new TimeoutException(tool + " " + string.Join(' ', args) + " did not finish");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}");
        }

        return output.Result;
    }

    public void Dispose()
    {
        // openbox leaving ends xvfb-run, which takes its X server down with it and clears its lock and socket.
        var exit = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        Point(exit);
        exit.ArgumentList.Add("--exit");
        using (var asked = Process.Start(exit))
        {
            asked?.WaitForExit(10_000);
        }

        if (!_server.WaitForExit(10_000))
        {
            Stop(_server);
        }

        _server.Dispose();
        File.Delete(_startup);
    }

    // A program started here draws on this desktop.
    private void Point(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Display;
        start.Environment["XAUTHORITY"] = Authority;
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill(entireProcessTree: true);
        }

        server.WaitForExit(10_000);
    }

    private static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
