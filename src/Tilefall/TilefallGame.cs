using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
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

    /// <summary>Plays in a window; returns the exit code.</summary>
    public static int RunWindow(HostOptions options) => RunWindow(options, null);

    /// <summary>
    /// Plays in a window, the solver at the keys when <paramref name="autoplay"/> is given: the window then
    /// closes once the autoplayer has played the levels it was asked for, or failed (exit code 1).
    /// </summary>
    public static int RunWindow(HostOptions options, AutoplayOptions? autoplay)
    {
        ArgumentNullException.ThrowIfNull(options);
        Bench.StartupStamp.AttachIfAsked(options, Console.Out);
        var code = Play(options, autoplay);
        Bench.MemoryPeak.ReportIfAsked(Console.Out);
        return code;
    }

    private static int Play(HostOptions options, AutoplayOptions? autoplay)
    {
        if (autoplay is null)
        {
            return DesktopHost.Run(options, Configure, StartScene);
        }

        AutoPlayer? player = null;
        var host = DesktopHost.Open(options, world =>
        {
            Configure(world);
            player = AutoPlayer.Install(world, autoplay);
        }, StartScene, Console.Error);
        if (host is null || player is null)
        {
            host?.Dispose();
            return 1;
        }

        using (host)
        {
            while (!host.CloseRequested && (options.Frames is not { } budget || host.Frames < budget))
            {
                if (player.Failure is not null || (player.Finished && autoplay.Levels > 0))
                {
                    break;
                }

                var last = options.Frames is { } n && host.Frames == n - 1;
                if (last && options.ScreenshotPath is { } shot)
                {
                    return host.StepAndCapture(shot) && player.Failure is null ? 0 : 1;
                }

                host.Step();
            }

            host.World.Log.Info($"Window closed after {host.Frames} frames");
            return player.Failure is null ? 0 : 1;
        }
    }
}
