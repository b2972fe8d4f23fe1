/*
 * Measures generated boards of rising size against their floors, then prints one row a board and a
 * line of verdicts. Run hands each chosen board to MeasureBoard, which first takes the figures
 * that need no window (verify, read, bare reload) and then opens the game on a temporary copy of
 * the resources in which the generated board is level 1. In the window the order matters: the
 * level loads and settles, the floor is made from that standing frame, the two are compared, and
 * only then is the level reloaded repeatedly. A missed goal is printed but leaves the return value
 * at 0; Run returns 1 when the thread clock or the window is not to be had.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Engine.Storage;
using Tilefall.Bench.Floors;
using Tilefall.Cli;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.scenes;

namespace Tilefall.Bench;

/// <summary>
/// How the game grows with its board: for generated boards of about 60, 250, 1,000 and 4,096 tiles, a frame
/// of the standing board in the window against <see cref="RecordedFrameLoop"/> drawing the same frame
/// straight; reloading the level (the load and what its first three frames cost above an ordinary one) against a
/// bare scene of as many tile objects, with the gen-2 collections of all reloads; and <c>levels verify</c>
/// of the board against reading it. Work that grows with what is on screen and with the board, not with
/// its square, keeps each row's ratio flat down the table.
/// </summary>
public static class ScaleBench
{
    /// <summary>
    /// Must stay in ascending order: Run takes its first row as the smallest board and its last as
    /// the largest. These are also the only sizes that --tiles accepts.
    /// </summary>
    public static readonly int[] DefaultSizes = [60, 250, 1000, LevelGenerator.LargestBoard];

    public const int Seed = 11;

    /// <summary>
    /// Judged on the largest measured board alone: with a floor of 2 ms its frame may cost up to
    /// 2.6 ms.
    /// </summary>
    public const double FrameGoal = 1.3;

    /// <summary>The largest board's frame may cost at most this many times the smallest's.</summary>
    public const double GrowthGoal = 10.0;

    /// <summary>
    /// The largest board's reload must stay below this, and no measured board may have had a gen-2
    /// collection.
    /// </summary>
    public const double ReloadGoalMilliseconds = 5.0;

    /// <summary>
    /// The largest board's median must stay below this, and its result must also be exact in each
    /// run.
    /// </summary>
    public const double VerifyGoalMilliseconds = 1000.0;

    /// <summary>
    /// The window opens on this empty scene, which leaves room to write the settings before the
    /// game's scene first loads.
    /// </summary>
    private const string BlankScene = "Scale Bench Blank";
    private const int SettleFrames = 240;
    /// <summary>
    /// Stepped before each timed ordinary frame. With the three settling frames of the round
    /// before, that frame is the eighth after a load, clear of the frames counted as the load's
    /// cost.
    /// </summary>
    private const int FramesBetweenReloads = 4;

    // Frames after a load counted in its cost.
    private const int SettlingFrames = 3;

    public static Command BuildCommand(TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("scale", "Frame, reload and verify for generated boards of about 60, 250, 1000 and 4096 tiles, each against its floor; the frame and the reload in the window.");
        var frames = Program.Positive(new Option<int?>("--frames") { Description = "Measured frames a run (default 200)." });
        var runs = Program.Positive(new Option<int?>("--runs") { Description = "Runs of each measurement (default 3)." });
        var reloads = Program.Positive(new Option<int?>("--reloads") { Description = "Timed reloads a board (default 20)." });
        var tiles = new Option<int[]>("--tiles") { Description = "Only the boards of these sizes, from 60, 250, 1000 and 4096 (default all); the goals are judged on the largest and smallest measured.", AllowMultipleArgumentsPerToken = true };
        // A size has to match exactly, so 100 is an error. Run skips what is not in DefaultSizes,
        // and a list with no match would leave it no rows to judge.
        tiles.Validators.Add(result =>
        {
            foreach (var size in result.GetValueOrDefault<int[]>() ?? [])
            {
                if (Array.IndexOf(DefaultSizes, size) < 0)
                {
                    result.AddError($"--tiles takes {string.Join(", ", DefaultSizes)} (got {size})");
                }
            }
        });
        command.Options.Add(frames);
        command.Options.Add(runs);
        command.Options.Add(reloads);
        command.Options.Add(tiles);
        // An absent or empty --tiles becomes null, which Run takes as all sizes.
        command.SetAction(parse => Run(stdout, stderr, parse.GetValue(frames) ?? 200, parse.GetValue(runs) ?? 3, parse.GetValue(reloads) ?? 20, parse.GetValue(tiles) is { Length: > 0 } chosen ? chosen : null));
        return command;
    }

    /// <summary>
    /// When sizes is given it must name at least one of DefaultSizes, because the verdicts read the
    /// first and last rows.
    /// </summary>
    public static int Run(TextWriter output, TextWriter errors, int frames, int runs, int reloads, int[]? sizes = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (!ThreadCpuClock.IsAvailable)
        {
            errors.WriteLine("tilefall: bench scale needs the per-thread CPU clock (clock_gettime in libc.so.6), which this system does not offer");
            return 1;
        }

        var c = CultureInfo.InvariantCulture;
        var rows = new List<Row>();
        // Walks DefaultSizes and not the caller's list, so rows come out ascending and without
        // repeats: --tiles 4096 60 60 gives 60, then 4096.
        foreach (var size in DefaultSizes)
        {
            if (sizes is not null && Array.IndexOf(sizes, size) < 0)
            {
                continue;
            }

            var board = LevelGenerator.GenerateBoard(size, Seed);
            var row = MeasureBoard(board, size, frames, runs, reloads, errors);
            // One board that can't be measured ends the whole bench, and the table is not printed
            // for the boards before it.
            if (row is null)
            {
                return 1;
            }

            rows.Add(row.Value);
            // A board's row as soon as it is measured: the largest takes minutes in a software-drawn window.
            errors.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench scale: {0} tiles measured: frame {1:F3} ms, floor {2:F3} ms", size, row.Value.Frame, row.Value.FrameFloor));
        }

        output.WriteLine(string.Format(c, "scale bench: generated boards (seed {0}), main-thread CPU in ms, medians; window frames with vsync off", Seed));
        // The column widths here must match those of the row format below, or the headings drift
        // off their figures.
        output.WriteLine(string.Format(c, "{0,6} {1,9} {2,9} {3,7} {4,9} {5,9} {6,9} {7,5} {8,10} {9,9} {10,7} {11,6}",
            "tiles", "frame", "floor", "ratio", "reload", "bare", "ordinary", "gen2", "verify", "read", "exact", "draws"));
        foreach (var r in rows)
        {
            output.WriteLine(string.Format(c, "{0,6} {1,9:F3} {2,9:F3} {3,7:F2} {4,9:F3} {5,9:F3} {6,9:F3} {7,5} {8,10:F1} {9,9:F3} {10,7} {11,6}",
                r.Tiles, r.Frame, r.FrameFloor, r.Frame / r.FrameFloor, r.Reload, r.ReloadFloor, r.Ordinary, r.Gen2, r.Verify, r.VerifyFloor, r.Exact ? "yes" : "no", r.Draws));
        }

        // With a single size chosen both are the same row, so growth is 1 and its goal is met.
        var largest = rows[^1];
        var smallest = rows[0];
        var growth = largest.Frame / smallest.Frame;
        var frameMet = largest.Frame <= FrameGoal * largest.FrameFloor;
        var growthMet = growth <= GrowthGoal;
        // The time is judged on the largest board, but one gen-2 collection on any measured board
        // misses the goal.
        var reloadMet = largest.Reload < ReloadGoalMilliseconds && rows.TrueForAll(r => r.Gen2 == 0);
        var verifyMet = largest.Exact && largest.Verify < VerifyGoalMilliseconds;
        output.WriteLine("(reload: the load plus what its first three frames cost above an ordinary frame; bare: tearing down and building as many bare tile objects; verify: levels verify of the board; read: reading it into the solver)");
        output.WriteLine(string.Format(c, "goals at {0} tiles: frame at most {1:F1} x its floor: {2} ({3:F2}); at most {4:F0} x the {5}-tile frame: {6} ({7:F2}); reload under {8:F0} ms with no gen-2 collection: {9} ({10:F3} ms); verify exact under {11:F0} ms: {12} ({13:F1} ms, {14})",
            largest.Tiles, FrameGoal, Verdict(frameMet), largest.Frame / largest.FrameFloor, GrowthGoal, smallest.Tiles, Verdict(growthMet), growth,
            ReloadGoalMilliseconds, Verdict(reloadMet), largest.Reload, VerifyGoalMilliseconds, Verdict(verifyMet), largest.Verify, largest.Exact ? "exact" : "bounds"));
        return 0;
    }

    /// <summary>
    /// Returns null when the window could not be opened; the temporary folders are cleaned up
    /// either way. The runs count also sets the samples of verify and read, and reloads those of
    /// the bare reload.
    /// </summary>
    private static Row? MeasureBoard(string[] board, int tiles, int frames, int runs, int reloads, TextWriter errors)
    {
        var (verify, exact) = Verify(board, runs);
        var verifyFloor = ReadBoard(board, runs);
        var reloadFloor = BareReload(tiles, reloads);
        var resources = Path.Combine(Path.GetTempPath(), "tilefall-scale-" + Guid.NewGuid().ToString("N"));
        // A sibling of the resources folder, not a child, so each of the two is deleted on its
        // own.
        var dataDir = resources + "-data";
        try
        {
            // The copy leaves out the shipped level files, and the generated board is then written
            // under level 1's name. The installed resources are only read.
            CopyResources(new HostOptions().ResourcesDir, resources);
            var text = JsonRecords.ToJson(new levelDetails { level = board }, LevelJson.Default.levelDetails);
            File.WriteAllText(Path.Combine(resources, LevelFile.ResourceName(1) + ".json"), text);
            var options = new HostOptions
            {
                Identity = TilefallGame.Identity,
                DataDir = dataDir,
                ResourcesDir = resources,
                LogToConsole = false,
                Seed = 1,
                Title = "Tilefall scale bench",
            };
            // Static state belongs to the process and outlives a host, so it is reset before the
            // game starts and again in the finally block; otherwise one board could carry over
            // into the next.
            GameStatics.ResetAll();
            var host = DesktopHost.Open(options, w =>
            {
                TilefallGame.Configure(w);
                w.Scenes.Register(BlankScene, _ => { });
            }, BlankScene, errors);
            if (host is null)
            {
                return null;
            }

            using (host)
            {
                host.FramePacing = false;
                var world = host.World;
                // Stored before LoadLevel, so that the game's scene finds these values when it
                // starts.
                world.Store.SetString("Concent", "true");
                world.Store.SetInt("Setting", 1);
                LoadLevel(world);
                host.Step(SettleFrames);
                var renderer = (RaylibRenderer)world.Renderer;
                // Made only after the board has settled, since it draws what the world shows at
                // this point. The draw count is read here too, so it describes the same standing
                // frame.
                using var floor = new RecordedFrameLoop(world);
                var draws = renderer.DrawnMeshes;
                var result = SideBySide.Measure(host.Step, floor.Frame, frames, runs, 60);
                // Comes last because it replaces the scene that the floor was made from.
                var (reload, ordinary, gen2) = Reload(host, reloads);
                return new Row(tiles, result.OursMedian, result.FloorMedian, reload, reloadFloor, ordinary, gen2, verify, verifyFloor, exact, (int)draws);
            }
        }
        finally
        {
            // The host's using block lies inside the try, so the window has closed before the
            // statics are reset and the folders deleted.
            GameStatics.ResetAll();
            Delete(resources);
            Delete(dataDir);
        }
    }

    private static void LoadLevel(World world)
    {
        // The counter holds the number before the level to play, so 0 starts level 1, the
        // generated board.
        world.Store.SetInt(LevelFile.CounterKey, 0);
        world.Scenes.LoadSceneNow(GameScene.Name);
    }

    // The load and its first frames, against the ordinary frame just before; gen-2 collections over all of them.
    private static (double Reload, double Ordinary, int Gen2) Reload(DesktopHost host, int reloads)
    {
        var extra = new double[reloads];
        var ordinary = new double[reloads];
        // Five untimed reloads let the JIT meet the load path first. They run before the
        // collection count is taken, so their collections are left out.
        for (var i = 0; i < 5; i++)
        {
            LoadLevel(host.World);
            host.Step(FramesBetweenReloads);
        }

        // The baseline for the whole loop: the difference returned at the end covers the ordinary
        // frames as well as the loads.
        var gen2 = GC.CollectionCount(2);
        for (var i = 0; i < reloads; i++)
        {
            host.Step(FramesBetweenReloads);
            var t0 = ThreadCpuClock.Nanoseconds();
            // One frame of the standing board, timed alone as the measure the settling frames are
            // compared with.
            host.Step();
            var t1 = ThreadCpuClock.Nanoseconds();
            LoadLevel(host.World);
            var t2 = ThreadCpuClock.Nanoseconds();
            ordinary[i] = (t1 - t0) / 1e6;
            extra[i] = (t2 - t1) / 1e6;

            // The board is drawn in the first frame and its parts start in the next: the frames a level change
            // slows are the first few, each counted for what it costs above the ordinary frame.
            for (var f = 0; f < SettlingFrames; f++)
            {
                var a = ThreadCpuClock.Nanoseconds();
                host.Step();
                // Adds only the excess over the ordinary frame, and a quicker frame counts as 0,
                // not as a saving. With an ordinary frame of 2 ms, a load of 1.5 ms and frames of
                // 4, 2.5 and 1.8 ms, the reload costs 1.5 + 2 + 0.5 + 0 = 4 ms.
                extra[i] += Math.Max(0, ((ThreadCpuClock.Nanoseconds() - a) / 1e6) - ordinary[i]);
            }
        }

        // The two medians are taken separately, so they may come from different rounds.
        return (FrameSamples.Median(extra), FrameSamples.Median(ordinary), GC.CollectionCount(2) - gen2);
    }

    // The floor of a reload: tearing down and building as many objects as the board has tiles, each with a
    // collider and a frame hook, and one frame over them, in the engine alone.
    private static double BareReload(int tiles, int reloads)
    {
        var world = new World(new Log(null), seed: 1);
        using var host = new HeadlessHost(world);
        world.Scenes.Register("Board", scene =>
        {
            // The side of the smallest square grid that holds all the tiles. For 60 tiles it is 8:
            // seven full rows and a last one of four.
            var side = (int)MathF.Ceiling(MathF.Sqrt(tiles));
            for (var i = 0; i < tiles; i++)
            {
                var tile = scene.CreateObject("Tile");
                tile.Transform.Position = new Vector3(i % side, 0f, i / side);
                tile.AddComponent<BoxCollider>().IsTrigger = true;
                tile.AddComponent<EngineLoopBench.Drift>();
            }
        });
        // Untimed loads to warm up. The first has no earlier board to tear down, so it would not
        // be a full reload in any case.
        for (var i = 0; i < 10; i++)
        {
            world.Scenes.LoadSceneNow("Board");
            host.Step(2);
        }

        var samples = new double[reloads];
        for (var i = 0; i < reloads; i++)
        {
            // Loading tears down the board before and builds the next. The single frame after it
            // is counted whole, with no ordinary frame subtracted.
            var t0 = ThreadCpuClock.Nanoseconds();
            world.Scenes.LoadSceneNow("Board");
            world.RunFrame(1f / 60f);
            samples[i] = (ThreadCpuClock.Nanoseconds() - t0) / 1e6;
        }

        return FrameSamples.Median(samples);
    }

    /// <summary>
    /// The board is turned into JSON once, outside the timing, so a sample covers just the check of
    /// that text. The work limits are those of LevelsCommand.
    /// </summary>
    private static (double Milliseconds, bool Exact) Verify(string[] board, int runs)
    {
        var text = JsonRecords.ToJson(new levelDetails { level = board }, LevelJson.Default.levelDetails);
        var samples = new double[runs];
        var exact = true;
        for (var i = 0; i < runs; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var check = LevelCheck.Run("Level1.json", text, LevelsCommand.VerifyWorkLimit, LevelsCommand.VerifyBoardWork);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // One run that is not both Ok and exact makes the answer false for all of them. A null
            // check or a null Measure fails the pattern and counts as not exact.
            exact &= check is { Ok: true, Measure.Exact: true };
        }

        return (FrameSamples.Median(samples), exact);
    }

    /// <summary>
    /// The floor for Verify: it parses the same JSON and constructs a solver from the rows, but
    /// asks it for no solution.
    /// </summary>
    private static double ReadBoard(string[] board, int runs)
    {
        var text = JsonRecords.ToJson(new levelDetails { level = board }, LevelJson.Default.levelDetails);
        var samples = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var rows = LevelFile.Parse(text, out _)!.level!;
            // Gives the new solver a use, so that building it can't be treated as dead work.
            GC.KeepAlive(new LevelSolver(rows));
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        return FrameSamples.Median(samples);
    }

    private static void CopyResources(string from, string to)
    {
        // Folders come first because File.Copy does not create the one it writes into.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        // Covers a source without subfolders, where the loop above creates nothing. It does
        // nothing if the folder already exists.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            // Matches by name in any folder, with case counted: Level12.json and Level12.txt are
            // left out, while Level12.png is copied.
            if (name.StartsWith("Level", StringComparison.Ordinal) && (name.EndsWith(".json", StringComparison.Ordinal) || name.EndsWith(".txt", StringComparison.Ordinal)))
            {
                continue;
            }

            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// Cleans up as far as it can. A folder that was never created is passed over, and an
    /// IOException is swallowed so that a file still in use neither loses the measured row nor
    /// hides an earlier exception.
    /// </summary>
    private static void Delete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// Times are medians in milliseconds. Reload is the load plus the excess of its settling
    /// frames, Gen2 counts collections over all timed rounds, and Draws is the settled frame's mesh
    /// count. Most fields are doubles set by position, so a new one must be placed with care in
    /// MeasureBoard too.
    /// </summary>
    private readonly record struct Row(int Tiles, double Frame, double FrameFloor, double Reload, double ReloadFloor, double Ordinary, int Gen2, double Verify, double VerifyFloor, bool Exact, int Draws);
}
