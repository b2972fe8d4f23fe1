using Engine.Core;
using Engine.Desktop;
using Tilefall.Bench.Floors;
using Engine.Input;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.scenes;

namespace Tilefall.Bench;

/// <summary>
/// The largest shipped level in play by autoplay in a window, started again (outside the frames a bench
/// measures) each time it has been played, so that every frame stepped after <see cref="BeforeFrame"/> is a
/// frame of play. The benches of the game in its window and their tests share it.
/// </summary>
public sealed class LargestLevelPlay
{
    private readonly DesktopHost _host;
    private readonly World _world;
    private readonly InputOverlay _overlay;
    private AutoPlayer _player;
    private int _completed;

    /// <summary>Finds the largest level and puts an autoplayer, and a player's settings, into the host's world.</summary>
    public LargestLevelPlay(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _world = host.World;
        (Level, Tiles) = GameBench.LargestLevel(_world);
        var store = _world.Store;
        store.SetString("Concent", "true");
        store.SetInt("Setting", 1);
        store.SetFloat("Sound", 1f);
        store.SetInt("Vibration", 1);
        _player = AutoPlayer.Install(_world, new AutoplayOptions(Levels: 0));
        _overlay = (InputOverlay)_world.Input.Backend!;
    }

    public int Level { get; }

    public int Tiles { get; }

    public int Reloads { get; private set; }

    /// <summary>The first failure autoplay reported on its own (not one the bench caused by leaving mid-move); null while none.</summary>
    public string? Failure { get; private set; }

    /// <summary>Frames since the level was last loaded.</summary>
    public int FramesSinceLoad { get; private set; }

    /// <summary>Loads the level and runs its first frame.</summary>
    public void Start() => Restart();

    /// <summary>Before a frame of play: starts the level again once it has been played (or autoplay stopped).</summary>
    public void BeforeFrame()
    {
        FramesSinceLoad++;
        if (_player.Finished || _player.LevelsCompleted != _completed || _world.Scenes.ActiveScene.Name != GameScene.Name)
        {
            Restart();
        }
    }

    /// <summary>
    /// Plays the level through once, noting what each frame of play drew, then plays on to a frame that draws
    /// as many meshes and particles as the median frame of play and has a gem's burst in the air: the frame
    /// the floor draws. Returns the median count.
    /// </summary>
    public int StepToTypicalFrame()
    {
        var drawn = new List<double>();
        var renderer = (RaylibRenderer)_world.Renderer;
        Restart();
        while (_player.LevelsCompleted == _completed && !_player.Finished && drawn.Count < 60 * 120)
        {
            _host.Step();
            drawn.Add(renderer.DrawnMeshes);
        }

        var median = (int)FrameSamples.Median(drawn);
        var tolerance = Math.Max(2, median / 50);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < 60 * 120; i++)
            {
                BeforeFrame();
                _host.Step();
                var near = Math.Abs(renderer.DrawnMeshes - median) <= tolerance;
                // A burst is not always live at the median count; the second pass takes the count alone.
                if (FramesSinceLoad > 3 && near && (pass == 1 || AliveParticles() > 0) && _player.LevelsCompleted == _completed)
                {
                    return median;
                }
            }
        }

        return median;
    }

    /// <summary>Takes autoplay off the level before the bench leaves it for another scene; the next frame of play starts it again.</summary>
    public void Leave()
    {
        _world.DestroyImmediate(_player.SceneObject);
        _player = AutoPlayer.Install(_world, new AutoplayOptions(Levels: 0));
        _completed = -1;
    }

    /// <summary>Plays until <paramref name="steady"/> steady frames were counted; returns their allocations and those of all.</summary>
    public FrameAllocations MeasureSteadyFrames(int steady)
    {
        long bytes = 0, all = 0;
        int collections = 0, counted = 0, frames = 0;
        while (counted < steady && frames < steady * 50)
        {
            BeforeFrame();
            var snapshot = GameBench.Snapshot(_world, _overlay);
            var loads = Reloads;
            var completed = _player.LevelsCompleted;
            var gc = Collections();
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            var gcs = Collections() - gc;
            frames++;
            all += used;
            // The level's first frames build and start the board: they are its load, not its steady play.
            // So is the frame in which autoplay finishes the level (and notes it in the log): the level's end.
            if (loads == Reloads && completed == _player.LevelsCompleted && FramesSinceLoad > 3 && snapshot == GameBench.Snapshot(_world, _overlay))
            {
                counted++;
                bytes += used;
                collections += gcs;
            }
        }

        return new FrameAllocations(counted, frames, bytes, collections, all);
    }

    /// <summary>
    /// Plays <paramref name="between"/> frames, times the last of them as an ordinary frame, then loads the
    /// level again and times the load and its first frame.
    /// </summary>
    public ReloadTiming TimedReload(int between)
    {
        for (var i = 0; i < between; i++)
        {
            BeforeFrame();
            _host.Step();
        }

        BeforeFrame();
        var t0 = ThreadCpuClock.Nanoseconds();
        _host.Step();
        var t1 = ThreadCpuClock.Nanoseconds();
        _world.Store.SetInt(LevelFile.CounterKey, Level - 1);
        var t2 = ThreadCpuClock.Nanoseconds();
        _world.Scenes.LoadSceneNow(GameScene.Name);
        var t3 = ThreadCpuClock.Nanoseconds();
        _host.Step();
        var t4 = ThreadCpuClock.Nanoseconds();
        Reloads++;
        FramesSinceLoad = 1;
        if (_player.Finished)
        {
            // A reload in the middle of a move stops the autoplayer, as it should; this one was ours.
            Replace();
        }

        _completed = _player.LevelsCompleted;
        return new ReloadTiming((t3 - t2) / 1e6, (t4 - t3) / 1e6, (t1 - t0) / 1e6);
    }

    /// <summary>Opens the main menu, lets it settle, and counts the allocations of <paramref name="frames"/> frames of it at rest.</summary>
    public static FrameAllocations MeasureMenu(DesktopHost host, int frames)
    {
        var world = host.World;
        world.Store.SetString("Concent", "true");
        world.Scenes.LoadSceneNow(MenuScene.Name);
        // The menu's panels come in and settle first; what is counted is the menu at rest, its Play button breathing.
        host.Step(180);
        long bytes = 0;
        var collections = 0;
        for (var i = 0; i < frames; i++)
        {
            var gc = Collections();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            collections += Collections() - gc;
        }

        return new FrameAllocations(frames, frames, bytes, collections, bytes);
    }

    private void Restart()
    {
        if (_player.Finished)
        {
            Failure ??= _player.Failure;
            Replace();
        }

        _world.Store.SetInt(LevelFile.CounterKey, Level - 1);
        _world.Scenes.LoadSceneNow(GameScene.Name);
        // The load's own frame, in which the board is built, is not a frame of play: it runs here, unmeasured.
        _host.Step();
        Reloads++;
        FramesSinceLoad = 1;
        if (_player.Finished)
        {
            // A reload in the middle of a move stops the autoplayer, as it should; this one was ours.
            Replace();
        }

        _completed = _player.LevelsCompleted;
    }

    private void Replace()
    {
        _world.DestroyImmediate(_player.SceneObject);
        _player = AutoPlayer.Install(_world, new AutoplayOptions(Levels: 0));
    }

    private int AliveParticles()
    {
        var effects = _world.Render.Objects.Particles;
        var alive = 0;
        for (var i = 0; i < effects.Count; i++)
        {
            alive += effects[i].AliveCount;
        }

        return alive;
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
