using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Tilefall.platform;
using Tilefall.scenes;

namespace Tilefall;

/// <summary>Sets a world up as Tilefall: its scenes and templates, and which scene opens the game.</summary>
public static class TilefallGame
{
    /// <summary>The scene a launch opens with.</summary>
    public static string StartScene => DemoScene.Name;

    /// <summary>Registers the game's scenes and object templates with a world.</summary>
    public static void Configure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GamePlatform.Bind(world);
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }

    /// <summary>Plays in a window; returns the exit code.</summary>
    public static int RunWindow(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return DesktopHost.Run(options, Configure, StartScene);
    }
}
