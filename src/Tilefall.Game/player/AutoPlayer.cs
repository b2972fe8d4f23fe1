using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.platform.java;

namespace Tilefall.player;

/// <summary>
/// Plays the levels by itself, for players who want to watch and for tests of the whole game: at each level
/// start it asks the solver for a path and presses the arrow keys for it into the input overlay, one move at a
/// time, so every move takes the same road as a player's (the input axes, the player's rules, the mover, the
/// step ray). A press lasts one frame; the next waits until the step has ended on the tile it aimed at. It lives
/// on an object that survives the reload of each level.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Time the board gets to settle (built, the player on its start tile) before the first move.</summary>
    public float m_SettleSeconds = 0.6f;

    /// <summary>Longest time one move may take before the autoplayer gives up.</summary>
    public float m_MoveTimeout = 3f;

    /// <summary>Longest wait for the level-complete panel, and for the next level once Next is tapped.</summary>
    public float m_NextLevelTimeout = 8f;

    /// <summary>Time the level-complete panel gets to come in before its Next button is tapped.</summary>
    public float m_PanelSettleSeconds = 0.5f;

    /// <summary>The object that carries the level-complete panel's Next button.</summary>
    public const string NextButtonName = "Next";

    public InputOverlay? m_Input;

    public AutoplayOptions m_Options = new();

    /// <summary>Levels completed so far.</summary>
    public int LevelsCompleted { get; private set; }

    /// <summary>True once it has stopped: its levels are played, no level is left, or it failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>Why it stopped early; null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Puts an autoplayer in a world, over its input, surviving every scene load.</summary>
    public static AutoPlayer Install(World world, AutoplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        // A second autoplayer in the same world presses into the overlay the first one put there.
        var overlay = world.Input.Backend as InputOverlay ?? InputOverlay.Install(world.Input);
        var obj = world.CreateObject("AutoPlayer");
        world.DontDestroyOnLoad(obj);
        var player = obj.AddComponent<AutoPlayer>();
        player.m_Input = overlay;
        player.m_Options = options;
        return player;
    }

    /// <summary>Boards up to this many tiles are solved at once, in the frame: well under a millisecond, and a
    /// test stepping frames faster than a pool thread starts gets the same moves at the same frame every run.</summary>
    public const int SolveInFrameTiles = 256;

    // A large board goes to a pool thread, so the frames go on drawing while it is solved.
    private static Task<LevelSolution> StartSolve(LevelSolver solver) =>
        solver.CellCount <= SolveInFrameTiles ? Task.FromResult(solver.Solve()) : Workers.Run(() => solver.Solve());

    /// <summary>The key that asks the player for a move.</summary>
    public static Key KeyOf(LevelMove move) => move switch
    {
        LevelMove.Up => Key.Up,
        LevelMove.Down => Key.Down,
        LevelMove.Right => Key.Right,
        _ => Key.Left,
    };

    protected override void OnStart() => StartRoutine(Play());

    private IEnumerator<Wait> Play()
    {
        var seenLoad = -1;
        while (true)
        {
            while (World.Scenes.LoadCount == seenLoad)
            {
                yield return Wait.NextFrame;
            }

            seenLoad = World.Scenes.LoadCount;

            // A large board takes the solver a while: it starts at once, in the level's first frame (busy anyway
            // with building the board), on a pool thread while the frames go on drawing; the moves start once it
            // answers.
            var board = World.FindObjectOfType<LevelCreator>()?.mapData;
            var solver = board is null ? null : new LevelSolver(board);
            var solving = solver is null ? null : StartSolve(solver);
            yield return Wait.Seconds(m_SettleSeconds);
            if (World.Scenes.LoadCount != seenLoad)
            {
                continue;
            }

            yield return Wait.Run(CloseAd());

            var creator = World.FindObjectOfType<LevelCreator>();
            var mover = World.FindObjectOfType<PlayerMover>();
            if (creator is null || mover is null)
            {
                // Not a level (a menu, say): wait for the next scene.
                continue;
            }

            var level = LevelProgress.Read(World.Store).LevelNumber;
            if (creator.mapData is not { } rows)
            {
                Stop(null, $"Autoplay: there is no board for level {level}, so it stops after {LevelsCompleted} levels");
                yield break;
            }

            if (m_Options.ShotsFolder is { } folder)
            {
                yield return Wait.EndOfFrame;
                World.Screen.CaptureToFile(Path.Combine(folder, "level-" + level.ToString("000", CultureInfo.InvariantCulture) + ".png"));
            }

            if (solver is null || solving is null || !ReferenceEquals(board, rows))
            {
                var late = new LevelSolver(rows);
                (solver, solving) = (late, StartSolve(late));
            }

            var task = solving;
            while (!task.IsCompleted)
            {
                yield return Wait.NextFrame;
            }

            if (World.Scenes.LoadCount != seenLoad)
            {
                continue;
            }

            var solution = task.GetAwaiter().GetResult();
            if (!solution.Solved)
            {
                Stop($"level {level} has no solution the autoplayer could find ({solution.Failure})", null);
                yield break;
            }

            var cx = LevelFile.CentreOffset(rows[0].Length);
            var cz = LevelFile.CentreOffset(rows.Length);
            for (var k = 0; k < solution.Moves.Count; k++)
            {
                var cell = solution.Path[k + 1];
                var target = new Vector2(solver.ColumnOf(cell) - cx, solver.RowOf(cell) - cz);
                var key = KeyOf(solution.Moves[k]);
                m_Input!.Press(key);
                yield return Wait.NextFrame;
                m_Input.Release(key);

                var deadline = Time.Time + m_MoveTimeout;
                while (mover.isMoving || !Arrived(mover, target))
                {
                    if (Time.Time > deadline || World.Scenes.LoadCount != seenLoad || mover.IsDestroyed)
                    {
                        Stop($"move {k + 1} of level {level} ({solution.Moves[k]}) did not end on its tile", null);
                        yield break;
                    }

                    yield return Wait.NextFrame;
                }
            }

            LevelsCompleted++;
            World.Log.Info($"Autoplay: level {level} played in {solution.Moves.Count} moves");
            var last = m_Options.Levels > 0 && LevelsCompleted >= m_Options.Levels;

            // The level ends as it does for a player: the effect, then the level-complete panel, whose Next it
            // taps like a player would; the last level it plays is left on its panel.
            var until = Time.Time + m_NextLevelTimeout;
            Button? next = null;
            while (World.Scenes.LoadCount == seenLoad && (next = ShownNext()) is null && Time.Time < until)
            {
                yield return Wait.NextFrame;
            }

            if (last)
            {
                Stop(null, $"Autoplay: {LevelsCompleted} levels played");
                yield break;
            }

            if (World.Scenes.LoadCount != seenLoad)
            {
                continue;
            }

            if (next is null)
            {
                Stop($"level {level} was complete but neither the next level nor its panel came", null);
                yield break;
            }

            // Let the panel finish coming in, so the tap lands where the button rests.
            yield return Wait.Seconds(m_PanelSettleSeconds);
            if (World.Scenes.LoadCount != seenLoad)
            {
                continue;
            }

            if (next.IsDestroyed || !next.IsInteractable)
            {
                Stop($"the Next button of level {level} went away before it was tapped", null);
                yield break;
            }

            var at = next.SceneObject.Rect().GetScreenCenter();
            m_Input!.PointerDown(at);
            yield return Wait.NextFrame;
            m_Input.PointerUp(at);
            yield return Wait.NextFrame;
            World.Log.Info($"Autoplay: Next pressed after level {level}");
        }
    }

    // A full-screen ad at a level's start is closed as a player would close it, with a tap on its close button.
    private IEnumerator<Wait> CloseAd()
    {
        var until = Time.Time + m_NextLevelTimeout;
        while (World.Find(AdPlaceholders.CloseName)?.GetComponent<Button>() is { } close && Time.Time < until)
        {
            if (close.IsInteractable)
            {
                var at = close.SceneObject.Rect().GetScreenCenter();
                m_Input!.PointerDown(at);
                yield return Wait.NextFrame;
                m_Input.PointerUp(at);
            }

            yield return Wait.NextFrame;
        }
    }

    // The level-complete panel's Next button, once it shows and takes taps.
    private Button? ShownNext()
    {
        var obj = World.Find(NextButtonName);
        var button = obj?.GetComponent<Button>();
        return button is { IsInteractable: true } ? button : null;
    }

    private static bool Arrived(PlayerMover mover, Vector2 target)
    {
        var p = mover.Transform.Position;
        return MathF.Abs(p.X - target.X) < 1e-3f && MathF.Abs(p.Z - target.Y) < 1e-3f;
    }

    private void Stop(string? failure, string? note)
    {
        m_Input?.ReleaseAll();
        Finished = true;
        Failure = failure;
        if (failure is not null)
        {
            World.Log.Error("Autoplay: " + failure);
        }
        else if (note is not null)
        {
            World.Log.Info(note);
        }
    }
}
