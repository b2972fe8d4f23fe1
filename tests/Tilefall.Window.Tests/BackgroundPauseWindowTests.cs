using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The game launched as a player launches it, on a desktop of its own with a window manager: minimised by the
/// window manager, or with another window raised over it, it waits (the world's clock stands still) and goes on
/// once it is back in front; with "keep playing in the background" chosen it never waits.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class BackgroundPauseWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    [WindowFact(needsPrivateDesktop: true)]
    public void MinimisedOrCoveredTheGameWaitsAndGoesOnWhenBack()
    {
        var data = GameProcess.NewDataDir("background");
        try
        {
            using var desktop = PrivateDesktop.Start(1280, 1024);
            using var game = new WatchedGame(desktop.StartGame(data, "--seed", "1", "--verbose", "--dev"));
            var window = FindWindow(desktop);
            game.WaitFor(l => l.Contains(" on a desktop of ", StringComparison.Ordinal), "the window placed");

            // Minimised: the world stops where it was, however many frames the loop runs meanwhile.
            desktop.Xdotool("windowminimize", "--sync", window);
            var away = Waits(game.WaitFor(l => l.Contains("window: in the background (minimised)", StringComparison.Ordinal), "the wait on minimise"));
            desktop.Xdotool("windowmap", "--sync", window);
            desktop.Xdotool("windowactivate", "--sync", window);
            var back = Back(game.WaitFor(l => l.Contains("window: back in front", StringComparison.Ordinal), "the way back from minimised"));
            Assert.Equal(away, back.At);
            Assert.True(back.Frames >= 1, "no frame ran while away");

            // Back in front the world moves: a key is read and a routine runs to its end (the screenshot, G).
            PressUntilFile(desktop, "g", data, "ScreenShot-*.png");

            // Another window raised over it takes the focus: the game waits again, later in its play.
            var cover = desktop.StartClient("xmessage", "-center", "another window");
            var covered = Waits(game.WaitFor(l => l.Contains("window: in the background (the focus is elsewhere)", StringComparison.Ordinal), "the wait on losing the focus"));
            Assert.True(covered > away, $"the world did not move on after it came back ({away} s, then {covered} s)");
            cover.Kill();
            cover.WaitForExit();
            cover.Dispose();
            desktop.Xdotool("windowactivate", "--sync", window);
            var back2 = Back(game.WaitFor(l => l.Contains("window: back in front", StringComparison.Ordinal) && !l.Contains(FormattableString.Invariant($" at {back.At:0.000} s "), StringComparison.Ordinal), "the way back from being covered"));
            Assert.Equal(covered, back2.At);

            desktop.Xdotool("key", "--clearmodifiers", "alt+F4");
            var (code, log) = game.Finish();
            output.WriteLine(string.Join('\n', log.Split('\n').Where(l => l.Contains("window:", StringComparison.Ordinal))));
            Assert.True(code == 0, $"exit {code}: {log}");
        }
        finally
        {
            GameProcess.Delete(data);
        }
    }

    [WindowFact(needsPrivateDesktop: true)]
    public void KeptPlayingInTheBackgroundItNeverWaits()
    {
        var data = GameProcess.NewDataDir("background-keep");
        try
        {
            using var desktop = PrivateDesktop.Start(1280, 1024);

            // The player's choice, stored by an earlier launch.
            using (var store = Engine.Storage.PreferencesStore.Open(data, new Engine.Diagnostics.Log(null)))
            {
                store.SetInt(Engine.Hosting.HostOptions.KeepPlayingInBackgroundKey, 1);
            }

            using var played = new WatchedGame(desktop.StartGame(data, "--seed", "1", "--verbose", "--dev"));
            var window = FindWindow(desktop);
            played.WaitFor(l => l.Contains(" on a desktop of ", StringComparison.Ordinal), "the window placed");
            desktop.Xdotool("windowminimize", "--sync", window);
            desktop.Xdotool("windowmap", "--sync", window);
            desktop.Xdotool("windowactivate", "--sync", window);
            PressUntilFile(desktop, "g", data, "ScreenShot-*.png");
            desktop.Xdotool("key", "--clearmodifiers", "alt+F4");
            var (code, log) = played.Finish();
            Assert.True(code == 0, $"exit {code}: {log}");
            Assert.DoesNotContain("window: in the background", log, StringComparison.Ordinal);
        }
        finally
        {
            GameProcess.Delete(data);
        }
    }

    private static double Waits(string line) => double.Parse(WaitLine().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);

    private static (double At, int Frames) Back(string line)
    {
        var m = BackLine().Match(line);
        Assert.True(m.Success, line);
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static string FindWindow(PrivateDesktop desktop) =>
        desktop.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tilefall$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    // The game writes the file at the end of a frame it runs, once its level is up (the splash takes no keys; on a
    // busy machine the level may take a while): the key is pressed again until the file is there, or until a
    // stuck game runs out of patience.
    private static void PressUntilFile(PrivateDesktop desktop, string key, string folder, string pattern)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; Directory.GetFiles(folder, pattern).Length == 0; i++)
        {
            Assert.True(watch.Elapsed < Patience, $"no {pattern} in {folder} after {i} presses of {key}");
            desktop.Xdotool("key", key);
            Thread.Sleep(250);
        }
    }

    [GeneratedRegex(@"the game waits at (\d+\.\d+) s of play")]
    private static partial Regex WaitLine();

    [GeneratedRegex(@"the game goes on at (\d+\.\d+) s of play after (\d+) frames away")]
    private static partial Regex BackLine();

    // A running game whose output is read line by line as it comes, so a test can wait for a line.
    private sealed class WatchedGame : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();

        public WatchedGame(Process process)
        {
            _process = process;
            _process.ErrorDataReceived += (_, e) => Add(e.Data);
            _process.OutputDataReceived += (_, e) => Add(e.Data);
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
        }

        /// <summary>The first line (its text after the level mark) that <paramref name="match"/> takes and no earlier wait took.</summary>
        public string WaitFor(Func<string, bool> match, string what)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                foreach (var line in _lines)
                {
                    if (match(line) && _taken.Add(line))
                    {
                        return line;
                    }
                }

                if (_process.HasExited || watch.Elapsed > Patience)
                {
                    throw new Xunit.Sdk.XunitException($"no line for {what}; the game said:\n{string.Join('\n', _lines)}");
                }

                Thread.Sleep(20);
            }
        }

        public (int Code, string Output) Finish()
        {
            if (!_process.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not finish: " + string.Join('\n', _lines));
            }

            _process.WaitForExit();
            return (_process.ExitCode, string.Join('\n', _lines));
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
        }

        private readonly HashSet<string> _taken = [];

        private void Add(string? line)
        {
            if (line is not null)
            {
                _lines.Enqueue(line);
            }
        }
    }
}
