using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>Binds a world to its folders: the log file, the preferences store, the resources and the app's facts.</summary>
public static class GameServices
{
    /// <summary>Folder below the data folder whose files lie over the shipped resources: where levels are saved.</summary>
    public static string DataResourcesFolder(string dataFolder) => Path.Combine(dataFolder, "Game", "Resources");

    /// <summary>
    /// The resources' stack, the winning folder first: <c>--resources</c> (when given), then the data folder's
    /// Game/Resources (what the level editor and <c>levels save</c> write), then the shipped resources.
    /// </summary>
    public static IReadOnlyList<ResourceRoot> ResourceRoots(HostOptions options, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        var roots = new List<ResourceRoot>(3);
        if (options.ResourcesOverlay is { } overlay)
        {
            roots.Add(new ResourceRoot(overlay, "--resources"));
        }

        roots.Add(new ResourceRoot(DataResourcesFolder(dataFolder), "the data folder"));
        roots.Add(new ResourceRoot(options.ResourcesDir, "shipped"));
        return roots;
    }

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
        var resources = new ResourceLoader(ResourceRoots(options, app.DataFolder), log);
        log.Info("resources: read from " + resources.Describe() + "; the first folder that has a file wins");
        return new World(
            log,
            options.Seed,
            store: PreferencesStore.Open(app.DataFolder, log, options.StoreClock),
            resources: resources,
            app: app);
    }
}
