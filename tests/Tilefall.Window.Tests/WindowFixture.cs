using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Tilefall.Window.Tests;

/// <summary>
/// One real window for the whole collection (Raylib has one window a process): opened on first use, each test
/// loads a scene of its own into it and steps it frame by frame. Screenshots are kept under TestResults/screens.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const string BlankScene = "Window Test Blank";

    private readonly Lazy<DesktopHost> _host;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tilefall-window-" + Guid.NewGuid().ToString("N"));

    public WindowFixture()
    {
        _host = new Lazy<DesktopHost>(Open);
    }

    public static string ScreensFolder { get; } = Path.Combine(AppContext.BaseDirectory, "TestResults", "screens");

    public DesktopHost Host => _host.Value;

    public World World => Host.World;

    /// <summary>Loads a scene built by the test and lets it settle for a few frames.</summary>
    public void Load(string name, Action<Scene> build)
    {
        if (!World.Scenes.IsRegistered(name))
        {
            World.Scenes.Register(name, build);
        }

        World.Scenes.LoadSceneNow(name);
        Host.Step(3);
    }

    /// <summary>
    /// Puts the shared window back for the next test after one that ran the game: a blank scene, none of the
    /// game's kept-alive objects (services, sound manager, ad canvases), game input free, every static reset.
    /// </summary>
    public void ClearGame()
    {
        World.Scenes.LoadSceneNow(BlankScene);
        foreach (var obj in new List<SceneObject>(World.Survivors.Roots))
        {
            World.DestroyImmediate(obj);
        }

        World.Input.Blocked = false;
        Tilefall.platform.GameStatics.ResetAll();
    }

    /// <summary>Runs a frame, reads it before it is shown, and keeps it as a PNG; returns the picture and its path.</summary>
    public (RgbImage Image, string Path) Shot(string name)
    {
        var image = Host.StepAndCapture();
        Directory.CreateDirectory(ScreensFolder);
        var path = Path.Combine(ScreensFolder, name + ".png");
        File.WriteAllBytes(path, image.EncodePng());
        return (image, path);
    }

    public void Dispose()
    {
        if (_host.IsValueCreated)
        {
            _host.Value.Dispose();
        }

        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private DesktopHost Open()
    {
        var options = new HostOptions { Identity = TilefallGame.Identity, DataDir = _dataDir, LogToConsole = false, Seed = 1 };
        var errors = new StringWriter();
        var host = DesktopHost.Open(options, world => world.Scenes.Register(BlankScene, _ => { }), BlankScene, errors);
        if (host is null)
        {
            throw new InvalidOperationException("The window did not open: " + errors);
        }

        return host;
    }
}
