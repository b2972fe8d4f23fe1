using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;

namespace Tilefall.Bench;

/// <summary>
/// The game itself in the headless host: the largest shipped level played by the autoplayer, frame by frame,
/// and the game scene loaded again and again. Prints the median frame cost, the managed bytes allocated per
/// steady frame (a frame in which no move, step, fall, pick-up or removal begins or ends; the goal is none),
/// and the median time of a reload: the scene's build and its first frame, in which the board is built.
/// </summary>
public static class GameBench
{
    private const float Step = 1f / 60f;
    private const int MaxFrames = 60 * 120;
    private const int WarmUpRounds = 6;

    public static int Run(TextWriter output, int reloads)
    {
        ArgumentNullException.ThrowIfNull(output);
        var r = Measure(reloads);
        if (r.Failure is not null)
        {
            output.WriteLine("game: autoplay failed: " + r.Failure);
            return 1;
        }

        output.WriteLine($"game: Level{r.Level} ({r.Tiles} tiles) played by autoplay in {r.Moves} moves, {r.Frames} frames");
        output.WriteLine($"  median frame   {r.MedianFrameMicroseconds,9:F2} us (p99 {r.P99FrameMicroseconds:F2} us)");
        output.WriteLine($"  steady frames  {r.SteadyFrames,9} of {r.Frames}: {r.SteadyBytesPerFrame:F2} bytes/frame ({r.SteadyBytes} bytes in all)");
        output.WriteLine($"  all frames     {r.TotalBytes / (double)Math.Max(1, r.Frames),9:F2} bytes/frame ({r.TotalBytes} bytes in all, at moves and removals)");
        output.WriteLine($"  reload Game    {r.MedianReloadMicroseconds,9:F2} us median over {reloads} (build and first frame; {r.MedianReloadTwoFramesMicroseconds:F2} us with the second, when the tiles start)");
        return 0;
    }

    /// <summary>Plays the largest level twice (the first warms up) and reloads the scene; times when asked.</summary>
    public static GameResult Measure(int reloads = 50)
    {
        GameStatics.ResetAll();
        try
        {
            var log = new Log(null);
            var world = new World(log, seed: 1, resources: new ResourceLoader(new HostOptions().ResourcesDir, log));
            GamePlatform.Bind(world);
            using var host = new HeadlessHost(world, Step);
            TilefallGame.Configure(world);
            var (level, tiles) = LargestLevel(world);
            if (level == 0)
            {
                return new GameResult { Failure = "no level files in " + world.Resources.Root };
            }

            Play(world, level, out _);
            var result = Play(world, level, out var play);
            result = result with { Level = level, Tiles = tiles };
            if (result.Failure is not null)
            {
                return result;
            }

            // Untimed rounds first, with pauses: the runtime compiles hot code in stages (instrumented, then
            // optimised from what it saw) on a background thread, and the timed rounds are to see the last stage.
            for (var round = 0; round < WarmUpRounds; round++)
            {
                for (var i = 0; i < Math.Max(reloads, 150); i++)
                {
                    world.Store.SetInt(LevelFile.CounterKey, level - 1);
                    world.Scenes.LoadSceneNow(GameScene.Name);
                    world.RunFrame(Step);
                    world.RunFrame(Step);
                }

                Thread.Sleep(150);
            }

            var once = new double[reloads];
            var twice = new double[reloads];
            var toMicro = 1_000_000.0 / Stopwatch.Frequency;
            for (var i = 0; i < reloads; i++)
            {
                world.Store.SetInt(LevelFile.CounterKey, level - 1);
                var t0 = Stopwatch.GetTimestamp();
                world.Scenes.LoadSceneNow(GameScene.Name);
                world.RunFrame(Step);
                var t1 = Stopwatch.GetTimestamp();
                world.RunFrame(Step);
                var t2 = Stopwatch.GetTimestamp();
                once[i] = (t1 - t0) * toMicro;
                twice[i] = (t2 - t0) * toMicro;
            }

            world.Scenes.LoadSceneNow(GameScene.Name);
            return result with
            {
                MedianReloadMicroseconds = Median(once),
                MedianReloadTwoFramesMicroseconds = Median(twice),
            };
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    /// <summary>The shipped level with the most tiles, and how many.</summary>
    public static (int Level, int Tiles) LargestLevel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var best = (Level: 0, Tiles: 0);
        for (var n = 1; world.Resources.LoadText(LevelFile.ResourceName(n)) is { } text; n++)
        {
            var rows = LevelFile.Parse(text, out _)?.level;
            var count = 0;
            foreach (var row in rows ?? [])
            {
                foreach (var c in row)
                {
                    count += c is '0' or '1' ? 1 : 0;
                }
            }

            if (count > best.Tiles)
            {
                best = (n, count);
            }
        }

        return best;
    }

    private static GameResult Play(World world, int level, out AutoPlayer player)
    {
        world.Store.SetInt(LevelFile.CounterKey, level - 1);
        var old = world.FindObjectOfType<AutoPlayer>();
        if (old is not null)
        {
            world.DestroyImmediate(old.SceneObject);
        }

        player = AutoPlayer.Install(world, new AutoplayOptions(Levels: 1));
        var overlay = (InputOverlay)world.Input.Backend!;
        world.Scenes.LoadSceneNow(GameScene.Name);
        var samples = new List<double>(MaxFrames);
        var toMicro = 1_000_000.0 / Stopwatch.Frequency;
        long total = 0, steadyBytes = 0;
        var steadyFrames = 0;
        var frames = 0;
        samples.Clear();
        while (!player.Finished && frames < MaxFrames)
        {
            var before = Snapshot(world, overlay);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.RunFrame(Step);
            var t1 = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            samples.Add((t1 - t0) * toMicro);
            frames++;
            total += bytes;
            // The level's first frames build and start the board: they are its load, not its steady play.
            if (frames > 3 && before == Snapshot(world, overlay))
            {
                steadyFrames++;
                steadyBytes += bytes;
            }
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var failure = player.Failure ?? (player.Finished ? null : $"Level{level} was not finished within {MaxFrames} frames");
        return new GameResult(
            level,
            0,
            player.LevelsCompleted > 0 ? Moves(world, level) : 0,
            frames,
            sorted.Length > 0 ? sorted[sorted.Length / 2] : 0,
            sorted.Length > 0 ? sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))] : 0,
            total,
            steadyFrames,
            steadyBytes,
            steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0,
            0,
            0,
            failure);
    }

    // What changes when something begins or ends: a key, a sound, a tween, a routine, a drawn or burst object, a step, a load.
    internal static (int, int, int, int, int, int, bool, int) Snapshot(World world, InputOverlay overlay) =>
        (overlay.ChangeCount,
         world.Audio.PlayingCount,
         world.Tweens.Count,
         world.Routines.Count,
         world.Render.Objects.Meshes.Count,
         world.Render.Objects.Particles.Count,
         GameManager._gameManager?.Players?.SceneObject.GetComponent<PlayerMover>()?.isMoving ?? false,
         world.Scenes.LoadCount);

    private static int Moves(World world, int level)
    {
        var rows = LevelFile.Parse(world.Resources.LoadText(LevelFile.ResourceName(level)), out _)?.level;
        return rows is null ? 0 : new LevelSolver(rows).Solve().Moves.Count;
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy.Length > 0 ? copy[copy.Length / 2] : 0;
    }

    /// <summary>What one measurement found.</summary>
    public readonly record struct GameResult(
        int Level,
        int Tiles,
        int Moves,
        int Frames,
        double MedianFrameMicroseconds,
        double P99FrameMicroseconds,
        long TotalBytes,
        int SteadyFrames,
        long SteadyBytes,
        double SteadyBytesPerFrame,
        double MedianReloadMicroseconds,
        double MedianReloadTwoFramesMicroseconds,
        string? Failure);
}
