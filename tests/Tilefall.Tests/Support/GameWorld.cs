using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Storage;
using Tilefall.platform;

namespace Tilefall.Tests.Support;

/// <summary>
/// A fresh game world for a test: every static of the game reset, a captured log, an in-memory store,
/// the shipped resources, the game's scenes and templates registered, and a headless host with a fixed step.
/// Tests that use it belong to the <see cref="GameCollection"/>, which never runs in parallel.
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <param name="configure">Registers the game's scenes and templates.</param>
    /// <param name="resources">The resources folder; the shipped resources when not given.</param>
    /// <param name="store">The preferences store, which the world then owns; an in-memory one when not given.</param>
    /// <param name="urlOpener">What opens outside addresses; one that only records when not given.</param>
    public GameWorld(bool configure = true, string? resources = null, PreferencesStore? store = null, IUrlOpener? urlOpener = null)
    {
        GameStatics.ResetAll();
        var log = Log.Captured();
        World = new World(
            log,
            seed: 1,
            store: store,
            resources: new ResourceLoader(resources ?? Path.Combine(AppContext.BaseDirectory, "Game", "Resources"), log),
            // Files the game keeps beside its store (analytics and service records) go to a folder of the test's own.
            app: new AppInfo(log, urlOpener ?? new RecordingUrlOpener(), identity: TilefallGame.Identity) { DataFolder = DataFolder });
        GamePlatform.Bind(World);
        Host = new HeadlessHost(World).WaitingForWorkers();
        if (configure)
        {
            TilefallGame.Configure(World);
        }
    }

    public World World { get; }

    /// <summary>The world's data folder, made for this test and removed with it.</summary>
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "tilefall-test-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public Log Log => World.Log;

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }
}
