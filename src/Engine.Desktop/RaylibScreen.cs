using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window as the game's screen: its size, resolution changes and reading back the drawn frame.</summary>
public sealed class RaylibScreen : IScreen
{
    private readonly Log _log;

    public RaylibScreen(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool IsFullscreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Folder relative capture paths are written to.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>The window size to come back to when full screen is left.</summary>
    internal (int Width, int Height) WindowedSize { get; set; } = (540, 960);

    /// <summary>Where the window was before full screen; null until it has been.</summary>
    internal (int X, int Y)? WindowedPosition { get; set; }

    /// <summary>The window as a launch would reopen it: in full screen, the window it came from.</summary>
    internal WindowGeometry Geometry()
    {
        if (IsFullscreen)
        {
            return new WindowGeometry(WindowedSize.Width, WindowedSize.Height, WindowedPosition?.X, WindowedPosition?.Y, Fullscreen: true);
        }

        var at = Raylib.GetWindowPosition();
        return new WindowGeometry(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, Fullscreen: false);
    }

    public void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0)
        {
            _log.Error($"screen: resolution {width} × {height} refused");
            return;
        }

        if (fullscreen != IsFullscreen)
        {
            ToggleFullscreen();
        }

        if (!fullscreen)
        {
            Raylib.SetWindowSize(width, height);
            WindowedSize = (width, height);
        }
    }

    /// <summary>Between a window and the whole display (borderless, so the desktop's mode stays as it is).</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            WindowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var at = Raylib.GetWindowPosition();
            WindowedPosition = ((int)at.X, (int)at.Y);
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(WindowedSize.Width, WindowedSize.Height);
            if (WindowedPosition is { } at)
            {
                Raylib.SetWindowPosition(at.X, at.Y);
            }
        }
    }

    public unsafe RgbImage CaptureRgb()
    {
        // What was drawn last may still wait in Raylib's batch; it has to reach the frame before it is read.
        Rlgl.DrawRenderBatchActive();

        // Read at the drawing's own size: Raylib's screen image multiplies the window by the desktop's scale even
        // where nothing is drawn at that scale, and reads past the picture on a 2× desktop.
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var result = new RgbImage(Math.Max(width, 0), Math.Max(height, 0));
        var pixels = width > 0 && height > 0 ? Rlgl.ReadScreenPixels(width, height) : null;
        if (pixels is null)
        {
            _log.Error("screen: the frame could not be read back");
            return result;
        }

        try
        {
            // Rows come top first, four bytes a pixel.
            var source = new ReadOnlySpan<byte>(pixels, width * height * 4);
            var target = result.Pixels;
            for (int s = 0, t = 0; t < target.Length; s += 4, t += 3)
            {
                target[t] = source[s];
                target[t + 1] = source[s + 1];
                target[t + 2] = source[s + 2];
            }

            return result;
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    public bool CaptureToFile(string path) => ScreenFiles.TryWritePng(ScreenFiles.Resolve(path, ScreenshotFolder), CaptureRgb(), _log);
}
