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
/// <remarks>
/// The window runs on a fixed step (<see cref="Clock"/>), not the wall clock: a second of game time is always
/// the same number of frames, so a wait written in seconds means the same on a loaded machine as on an idle one.
/// Its frames are not paced to the display: they run as fast as they are drawn.
/// </remarks>
public sealed class WindowFixture : IDisposable
{
    public const string BlankScene = "Window Test Blank";

    private readonly Lazy<DesktopHost> _host;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tilefall-window-" + Guid.NewGuid().ToString("N"));

    public WindowFixture()
    {
        _frames = new SwitchableClock(Clock);
        _host = new Lazy<DesktopHost>(Open);
    }

    public static string ScreensFolder { get; } = Path.Combine(AppContext.BaseDirectory, "TestResults", "screens");

    public DesktopHost Host => _host.Value;

    /// <summary>The window's clock: every frame covers one step of game time.</summary>
    public FixedStepClock Clock { get; } = new(1f / 60f);

    private readonly SwitchableClock _frames;

    public World World => Host.World;

    /// <summary>
    /// Loads a scene built by the test and lets it settle for a few frames. The world's light, fog and
    /// background outlive scene loads, so they go back to a fresh world's first: a test's picture must not
    /// depend on which game scene the test before it left behind.
    /// </summary>
    public void Load(string name, Action<Scene> build)
    {
        ResetLook(World.Render);
        if (!World.Scenes.IsRegistered(name))
        {
            World.Scenes.Register(name, build);
        }

        World.Scenes.LoadSceneNow(name);
        Host.Step(3);
    }

    private static void ResetLook(RenderSettings render)
    {
        var fresh = new RenderSettings();
        render.LightDirection = fresh.LightDirection;
        render.LightColor = fresh.LightColor;
        render.AmbientColor = fresh.AmbientColor;
        render.FogEnabled = fresh.FogEnabled;
        render.FogStart = fresh.FogStart;
        render.FogEnd = fresh.FogEnd;
        render.FogMaterial.SetColor(Material.ColorProperty, fresh.FogMaterial.GetColor(Material.ColorProperty));
        foreach (var property in new[] { Material.ColorAProperty, Material.ColorBProperty })
        {
            render.GradientMaterial.SetColor(property, fresh.GradientMaterial.GetColor(property));
        }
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
        Tilefall.GameStatics.ResetAll();
    }

    /// <summary>
    /// Puts the window on the real clock, paced to the display, until the result is disposed: for the one kind of
    /// test whose input comes in a person's time (key taps with gaps in wall-clock time) rather than in frames.
    /// </summary>
    public IDisposable OnTheRealClock()
    {
        var paced = Host.FramePacing;
        _frames.Current = new RaylibFrameClock();
        Host.FramePacing = true;
        return new Restore(() =>
        {
            _frames.Current = Clock;
            Host.FramePacing = paced;
        });
    }

    /// <summary>Runs the frames that cover <paramref name="seconds"/> of game time.</summary>
    public void RunFor(float seconds) => Host.Step(Clock.FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it did not within <paramref name="frames"/> frames.</summary>
    public bool StepUntil(Func<bool> done, int frames)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Host.Step();
        }

        return done();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it did not within <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> done, float seconds) => StepUntil(done, Clock.FramesFor(seconds));

    /// <summary>
    /// Waits until every outcome the ad SDK has reported from its worker threads has been handed to the main
    /// thread, then runs one frame, in which those callbacks run. A worker is not bound to the frames, so a test
    /// that counted frames for it would pass or fail with the machine's load.
    /// </summary>
    public void DeliverAdReports()
    {
        if (Tilefall.ads.sdk.AndroidHelper.Ins?.sDKJavaObject?.Java is Tilefall.platform.java.AdSdkActivity sdk)
        {
            // Only a safety net: the workers run a callback each, in microseconds when the machine is idle.
            Assert.True(sdk.WhenIdle().Wait(TimeSpan.FromMinutes(2)), "the ad SDK's worker threads never reported");
        }

        Host.Step();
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

    // On the fixed step a frame is as short as it takes to draw, so work the game handed to pool threads (a level's
    // check, the hint's or the editor's search, the ad SDK's answers) could be outrun by any count of frames on a
    // busy machine: each frame waits for it first, and takes its answers as frames of real length would.
    private sealed class SwitchableClock(FixedStepClock start) : IFrameClock
    {
        private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

        public IFrameClock Current { get; set; } = start;

        public float NextFrame()
        {
            if (ReferenceEquals(Current, start) && !Tilefall.platform.Workers.WaitIdle(Patience))
            {
                throw new TimeoutException($"the game's worker threads were still running after {Patience.TotalSeconds} s");
            }

            return Current.NextFrame();
        }
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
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
        var options = new HostOptions { Identity = TilefallGame.Identity, DataDir = _dataDir, LogToConsole = false, Seed = 1, Clock = _frames };
        var errors = new StringWriter();
        var host = DesktopHost.Open(options, world => world.Scenes.Register(BlankScene, _ => { }), BlankScene, errors);
        if (host is null)
        {
            throw new InvalidOperationException("The window did not open: " + errors);
        }

        // On a fixed step the game's time no longer follows the display, so waiting for it would only make the
        // tests slower; a test about pacing itself turns it on.
        host.FramePacing = false;
        return host;
    }
}
