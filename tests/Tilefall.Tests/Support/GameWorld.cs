using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Tilefall.platform;

namespace Tilefall.Tests.Support;

/// <summary>
/// A fresh game world for a test: every static of the game reset, a captured log, an in-memory store,
/// the shipped resources, the game's scenes and templates registered, and a headless host with a fixed step.
/// Tests that use it belong to the <see cref="GameCollection"/>, which never runs in parallel.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(bool configure = true, string? resources = null)
    {
        GameStatics.ResetAll();
        World = new World(Log.Captured(), seed: 1);
        World.App = new Engine.Platform.AppInfo(World.Log, new Engine.Platform.RecordingUrlOpener(), identity: TilefallGame.Identity);
        // Files the game keeps beside its store (analytics and service records) go to a folder of the test's own.
        World.App.DataFolder = DataFolder;
        if (resources is not null)
        {
            World.Resources = new Engine.Storage.ResourceLoader(resources, World.Log);
        }
        else
        {
            World.Resources = new Engine.Storage.ResourceLoader(Path.Combine(AppContext.BaseDirectory, "Game", "Resources"), World.Log);
        }

        GamePlatform.Bind(World);
        Host = new HeadlessHost(World);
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
