using System.Globalization;
using Engine.Desktop;
using Engine.Hosting;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.scenes;
using Tilefall.screens;

namespace Tilefall.Bench;

/// <summary>
/// The level editor's frame on a full 64 × 64 board while the solver works, against the same editor frame with
/// the solver idle. Every frame of ours paints one cell, as a drag does, so the solver is asked again and again
/// and is never done; the floor's frames change nothing. Main-thread CPU by the thread's own clock, vsync off:
/// what the solver's worker costs the frame, which it must not stall, held to the game's frame goal (median at
/// most 1.3 ×, p99 at most 2 ×).
/// </summary>
public static class EditorBench
{
    /// <summary>Painting against idle: what a drag may add to the editor's frame, as a median and at its p99.</summary>
    public const double MedianGoal = 1.3;

    public const double P99Goal = 2.0;

    public const int DefaultFrames = 600;

    public const int DefaultRuns = 5;

    public static int Run(TextWriter output, TextWriter errors, int frames, int runs)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (!Floors.ThreadCpuClock.IsAvailable)
        {
            errors.WriteLine("tilefall: bench editor needs the per-thread CPU clock (clock_gettime in libc.so.6), which this system does not offer");
            return 1;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { DataDir = dataDir, LogToConsole = false, Seed = 1, Title = "Tilefall bench" };
        GameStatics.ResetAll();
        EditorScreen.StartLevel = 9999;
        try
        {
            var host = DesktopHost.Open(options, TilefallGame.Configure, EditorScene.Name, errors);
            if (host is null)
            {
                return 1;
            }

            using (host)
            {
                host.FramePacing = false;
                host.Step(5);
                var editor = host.World.FindObjectOfType<EditorScreen>();
                if (editor is null)
                {
                    errors.WriteLine("tilefall: bench editor found no editor in the scene " + EditorScene.Name);
                    return 1;
                }

                var board = editor.Board;
                board.Resize(LevelFile.MaxColumns, LevelFile.MaxRows);
                for (var r = 0; r < board.Rows; r++)
                {
                    for (var col = 0; col < board.Columns; col++)
                    {
                        board.Paint(r, col, r == 0 && col == 0 ? EditorBoard.Start : EditorBoard.Gem);
                    }
                }

                // The top right cell goes from a gem's tile to a hole and back, one change a frame of ours.
                var flip = false;
                var asked = 0;
                void Paint()
                {
                    flip = !flip;
                    board.Paint(board.Rows - 1, board.Columns - 1, flip ? EditorBoard.Hole : EditorBoard.Gem);
                    asked++;
                }

                var result = SideBySide.Measure(host.Step, host.Step, frames, runs, RenderBench.WarmUpFrames, Paint);
                var c = CultureInfo.InvariantCulture;
                output.WriteLine(string.Format(c, "editor bench: a {0} x {1} board of {2} tiles, {3} x {4} window, vsync off; {5} changes, each asking the solver again",
                    board.Columns, board.Rows, board.Columns * board.Rows, host.Screen.Width, host.Screen.Height, asked));
                output.WriteLine(string.Format(c, "main-thread CPU per frame in ms; {0} runs of {1} frames, painting and idle alternating every {2} frames", runs, frames, SideBySide.BlockFrames));
                output.WriteLine(string.Format(c, "{0,-4} {1,14} {2,11} {3,12} {4,9} {5,13} {6,10}", "run", "paint median", "paint p99", "idle median", "idle p99", "median ratio", "p99 ratio"));
                var medians = new double[runs];
                var p99s = new double[runs];
                for (var i = 0; i < runs; i++)
                {
                    var p = result.Pairs[i];
                    medians[i] = p.Ratio;
                    p99s[i] = p.Ours.P99Milliseconds / p.Floor.P99Milliseconds;
                    output.WriteLine(string.Format(c, "{0,-4} {1,14:F3} {2,11:F3} {3,12:F3} {4,9:F3} {5,13:F3} {6,10:F3}",
                        i + 1, p.Ours.MedianMilliseconds, p.Ours.P99Milliseconds, p.Floor.MedianMilliseconds, p.Floor.P99Milliseconds, medians[i], p99s[i]));
                }

                var median = FrameSamples.Median(medians);
                var p99 = FrameSamples.Median(p99s);
                output.WriteLine(string.Format(c, "{0,-4} {1,14:F3} {2,11:F3} {3,12:F3} {4,9:F3} {5,13:F3} {6,10:F3}",
                    "med", result.OursMedian, result.OursP99, result.FloorMedian, result.FloorP99, median, p99));
                output.WriteLine(string.Format(c, "goal: painting at most {0:F1} x idle: {1} ({2:F3}); p99 at most {3:F1} x idle: {4} ({5:F3}); painting's p99 {6:F3} ms of a 16.7 ms frame",
                    MedianGoal, median <= MedianGoal ? "met" : "MISSED", median,
                    P99Goal, p99 <= P99Goal ? "met" : "MISSED", p99, result.OursP99));
                return 0;
            }
        }
        finally
        {
            GameStatics.ResetAll();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
