using Engine.Desktop;
using Engine.Hosting;
using Tilefall.player;

namespace Tilefall;

/// <summary>Plays the game in a desktop window, by a player or by the autoplayer.</summary>
public static class WindowPlay
{
    /// <summary>
    /// Plays in a window, the solver at the keys when <paramref name="autoplay"/> is given: the window then
    /// closes once the autoplayer has played the levels it was asked for, or failed (exit code 1).
    /// </summary>
    public static int Run(HostOptions options, AutoplayOptions? autoplay)
    {
        ArgumentNullException.ThrowIfNull(options);
        LaunchReport.AttachIfAsked(options, Console.Out);
        var code = Play(options, autoplay);
        LaunchReport.ReportPeakIfAsked(Console.Out);
        return code;
    }

    private static int Play(HostOptions options, AutoplayOptions? autoplay)
    {
        if (autoplay is null)
        {
            return DesktopHost.Run(options, TilefallGame.Configure, TilefallGame.StartScene);
        }

        AutoPlayer? player = null;
        var host = DesktopHost.Open(options, world =>
        {
            TilefallGame.Configure(world);
            player = AutoPlayer.Install(world, autoplay);
        }, TilefallGame.StartScene, Console.Error);
        if (host is null || player is null)
        {
            host?.Dispose();
            return 1;
        }

        using (host)
        {
            try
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
            }
            catch (Exception ex)
            {
                host.ReportStop(ex);
                return 1;
            }

            host.World.Log.Info($"Window closed after {host.Frames} frames");
            return player.Failure is null ? 0 : 1;
        }
    }
}
