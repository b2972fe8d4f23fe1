using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tilefall.levels;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

/// <summary>
/// A game scene of the level side only: the game state (created first, so only its hook order puts it
/// after the builder), the camera, the player, the board builder and converter with two small tile
/// templates. Level files are written into a resources folder of the test's own.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public static readonly Vector3 PlayerStart = new(9f, 0f, 9f);
    public static readonly Vector3 CameraStart = new(5f, 5f, 5f);

    private readonly GameWorld _game;

    public LevelScene()
    {
        Resources = Path.Combine(Path.GetTempPath(), "tilefall-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Resources);
        _game = new GameWorld(configure: false, resources: Resources);
        World.Scenes.Register("Game", BuildScene);
    }

    public string Resources { get; }

    /// <summary>More objects for the scene, built with it.</summary>
    public Action<Scene>? Extra { get; set; }

    public World World => _game.World;

    public Engine.Diagnostics.Log Log => _game.Log;

    public GameManager State { get; private set; } = null!;

    public LevelCreator Builder { get; private set; } = null!;

    public GameBoardCreator Converter { get; private set; } = null!;

    public SceneObject Camera { get; private set; } = null!;

    public SceneObject Player { get; private set; } = null!;

    public static ObjectTemplate StartTile { get; } = new("Tiles/StartTile", root => root.AddComponent<SetPlayerPosition>());

    public static ObjectTemplate GemTile { get; } = new("Tiles/GemTile", root =>
    {
        var gem = root.World.CreateObject("Gem", root.Transform);
        gem.Tag = "Gem";
        gem.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
    });

    /// <summary>Writes Level<i>n</i>.json with the given text.</summary>
    public void WriteLevel(int n, string text) => File.WriteAllText(Path.Combine(Resources, $"Level{n}.json"), text);

    /// <summary>Writes Level<i>n</i>.json with the given rows.</summary>
    public void WriteRows(int n, params string[] rows) =>
        WriteLevel(n, Engine.Storage.JsonRecords.ToJson(new levelDetails { level = rows }, Tilefall.levels.LevelJson.Default.levelDetails));

    /// <summary>Loads the scene and runs its first two frames: the board's and then the tiles' own start hooks.</summary>
    public void Play(int? storedLevel = null)
    {
        if (storedLevel is { } level)
        {
            World.Store.SetInt("Level", level);
        }

        World.Scenes.LoadSceneNow("Game");
        _game.Host.Step(2);
    }

    public List<SceneObject> Tiles(string name)
    {
        var found = new List<SceneObject>();
        foreach (var root in World.Scenes.ActiveScene.Roots)
        {
            if (root.Name == name)
            {
                found.Add(root);
            }
        }

        return found;
    }

    private void BuildScene(Scene scene)
    {
        State = scene.CreateObject("GameManager").AddComponent<GameManager>();
        Camera = scene.CreateObject("Camera");
        Camera.Transform.Position = CameraStart;
        Player = scene.CreateObject("Player");
        Player.Tag = "Player";
        Player.Transform.Position = PlayerStart;
        var board = scene.CreateObject("Board");
        Builder = board.AddComponent<LevelCreator>();
        Builder.m_TileWithPlayer = StartTile;
        Builder.m_TileWithGem = GemTile;
        Converter = board.AddComponent<GameBoardCreator>();
        Converter.m_Camera = Camera.Transform;
        Extra?.Invoke(scene);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(Resources, recursive: true);
    }
}
