using System.Diagnostics;
using Tilefall.platform.java;
using Engine.Scenes;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.Tests.Support;
using Xunit.Abstractions;

namespace Tilefall.Tests.Soak;

/// <summary>
/// The game plays itself for 100,000 frames in the headless host. Halfway the level counter is set back to
/// 0, so the second half plays the same levels again: each level's start must then look exactly as it did
/// the first time (objects, per-frame components, colliders, tweens, routines) with the managed heap after a
/// full collection within a small bound of the first time's, and nothing is logged as an error once the
/// services are up.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HeadlessSoakTests(ITestOutputHelper output)
{
    private const int Frames = 100_000;
    private const int SecondPassFrom = 50_000;

    // What may grow between two starts of one level: the desktop stand-ins' records of the calls and events
    // sent (about a kilobyte a level) and, once, some 300 KB of the runtime's own; a board or a screen left
    // behind at every level would be several times more.
    private const long HeapSlack = 1024 * 1024;

    // The services' start-up lines, written at error level by design, before the first level.
    private static readonly string[] _startupErrors = ["***********Umeng***********", "Context = null", "Context != null", "初始化广告"];

    [Fact]
    public void HundredThousandFramesOfAutoplayKeepEveryLevelStartAsItWas()
    {
        using var game = new GameWorld();
        var world = game.World;
        var player = AutoPlayer.Install(world, new AutoplayOptions());
        // The log goes to a file, as the program's does, and is not kept in memory, where it would grow.
        var logFile = Path.Combine(game.DataFolder, "soak.log");
        game.Log.OpenFile(logFile);
        game.Log.Capture = false;
        world.Scenes.LoadSceneNow(TilefallGame.StartScene);
        var clock = Stopwatch.StartNew();

        var first = new Dictionary<long, Snapshot>();
        var second = new Dictionary<long, Snapshot>();
        var seenLoad = world.Scenes.LoadCount;
        var sampleAt = -1;
        var wrapped = false;
        var firstLevelFrame = -1;
        for (var frame = 0; frame < Frames; frame++)
        {
            game.Host.Step();
            if (world.Scenes.LoadCount != seenLoad)
            {
                seenLoad = world.Scenes.LoadCount;
                sampleAt = frame + 2;
            }

            if (frame != sampleAt || world.Scenes.ActiveScene.Name != GameScene.Name)
            {
                continue;
            }

            firstLevelFrame = firstLevelFrame < 0 ? frame : firstLevelFrame;
            var level = LevelProgress.Read(world.Store).LevelNumber;
            var snapshot = Snapshot.Take(game, frame, level);
            (wrapped ? second : first).TryAdd(level, snapshot);
            if (!wrapped && frame >= SecondPassFrom)
            {
                // The same levels once more, from the first.
                wrapped = true;
                world.Store.SetInt(LevelFile.CounterKey, 0);
                world.Scenes.LoadSceneNow(GameScene.Name);
            }
        }

        clock.Stop();
        output.WriteLine($"{Frames} frames in {clock.Elapsed.TotalSeconds:F1} s; levels {first.Count} then {second.Count} again; {player.LevelsCompleted} completed");

        Assert.Null(player.Failure);
        Assert.True(wrapped, "the first half did not reach its end");
        Assert.True(second.Count >= 30, $"the second pass started only {second.Count} levels");
        var differ = new List<string>();
        foreach (var (level, again) in second)
        {
            // The first level follows the splash, whose routines are still ending; it is not a like start.
            if (level == 1)
            {
                continue;
            }

            var before = first[level];
            if (!before.SameScene(again) || again.Heap - before.Heap >= HeapSlack)
            {
                differ.Add($"Level{level}:\n  {before}\n  {again}");
            }
        }

        Assert.True(differ.Count == 0, string.Join("\n", differ));

        var last = second.Values.MaxBy(s => s.Frame)!;
        output.WriteLine($"heap at the start of Level{last.Level}: {first[last.Level].Heap} bytes at frame {first[last.Level].Frame}, {last.Heap} at frame {last.Frame}");

        var errors = File.ReadAllLines(logFile).Where(l => l.Contains("[error] ", StringComparison.Ordinal)).ToList();
        Assert.All(errors, e => Assert.Contains(_startupErrors, s => e.Contains("[error] " + s, StringComparison.Ordinal)));
        Assert.InRange(errors.Count, 0, 12);
    }

    /// <summary>What a level's start looks like: its counts, and the managed heap after a full collection.</summary>
    private sealed record Snapshot(int Frame, long Level, int Objects, int FrameComponents, int Colliders, int Tweens, int Routines, long Heap)
    {
        public static Snapshot Take(GameWorld game, int frame, long level)
        {
            var world = game.World;
            var objects = 0;
            foreach (var scene in (Scene[])[world.Scenes.ActiveScene, world.Survivors])
            {
                foreach (var root in scene.Roots)
                {
                    // An interstitial the ad pacing put up at this level's start, and not at the other's.
                    if (root.Name is not (AdPlaceholders.InterstitialName or AdPlaceholders.RewardedName))
                    {
                        objects += Count(root.Transform);
                    }
                }
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return new Snapshot(frame, level, objects, world.FrameComponentCount, world.Physics.ColliderCount, world.Tweens.Count, world.Routines.Count, GC.GetTotalMemory(forceFullCollection: true));
        }

        public bool SameScene(Snapshot other) =>
            (Objects, FrameComponents, Colliders, Tweens, Routines) == (other.Objects, other.FrameComponents, other.Colliders, other.Tweens, other.Routines);

        private static int Count(Transform transform)
        {
            var n = 1;
            for (var i = 0; i < transform.ChildCount; i++)
            {
                n += Count(transform.GetChild(i));
            }

            return n;
        }
    }
}
