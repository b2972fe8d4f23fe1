using System.Globalization;
using Engine.Core;
using Engine.Desktop;
using Tilefall.Bench.Floors;
using Engine.Hosting;
using Engine.Input;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;

namespace Tilefall.Bench;

/// <summary>
/// The game in its window against its floors, in one run: a frame of the largest shipped level in play by
/// autoplay (HUD, fog, gem bursts) against <see cref="RecordedFrameLoop"/> drawing the same frame straight with
/// Raylib; the managed allocations of steady frames of play and of the menu; and loading "Game" again, as Next
/// and Restart do, against an ordinary frame of the level, with the GPU uploads counted across the reloads.
/// Vsync and the frame cap are off; every figure is main-thread CPU time by the thread's own clock.
/// </summary>
public static class GameWindowBench
{
    /// <summary>A frame of play against the floor drawing the same frames, as a median and at its p99.</summary>
    public const double MedianGoal = 1.1;

    public const double P99Goal = 1.25;

    /// <summary>What loading the level again may add to the frame it happens in, in milliseconds.</summary>
    public const double ReloadGoalMilliseconds = 1.0;

    public const int DefaultFrames = 600;

    public const int DefaultRuns = 5;

    public const int DefaultReloads = 30;

    /// <summary>Steady frames of play and of the menu whose allocations are counted.</summary>
    public const int SteadyFrames = 600;

    private const string BlankScene = "Game Bench Blank";
    private const int WarmUpFrames = 600;
    private const int FramesBetweenReloads = 8;

    /// <summary>Measures and prints a table a goal; 0 when it ran (met or not), 1 when it could not run.</summary>
    public static int Run(TextWriter output, TextWriter errors, int frames, int runs, int reloads)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runs);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(reloads);
        if (!ThreadCpuClock.IsAvailable)
        {
            errors.WriteLine("tilefall: bench game needs the per-thread CPU clock (clock_gettime in libc.so.6), which this system does not offer");
            return 1;
        }

        // A folder of its own, so the bench never touches the player's saved game.
        var dataDir = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Identity = TilefallGame.Identity, DataDir = dataDir, LogToConsole = false, Seed = 1, Title = "Tilefall bench" };
        GameStatics.ResetAll();
        try
        {
            var host = DesktopHost.Open(options, w =>
            {
                TilefallGame.Configure(w);
                w.Scenes.Register(BlankScene, _ => { });
            }, BlankScene, errors);
            if (host is null)
            {
                return 1;
            }

            using (host)
            {
                host.FramePacing = false;
                var play = new LargestLevelPlay(host);
                if (play.Level == 0)
                {
                    errors.WriteLine("tilefall: bench game found no level files in " + host.World.Resources.Root);
                    return 1;
                }

                play.Start();
                for (var i = 0; i < WarmUpFrames; i++)
                {
                    play.BeforeFrame();
                    host.Step();
                }

                var c = CultureInfo.InvariantCulture;
                // The tables are kept until the play is known to have held: a bench whose autoplay failed measured
                // something else than play, so it gives its figures but no verdict, and fails.
                using var report = new StringWriter(c);
                report.WriteLine(string.Format(c, "game bench: Level{0} ({1} tiles), {2} x {3}, vsync off, autoplay restarting the level each time it is played",
                    play.Level, play.Tiles, host.Screen.Width, host.Screen.Height));
                report.WriteLine();
                var frame = FrameGoal(report, host, play, frames, runs);
                report.WriteLine();
                var allocations = play.Failure is null && AllocationGoal(report, host, play);
                report.WriteLine();
                var reload = play.Failure is null && ReloadGoal(report, host, play, reloads, runs);
                report.WriteLine();
                if (play.Failure is { } failure)
                {
                    foreach (var line in report.ToString().Split('\n'))
                    {
                        if (!line.StartsWith("goal", StringComparison.Ordinal))
                        {
                            output.WriteLine(line.TrimEnd('\r'));
                        }
                    }

                    errors.WriteLine("tilefall: bench game: autoplay failed, so the figures above are not of play and no goal is judged: " + failure);
                    return 1;
                }

                output.Write(report.ToString());
                output.WriteLine(string.Format(c, "summary: 1. frame of play {0}; 2. steady frames allocate nothing {1}; 3. reload {2}",
                    Verdict(frame), Verdict(allocations), Verdict(reload)));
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

    private static bool FrameGoal(TextWriter o, DesktopHost host, LargestLevelPlay play, int frames, int runs)
    {
        // The floor takes down the frame of play the game has just drawn, before each of its blocks, so each block
        // of the floor draws what the game's block before it drew: the same meshes, particles and interface.
        var typical = play.StepToTypicalFrame();
        var floor = new RecordedFrameLoop(host.World);
        var reloadsBefore = play.Reloads;
        var renderer = (RaylibRenderer)host.World.Renderer;
        var drawn = new double[frames * runs];
        var triangles = new double[frames * runs];
        var floorDrawn = new double[frames * runs];
        var next = 0;
        var nextFloor = 0;
        var retakes = 0;
        void Game()
        {
            host.Step();
            triangles[next % triangles.Length] = renderer.DrawnTriangles;
            drawn[next++ % drawn.Length] = renderer.DrawnMeshes;
        }

        void Floor()
        {
            floor.Frame();
            floorDrawn[nextFloor++ % floorDrawn.Length] = floor.Meshes + floor.Particles;
        }

        void Retake()
        {
            floor.Dispose();
            floor = new RecordedFrameLoop(host.World);
            retakes++;
        }

        SideBySide.Result result;
        try
        {
            result = SideBySide.Measure(Game, Floor, frames, runs, RenderBench.WarmUpFrames, play.BeforeFrame, Retake);
        }
        finally
        {
            floor.Dispose();
        }

        var c = CultureInfo.InvariantCulture;
        var (gameDraws, floorDraws) = (FrameSamples.Median(drawn), FrameSamples.Median(floorDrawn));
        o.WriteLine(string.Format(c, "1. a frame of play against the bare loop drawing the same frames: the floor took down the game's last frame before each of its {0} blocks (the first from a frame as full as the median, {1}); meshes + particles drawn, median of the measured frames: game {2}, bare {3}",
            retakes, typical, gameDraws, floorDraws));
        o.WriteLine(string.Format(c, "main-thread CPU per frame in ms; {0} runs of {1} frames, game and bare alternating every {2} frames; the level restarted {3} times between measured frames, unmeasured",
            runs, frames, SideBySide.BlockFrames, play.Reloads - reloadsBefore));
        o.WriteLine(string.Format(c, "{0,-4} {1,12} {2,9} {3,12} {4,9} {5,13} {6,10}", "run", "game median", "game p99", "bare median", "bare p99", "median ratio", "p99 ratio"));
        var medianRatios = new double[runs];
        var p99Ratios = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var p = result.Pairs[i];
            medianRatios[i] = p.Ratio;
            p99Ratios[i] = p.Ours.P99Milliseconds / p.Floor.P99Milliseconds;
            o.WriteLine(string.Format(c, "{0,-4} {1,12:F3} {2,9:F3} {3,12:F3} {4,9:F3} {5,13:F3} {6,10:F3}",
                i + 1, p.Ours.MedianMilliseconds, p.Ours.P99Milliseconds, p.Floor.MedianMilliseconds, p.Floor.P99Milliseconds, medianRatios[i], p99Ratios[i]));
        }

        o.WriteLine(string.Format(c, "{0,-4} {1,12:F3} {2,9:F3} {3,12:F3} {4,9:F3} {5,13:F3} {6,10:F3}",
            "med", result.OursMedian, result.OursP99, result.FloorMedian, result.FloorP99, FrameSamples.Median(medianRatios), FrameSamples.Median(p99Ratios)));

        // A level takes longer than a run, so one run sees its full opening board and another its last tiles: the
        // goal is set on all measured frames together, which see whole levels, as the floor's frame stands for.
        var game = Pool(result, ours: true);
        var bare = Pool(result, ours: false);
        var medianRatio = game.MedianMilliseconds / bare.MedianMilliseconds;
        var p99Ratio = game.P99Milliseconds / bare.P99Milliseconds;
        o.WriteLine(string.Format(c, "{0,-4} {1,12:F3} {2,9:F3} {3,12:F3} {4,9:F3} {5,13:F3} {6,10:F3}",
            "all", game.MedianMilliseconds, game.P99Milliseconds, bare.MedianMilliseconds, bare.P99Milliseconds, medianRatio, p99Ratio));
        o.WriteLine(string.Format(c, "triangles drawn, median of the measured frames of the game: {0} (round meshes at their level of detail; the bare loop draws the same)", FrameSamples.Median(triangles)));
        o.WriteLine(string.Format(c, "per mesh or particle drawn (median frame over median draws): game {0:F4} ms, bare {1:F4} ms, ratio {2:F3}",
            game.MedianMilliseconds / Math.Max(1.0, gameDraws), bare.MedianMilliseconds / Math.Max(1.0, floorDraws), game.MedianMilliseconds / Math.Max(1.0, gameDraws) / (bare.MedianMilliseconds / Math.Max(1.0, floorDraws))));
        o.WriteLine(string.Format(c, "game p99 over the bare median: {0:F3}; managed allocations over all measured frames of play: {1} bytes, {2} collections (steady frames: goal 2)",
            game.P99Milliseconds / bare.MedianMilliseconds, result.AllocatedBytes, result.Collections));
        o.WriteLine(string.Format(c, "goal (all frames): median at most {0:F2} x bare: {1} ({2:F3}); p99 at most {3:F2} x bare: {4} ({5:F3})",
            MedianGoal, Verdict(medianRatio <= MedianGoal), medianRatio, P99Goal, Verdict(p99Ratio <= P99Goal), p99Ratio));
        return medianRatio <= MedianGoal && p99Ratio <= P99Goal;
    }

    private static FrameSamples Pool(SideBySide.Result result, bool ours)
    {
        var all = new FrameSamples(result.Frames * result.Pairs.Count);
        var k = 0;
        foreach (var pair in result.Pairs)
        {
            var run = ours ? pair.Ours : pair.Floor;
            for (var i = 0; i < run.Count; i++)
            {
                all.Set(k++, run.At(i));
            }
        }

        return all;
    }

    private static bool AllocationGoal(TextWriter o, DesktopHost host, LargestLevelPlay play)
    {
        var inPlay = play.MeasureSteadyFrames(SteadyFrames);
        play.Leave();
        var menu = LargestLevelPlay.MeasureMenu(host, SteadyFrames);
        var c = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(c, "2. managed allocations of {0} steady frames in the window (a steady frame of play: no move, step, fall, pick-up, sound or load begins or ends in it)", SteadyFrames));
        o.WriteLine(string.Format(c, "{0,-6} {1,8} {2,8} {3,12} {4,12} {5,6}", "scene", "frames", "of all", "bytes", "collections", "goal"));
        o.WriteLine(string.Format(c, "{0,-6} {1,8} {2,8} {3,12} {4,12} {5,6}", "play", inPlay.Frames, inPlay.AllFrames, inPlay.Bytes, inPlay.Collections, Verdict(inPlay.Bytes == 0 && inPlay.Collections == 0)));
        o.WriteLine(string.Format(c, "{0,-6} {1,8} {2,8} {3,12} {4,12} {5,6}", "menu", menu.Frames, menu.AllFrames, menu.Bytes, menu.Collections, Verdict(menu.Bytes == 0 && menu.Collections == 0)));
        o.WriteLine(string.Format(c, "(all {0} frames of play around them: {1} bytes, at moves, pick-ups and bursts)", inPlay.AllFrames, inPlay.AllBytes));
        return inPlay.Frames == SteadyFrames && inPlay.Bytes == 0 && inPlay.Collections == 0 && menu.Bytes == 0 && menu.Collections == 0;
    }

    private static bool ReloadGoal(TextWriter o, DesktopHost host, LargestLevelPlay play, int reloads, int runs)
    {
        var renderer = (RaylibRenderer)host.World.Renderer;
        // Warm-up: the first loads compile the scene's code and fill the caches the later ones reuse.
        for (var i = 0; i < reloads; i++)
        {
            play.TimedReload(FramesBetweenReloads);
        }

        var uploadsBefore = renderer.GpuLoads;
        var c = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(c, "3. loading \"Game\" again (as Next and Restart do) on Level{0}: the load and the first frame, against an ordinary frame of the level taken between reloads", play.Level));
        o.WriteLine(string.Format(c, "main-thread CPU in ms; {0} runs of {1} reloads", runs, reloads));
        o.WriteLine("(extra: the load, plus what the first frame costs above the ordinary one, if anything)");
        o.WriteLine(string.Format(c, "{0,-4} {1,9} {2,13} {3,9} {4,13} {5,11}", "run", "load", "first frame", "ordinary", "load + first", "extra"));
        var extras = new double[runs];
        var loads = new double[runs];
        var firsts = new double[runs];
        var ordinaries = new double[runs];
        var totals = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            var load = new double[reloads];
            var first = new double[reloads];
            var ordinary = new double[reloads];
            var total = new double[reloads];
            var extra = new double[reloads];
            for (var i = 0; i < reloads; i++)
            {
                var t = play.TimedReload(FramesBetweenReloads);
                load[i] = t.Load;
                first[i] = t.First;
                ordinary[i] = t.Ordinary;
                total[i] = t.Load + t.First;
                // What the level change costs beyond the frame that would have run anyway: the build, and whatever
                // the first frame (the board built, drawn and shown) costs above an ordinary frame of the level.
                extra[i] = t.Load + Math.Max(0.0, t.First - t.Ordinary);
            }

            loads[r] = FrameSamples.Median(load);
            firsts[r] = FrameSamples.Median(first);
            ordinaries[r] = FrameSamples.Median(ordinary);
            totals[r] = FrameSamples.Median(total);
            extras[r] = FrameSamples.Median(extra);
            o.WriteLine(string.Format(c, "{0,-4} {1,9:F3} {2,13:F3} {3,9:F3} {4,13:F3} {5,11:F3}", r + 1, loads[r], firsts[r], ordinaries[r], totals[r], extras[r]));
        }

        var uploads = renderer.GpuLoads - uploadsBefore;
        var medianExtra = FrameSamples.Median(extras);
        o.WriteLine(string.Format(c, "{0,-4} {1,9:F3} {2,13:F3} {3,9:F3} {4,13:F3} {5,11:F3}", "med",
            FrameSamples.Median(loads), FrameSamples.Median(firsts), FrameSamples.Median(ordinaries), FrameSamples.Median(totals), medianExtra));
        o.WriteLine(string.Format(c, "GPU uploads (shaders, models, fonts, pictures) during the {0} measured reloads: {1} ({2} since the window opened)", runs * reloads, uploads, renderer.GpuLoads));
        o.WriteLine(string.Format(c, "goal: a reload adds under {0:F1} ms to the frame it happens in: {1} ({2:F3} ms); GPU resources survive the reload: {3}",
            ReloadGoalMilliseconds, Verdict(medianExtra < ReloadGoalMilliseconds), medianExtra, Verdict(uploads == 0)));
        return medianExtra < ReloadGoalMilliseconds && uploads == 0;
    }

    private static string Verdict(bool met) => met ? "met" : "MISSED";
}
