using Engine.Core;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;

namespace Tilefall;

/// <summary>Sets a world up as Tilefall: its scenes and templates, and which scene opens the game.</summary>
public static class TilefallGame
{
    /// <summary>The scene a launch opens with: the splash, which goes on into the current level.</summary>
    public static string StartScene => StartupScene.Name;

    /// <summary>Registers the game's scenes and object templates with a world.</summary>
    public static void Configure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GamePlatform.Bind(world);
        world.Store.Merges = SavedProgress.Merges;
        GameScene.Register(world);
        PlayerModels.Register(world);
        Tilefall.economy.ShopScreen.Register(world);
        MenuScene.Register(world);
        StartupScene.Register(world);
        Tilefall.economy.LuckDrawSetup.Register(world);
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}
