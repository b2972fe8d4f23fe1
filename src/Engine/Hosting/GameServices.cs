using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>Binds a world to its folders: the log file, the preferences store, the resources and the app's facts.</summary>
public static class GameServices
{
    /// <summary>Makes a world for the options: log, store and resources in the folders they name.</summary>
    public static World CreateWorld(HostOptions options, IUrlOpener? urlOpener = null, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        log ??= new Log(options.LogToConsole ? Console.Error : null);
        var app = new AppInfo(log, urlOpener ?? new XdgUrlOpener(log), identity: options.Identity);
        if (options.DataDir is { } dataDir)
        {
            app.DataFolder = dataDir;
        }

        if (app.UrlOpener is XdgUrlOpener xdg)
        {
            // The shared screenshot and its folder are the only files the desktop opener may show.
            xdg.FileFolder = app.CacheFolder;
        }

        log.OpenFile(Path.Combine(app.DataFolder, options.Identity.LogFileName));
        return new World(
            log,
            options.Seed,
            store: PreferencesStore.Open(app.DataFolder, log, options.StoreClock),
            resources: new ResourceLoader(options.ResourcesDir, log),
            app: app);
    }
}
