using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a Raylib window: real frame time (clamped by the world's clock) or the clock the options hand in
/// (<see cref="HostOptions.Clock"/>), keyboard, mouse, touch and game-pad input, sound, the 3D renderer and the
/// interface. F11 or Alt+Enter switches full screen; Esc is left
/// to the game. <see cref="Run"/> plays until the window is closed or the frame budget is spent; tests open a
/// host and step it frame by frame.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The shipped interface font, relative to the resources folder.</summary>
    public const string DefaultFontFile = "Fonts/DejaVuSans.ttf";

    /// <summary>The smallest window the layout is made for.</summary>
    public const int MinWidth = 360;

    public const int MinHeight = 480;

    // The frame rate while the game waits in the background.
    private const int BackgroundFps = 10;

    private readonly RaylibRenderer _renderer;
    private readonly RaylibScreen _screen;
    private readonly RaylibAudioBackend _audio;
    private readonly IFrameClock _clock;
    private RaylibInput? _input;
    private Action? _firstFrameShown;
    private int _targetFps;
    private bool _paced = true;
    private bool _rememberWindow;
    private bool _pauseInBackground;
    private bool _hadFocus;
    private long _framesAway;
    private bool _justBack;
    private bool _disposed;

    private DesktopHost(World world, RaylibRenderer renderer, RaylibScreen screen, RaylibAudioBackend audio, IFrameClock clock)
    {
        World = world;
        _clock = clock;
        _renderer = renderer;
        _screen = screen;
        _audio = audio;
    }

    public World World { get; }

    /// <summary>The window's screen: size, resolution and captures.</summary>
    public IScreen Screen => _screen;

    /// <summary>
    /// Whether a frame waits for the display: vsync and a frame-rate cap at the display's rate (on by default).
    /// Benchmarks turn it off, so that what they measure is the frame's work and not the wait; Raylib's wait
    /// spins for its last moments and would be counted as work.
    /// </summary>
    public bool FramePacing
    {
        get => _paced;
        set
        {
            if (value == _paced)
            {
                return;
            }

            _paced = value;
            if (value)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(_targetFps);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(0);
            }
        }
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>True once the window was asked to close (its close button, the desktop's shortcut, the game's Quit).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || World.App.QuitRequested;

    /// <summary>True while the game waits because its window is in the background (see <see cref="HostOptions.PauseInBackground"/>).</summary>
    public bool WaitingInBackground { get; private set; }

    /// <summary>
    /// Plays a game in a window: opens it, loads <paramref name="startScene"/>, runs until the window closes or
    /// <see cref="HostOptions.Frames"/> frames have run, then writes <see cref="HostOptions.ScreenshotPath"/>
    /// from the last frame when one is asked for. Returns 0, or 1 when the window or the screenshot failed.
    /// </summary>
    public static int Run(HostOptions options, Action<World> configure, string startScene)
    {
        ArgumentNullException.ThrowIfNull(options);
        var host = Open(options, configure, startScene, Console.Error);
        if (host is null)
        {
            return 1;
        }

        using (host)
        {
            if (options.ScreenshotPath is not null && options.Frames is 0)
            {
                Console.Error.WriteLine(options.Identity.Name + ": --screenshot needs at least one frame (--frames 1 or more)");
                return 1;
            }

            try
            {
                while (!host.CloseRequested && (options.Frames is not { } budget || host.Frames < budget))
                {
                    var last = options.Frames is { } n && host.Frames == n - 1;
                    if (last && options.ScreenshotPath is { } shot)
                    {
                        return host.StepAndCapture(shot) ? 0 : 1;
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
            return 0;
        }
    }

    /// <summary>
    /// Opens the window and starts the game in it, or returns null after writing why to
    /// <paramref name="errors"/> when no window can be opened (no display).
    /// </summary>
    /// <remarks>
    /// Opening the window and its GL context is most of the wait before the first frame, and the world needs
    /// nothing of it: the world (log, store, resources, the sound device and input), <paramref name="configure"/>
    /// and the build of <paramref name="startScene"/> run on a worker thread meanwhile, so they must not draw or
    /// ask the window anything. The renderer and the screen join the world once both are done; every frame then
    /// runs on the calling thread.
    /// </remarks>
    public static DesktopHost? Open(HostOptions options, Action<World> configure, string startScene, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(configure);
        ArgumentException.ThrowIfNullOrEmpty(startScene);
        if (Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("A window is open already; Raylib has one window a process.");
        }

        // GLFW without a display crashes inside InitWindow instead of failing, so the display is asked first.
        // Its connection stays open until the window has its own (see DisplayProbe.Connection).
        var probe = DisplayProbe.Connect();
        var display = probe.Result;
        if (display.Problem is not null)
        {
            probe.Dispose();
            errors?.WriteLine(options.Identity.Name + ": " + display.Problem);
            return null;
        }

        // The log exists before the world so that Raylib's start-up messages and a failure to start land in it;
        // its file holds them back until the first line, which needs the open window, is written.
        var log = new Log(options.LogToConsole ? Console.Error : null) { Notices = errors, NoticePrefix = options.Identity.Name };
        log.HoldFileUntilHeader();
        RaylibLog.RouteTo(log);
        var (width, height, bound) = FitWindow(options.Width, options.Height, display.ScreenWidth, display.ScreenHeight, 0);
        var plan = PlanWindow(options, width, height, probe);
        var making = Task.Run(() => Prepare(options, configure, startScene, plan, log));

        // No high-DPI flag: with it Raylib on X11 keeps a drawing size apart from the window's and gets the two
        // wrong once the window manager resizes the window (the interface laid out for one, the picture for the
        // other). The interface scales itself to the window, so a window in real pixels is right at every
        // scale. Hidden until it is in its place, so it never shows at a size it is not kept at. Always running:
        // without it Raylib's poll at the end of a frame blocks while the window is minimised, until it is
        // restored, so the game never sees itself minimised (the flag is cleared again before the poll returns)
        // and a scripted run stops dead; whether to wait is the host's decision (InBackground).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        RaylibLog.OnWindowSystemFailed(() =>
        {
            errors?.WriteLine(options.Identity.Name + ": could not open a window: the display DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + " stopped answering (the log says more: " + log.FilePath + ")");
            log.WriteHeader(RunHeader.Describe(options.Title ?? options.Identity.WindowTitle, "none (the window system did not start)", null, (display.ScreenWidth, display.ScreenHeight)));
            log.Dispose();
            Environment.Exit(1);
        });
        Raylib.InitWindow(plan.First.Width, plan.First.Height, options.Title ?? options.Identity.WindowTitle);
        RaylibLog.OnWindowSystemFailed(null);
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            errors?.WriteLine(options.Identity.Name + ": could not open a window on the display DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + " (the log says why: " + log.FilePath + ")");
            log.WriteHeader(RunHeader.Describe(options.Title ?? options.Identity.WindowTitle, "none (the window did not open)", null, (display.ScreenWidth, display.ScreenHeight)));
            Discard(making);
            return null;
        }

        // Now that the monitor and the driver are known, the window is fitted to them as well.
        var gl = GlInfo.ReadCurrent();
        var monitor = Raylib.GetCurrentMonitor();
        var screenSize = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var glLimit = gl is null ? 0 : Math.Min(gl.MaxTextureSize, Math.Min(gl.MaxViewportWidth, gl.MaxViewportHeight));
        var (fitWidth, fitHeight, bound2) = FitWindow(width, height, screenSize.Item1, screenSize.Item2, glLimit);
        if ((fitWidth, fitHeight) != (width, height))
        {
            (width, height, bound) = (fitWidth, fitHeight, bound2);
            Raylib.SetWindowSize(width, height);
        }

        // A player's launch asked for no size: its window is placed below, and the log says where.
        if (bound is not null && !options.RememberWindow)
        {
            var line = $"window {options.Width} × {options.Height} does not fit {bound}; it opens at {width} × {height}";
            log.Info(line);
            errors?.WriteLine(options.Identity.Name + ": " + line);
        }

        log.WriteHeader(RunHeader.Describe(options.Title ?? options.Identity.WindowTitle, gl?.Describe() ?? "unknown (no libGL to ask)", (width, height), screenSize));
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var targetFps = rate is > 0 and <= 500 ? rate : 60;
        // Vsync paces the loop where the driver honours it; the target keeps a virtual display from spinning. It is
        // set once the first frame is shown (Show): Raylib waits out the rest of a frame's time after showing it, and
        // a first frame has no frame before it to keep time with, only the next one to start.
        Raylib.SetTargetFPS(0);

        World world;
        RaylibAudioBackend audio;
        FontPrefetch fonts;
        try
        {
            (world, audio, fonts) = making.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            // The game could not be made (a scene's build threw): the player is told, the log keeps the report.
            log.Error("The game could not start", ex);
            Raylib.CloseWindow();
            log.Dispose();
            return null;
        }

        RaylibRenderer renderer;
        try
        {
            renderer = new RaylibRenderer(world.Log, sceneAfterFirstFrame: true);
        }
        catch
        {
            fonts.Dispose();
            Release(world, audio);
            Raylib.CloseWindow();
            throw;
        }

        var placed = PlaceWindow(plan, world);
        var screen = new RaylibScreen(world.Log) { ScreenshotFolder = world.App.DataFolder, WindowedSize = (placed.Width, placed.Height) };
        renderer.Painter.Prefetched = fonts;
        world.Renderer = renderer;
        world.Screen = screen;
        var host = new DesktopHost(world, renderer, screen, audio, options.Clock ?? new RaylibFrameClock())
        {
            _targetFps = targetFps, _firstFrameShown = options.FirstFrameShown, _input = world.Input.Backend as RaylibInput,
            _rememberWindow = options.RememberWindow, _pauseInBackground = options.PauseInBackground,
        };
        if (options.Fullscreen || placed.Fullscreen)
        {
            screen.ToggleFullscreen();
        }

        return host;
    }

    // The window to open, decided before it opens: for a player's launch, as large as the desktop's work area
    // holds in the preferred shape (the X server tells the area and the scale before any window exists; where it
    // does not, the monitor is asked once the window is open); otherwise the size asked for.
    private static WindowPlan PlanWindow(HostOptions options, int width, int height, DisplayProbe.Connection probe)
    {
        var asked = new WindowGeometry(width, height, null, null, Fullscreen: false);
        if (!options.RememberWindow)
        {
            return new WindowPlan(options, asked, null, null, null);
        }

        var (workArea, scale) = X11Desktop.Query(probe);
        var early = workArea is null ? (DesktopArea?)null : WindowPlacement.Desktop(workArea, scale, default);
        var first = early is { } desktop ? WindowPlacement.Fit(width, height, desktop.Scale, desktop) : asked;
        return new WindowPlan(options, first, workArea, scale, early);
    }

    // Gives the open, still hidden window its size and place (the saved one where it still fits this desktop),
    // then shows it. Returns what it chose.
    private static WindowGeometry PlaceWindow(WindowPlan plan, World world)
    {
        if (!plan.Options.RememberWindow)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return new WindowGeometry(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), null, null, Fullscreen: false);
        }

        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var bounds = new PixelRect((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var scale = plan.Scale ?? Raylib.GetWindowScaleDPI().X;
        var desktop = WindowPlacement.Desktop(plan.WorkArea, scale, bounds);
        var chosen = WindowPlacement.Choose(plan.Saved, plan.Options.Width, plan.Options.Height, desktop);
        Raylib.SetWindowSize(chosen.Width, chosen.Height);
        if (chosen.X is { } x && chosen.Y is { } y)
        {
            Raylib.SetWindowPosition(x, y);
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        world.Log.Info($"window: {WindowPlacement.Describe(chosen)} on a desktop of {desktop.Area.Width} × {desktop.Area.Height} at scale {desktop.Scale:0.##}" +
            (plan.Saved is null ? string.Empty : ", as the last launch left it"));
        return chosen;
    }

    /// <summary>
    /// The window size asked for, fitted to the screen and to the GL driver's largest surface (a bound of 0 is unknown),
    /// with what bounded it when it had to shrink.
    /// </summary>
    private static (int Width, int Height, string? Bound) FitWindow(int width, int height, int screenWidth, int screenHeight, int glLimit)
    {
        var maxWidth = MinPositive(screenWidth, glLimit);
        var maxHeight = MinPositive(screenHeight, glLimit);
        var asked = (Math.Max(MinWidth, width), Math.Max(MinHeight, height));
        var (w, h) = WindowSize.Fit(width, height, maxWidth, maxHeight, MinWidth, MinHeight);
        if ((w, h) == asked)
        {
            return (w, h, null);
        }

        var bound = glLimit > 0 && (screenWidth <= 0 || glLimit < Math.Min(screenWidth, screenHeight))
            ? $"the GL driver's largest surface ({glLimit} × {glLimit})"
            : $"the screen ({screenWidth} × {screenHeight})";
        return (w, h, bound);
    }

    private static int MinPositive(int a, int b) => a <= 0 ? b : b <= 0 ? a : Math.Min(a, b);

    // What the worker makes while the window opens: the world with its sound device, input and font, configured,
    // its start scene built, and the fonts of its first frame. A failure closes what it opened before it is passed on.
    private static (World World, RaylibAudioBackend Audio, FontPrefetch Fonts) Prepare(HostOptions options, Action<World> configure, string startScene, WindowPlan plan, Log log)
    {
        var world = GameServices.CreateWorld(options, log: log);
        AlsaMessages.RouteTo(log);
        var audio = new RaylibAudioBackend(world.Log);
        try
        {
            audio.Open();
            world.Audio.Backend = audio;
            world.Input.Backend = new RaylibInput();
            world.App.Clipboard = new RaylibClipboard();
            var font = world.Resources.PathOf(DefaultFontFile);
            if (File.Exists(font))
            {
                world.Ui.DefaultFontPath = font;
            }
            else
            {
                world.Log.Error($"ui: the default font {font} is missing; labels are not drawn");
            }

            configure(world);
            world.Scenes.LoadSceneNow(startScene);
            var size = plan.SizeOfFirstFrame(world);
            return (world, audio, FontPrefetch.Prepare(world, size.Width, size.Height));
        }
        catch
        {
            Release(world, audio);
            throw;
        }
    }

    private static void Release(World world, RaylibAudioBackend audio)
    {
        world.Audio.StopAll();
        audio.Close();
        world.Store.Dispose();
        world.Log.Dispose();
    }

    /// <summary>
    /// Logs, with its report, an exception that escaped a frame (one past the world's guards around every hook and
    /// pass), and so ends the game: what state the world is in then is anybody's guess, and a game that goes on from
    /// it could save a broken one. A hook's own exception is caught by the world, logged, and the game goes on.
    /// </summary>
    public void ReportStop(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        World.Log.Error($"The game stopped after {Frames} frames on an error it did not handle", exception);
    }

    /// <summary>Runs one frame on the host's clock and shows it.</summary>
    public void Step()
    {
        RunFrame();
        Show();
    }

    /// <summary>Runs frames one after another.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs one frame and, before it is shown, writes it to a PNG file. False, with a message, on failure.</summary>
    public bool StepAndCapture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        RunFrame();
        var image = _screen.CaptureRgb();
        Show();
        var full = Path.GetFullPath(path);
        if (!ScreenFiles.TryWritePng(full, image, World.Log))
        {
            Console.Error.WriteLine($"{World.App.Identity.Name}: could not write the screenshot to \"{full}\"");
            return false;
        }

        World.Log.Info($"Screenshot written to {full}");
        return true;
    }

    /// <summary>Runs one frame and returns its picture, read before it is shown.</summary>
    public RgbImage StepAndCapture()
    {
        RunFrame();
        var image = _screen.CaptureRgb();
        Show();
        return image;
    }

    // A world made for a window that did not open: what it opened is closed again, and a failure to make it is
    // not reported, since without a window the game would not have come so far.
    private static void Discard(Task<(World World, RaylibAudioBackend Audio, FontPrefetch Fonts)> making)
    {
        try
        {
            var (world, audio, fonts) = making.GetAwaiter().GetResult();
            fonts.Dispose();
            Release(world, audio);
        }
        catch (Exception)
        {
        }
    }

    private void Show()
    {
        _renderer.EndFrame();
        if (Frames == 1 && _renderer.Painter.Prefetched is { } fonts)
        {
            // The first frame took what it drew; what it did not is not kept.
            _renderer.Painter.Prefetched = null;
            fonts.Dispose();
        }

        if (Frames == 1 && _firstFrameShown is { } shown)
        {
            _firstFrameShown = null;
            shown();
        }

        if (Frames == 1)
        {
            if (_paced && !WaitingInBackground)
            {
                Raylib.SetTargetFPS(_targetFps);
            }

            // The desktop shows the icon in its task bar, not in the window: it can come a frame after the splash.
            WindowIcon.Apply(World.App.Identity);
        }

        // The first frame (the splash's background and its words) waited for no shader of the scene; they are
        // made now, and the splash shows its scene from the next frame on.
        if (!_renderer.SceneReady)
        {
            _renderer.PrepareScene();
        }
    }

    private void RunFrame()
    {
        if (InBackground())
        {
            // The world stands still and keeps its last picture, drawn again a few times a second.
            _renderer.Render(World);
        }
        else
        {
            // The frame measured on the way back was spent waiting; the world moves on by one frame of the display.
            var step = _clock.NextFrame();
            if (_justBack && _targetFps > 0)
            {
                step = MathF.Min(step, 1f / _targetFps);
            }

            _justBack = false;
            World.RunFrame(step);
        }

        Frames++;

        // The input took F11 and Alt+Enter out of what the game hears; the window answers them here.
        if (_input?.TakeFullscreenRequest() == true)
        {
            _screen.ToggleFullscreen();
        }
    }

    // Minimised, or the focus gone elsewhere after the window had it (a bare X server without a window manager
    // may never give it): the game waits, its music held, until the player is back; unless the player chose to
    // keep playing in the background. GLFW learns both from the window manager's events (WM_STATE going Iconic,
    // FocusOut), which reach Raylib's flags only through the poll at the end of the last frame; so this must be
    // asked every frame, the waiting ones included, and the waiting frames must go on polling (Show does).
    private bool InBackground()
    {
        if (!_pauseInBackground)
        {
            return false;
        }

        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        _hadFocus |= focused;
        var away = (minimised || (_hadFocus && !focused)) && World.Store.GetInt(HostOptions.KeepPlayingInBackgroundKey) != 1;
        if (away != WaitingInBackground)
        {
            WaitingInBackground = away;
            var at = World.Time.Time;
            if (away)
            {
                _framesAway = 0;
                World.Audio.PauseAll();

                // Nothing moves, so a few frames a second keep the picture and hear the way back.
                if (_paced)
                {
                    Raylib.SetTargetFPS(BackgroundFps);
                }

                World.Log.Info(FormattableString.Invariant(
                    $"window: in the background ({(minimised ? "minimised" : "the focus is elsewhere")}), the game waits at {at:0.000} s of play"));
            }
            else
            {
                World.Audio.ResumeAll();
                _justBack = true;
                if (_paced)
                {
                    Raylib.SetTargetFPS(_targetFps);
                }

                World.Log.Info(FormattableString.Invariant(
                    $"window: back in front, the game goes on at {at:0.000} s of play after {_framesAway} frames away"));
            }
        }

        if (away)
        {
            _framesAway++;
        }

        return away;
    }

    /// <summary>Shuts down: the store is closed (every write is committed already), sound stops, the window closes.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            if (_rememberWindow)
            {
                WindowPlacement.Save(World.Store, _screen.Geometry(), World.Log);
            }

            World.Audio.StopAll();
            World.Store.Dispose();
        }
        finally
        {
            _audio.Close();
            _renderer.Painter.Prefetched?.Dispose();
            _renderer.Painter.Prefetched = null;
            _renderer.Dispose();
            Raylib.CloseWindow();
            World.Log.Dispose();
        }
    }
}
