using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.sound;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Player;

/// <summary>
/// A small board with the player on it, laid out as the game's templates are. Rows are given bottom up:
/// row i lies at z = i, character j at x = j; 'S' is the start tile (the player stands on it), 'G' a gem
/// tile, '.' a hole. Tile roots have two children (the falling part and a look), three with markers.
/// </summary>
internal sealed class PlayerBoard : IDisposable
{
    private readonly GameWorld _game = new(configure: false);

    public PlayerBoard(string[] rows, bool markers = false, Vector3? playerOffset = null)
    {
        SoundEvents.OnPlaySingleShotSound += RecordSound;
        World.Build(() =>
        {
            var state = World.CreateObject("GameManager");
            State = state.AddComponent<GameManager>();
            State.p_CompleteEffect = new ObjectTemplate("CompleteEffect", _ => { });

            for (var i = 0; i < rows.Length; i++)
            {
                for (var j = 0; j < rows[i].Length; j++)
                {
                    var cell = rows[i][j];
                    if (cell is 'S' or 'G')
                    {
                        AddTile(cell == 'S' ? "StartTile" : "GemTile", new Vector3(j, 0f, i), cell == 'G', markers);
                    }
                }
            }

            var start = Tiles.Find(t => t.Name == "StartTile")?.Transform.Position ?? Vector3.Zero;
            Player = World.CreateObject("Player");
            Player.Tag = "Player";
            Player.Transform.Position = start + (playerOffset ?? Vector3.Zero);
            TileLayout.AddPlayerCollider(Player);
            Mover = Player.AddComponent<PlayerMover>();
            Rules = Player.AddComponent<PlayerManager>();
            Rules.particleeffect = new ObjectTemplate("GemBurst", _ => { });
            World.CreateObject("Shadow", Player.Transform);
            var model = World.CreateObject("Model", Player.Transform);
            var hop = new AnimationClip("TakeMove", false, new AnimationTrack(string.Empty, TrackProperty.Position, new Keyframe(0f, Vector3.Zero), new Keyframe(0.2f, Vector3.Zero)));
            Animator = model.AddComponent<Animator>().AddState(hop);
        });
        Host.Step();
    }

    public World World => _game.World;

    public HeadlessHost Host => _game.Host;

    public GameManager State { get; private set; } = null!;

    public SceneObject Player { get; private set; } = null!;

    public PlayerMover Mover { get; private set; } = null!;

    public PlayerManager Rules { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    /// <summary>Tile roots in the order they were built.</summary>
    public List<SceneObject> Tiles { get; } = [];

    /// <summary>Single-shot sound requests with the frame they came in.</summary>
    public List<(string Name, long Frame)> Sounds { get; } = [];

    public long Frame => World.Time.FrameCount;

    public Vector3 Position => Player.Transform.Position;

    public Vector3 Facing => Player.Transform.Forward;

    public SceneObject TileAt(int x, int z) => Tiles.Single(t => t.Transform.Position == new Vector3(x, 0f, z));

    public static SceneObject FallingPart(SceneObject tile) => tile.Transform.GetChild(0).SceneObject;

    /// <summary>Presses a key for one frame, then runs until the mover has finished whatever the press began.</summary>
    public void Tap(Key key)
    {
        Host.Input.Press(key);
        Host.Step();
        Host.Input.Release(key);
        Settle();
    }

    /// <summary>Runs past the turn and the step a move may have started.</summary>
    public void Settle()
    {
        Host.Seconds(0.25f);
        Assert.True(Host.StepUntil(() => !Mover.isMoving, 120), "the step never ended");
    }

    public void Dispose()
    {
        SoundEvents.OnPlaySingleShotSound -= RecordSound;
        _game.Dispose();
    }

    private void AddTile(string name, Vector3 position, bool gem, bool marker)
    {
        var root = World.CreateObject(name);
        root.Transform.Position = position;
        var part = TileLayout.AddFallingPart(root);
        World.CreateObject("Look", root.Transform);
        if (marker)
        {
            World.CreateObject("Marker", root.Transform);
        }

        if (gem)
        {
            TileLayout.AddGem(part);
        }

        Tiles.Add(root);
    }

    private void RecordSound(string name, float delay, float timeToRun, Action? callback) => Sounds.Add((name, Frame));
}
