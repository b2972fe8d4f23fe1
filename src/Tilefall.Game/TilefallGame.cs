using Engine.Core;
using Engine.Hosting;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;

namespace Tilefall;

/// <summary>Sets a world up as Tilefall: its scenes and templates, and which scene opens the game.</summary>
public static class TilefallGame
{
    /// <summary>
    /// The game's name as the engine shows and stores it: the folders $XDG_DATA_HOME/tilefall and
    /// $XDG_CACHE_HOME/tilefall, "tilefall.log", the package identifier, the window's title and icon.
    /// </summary>
    public static GameIdentity Identity { get; } = new()
    {
        Name = "tilefall",
        PackageId = "io.tilefall.game",
        LogFileName = "tilefall.log",
        WindowTitle = StartupScene.Title,
        WindowIcon = TilefallWindowIcon.Draw,
        WindowIconSize = TilefallWindowIcon.Size,
    };

    /// <summary>The scene a launch opens with: the splash, which goes on into the current level.</summary>
    public static string StartScene => StartupScene.Name;

    /// <summary>Registers the game's scenes and object templates with a world.</summary>
    public static void Configure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GamePlatform.Bind(world);
        world.Store.Merges = SavedProgress.Merges;
        Tilefall.levels.AccessOptions.Apply(world);
        if (Tilefall.levels.LevelProgress.IsTestPlay)
        {
            var stored = world.Store.GetInt(Tilefall.levels.LevelProgress.CounterKey);
            world.Log.Info($"Test play from level {Tilefall.levels.LevelProgress.Read(world.Store).LevelNumber}: the saved game's level ({(long)stored + 1}) is neither used nor changed");
        }

        GameScene.Register(world);
        PlayerModels.Register(world);
        Tilefall.economy.ShopScreen.Register(world);
        MenuScene.Register(world);
        EditorScene.Register(world);
        StartupScene.Register(world);
        Tilefall.economy.LuckDrawSetup.Register(world);
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}
