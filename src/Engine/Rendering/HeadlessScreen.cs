using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>The screen of a run without a window: a size that follows resolution requests, and black captures.</summary>
public sealed class HeadlessScreen : IScreen
{
    private readonly Log? _log;

    public HeadlessScreen(int width = 540, int height = 960, Log? log = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _log = log;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsFullscreen { get; private set; }

    /// <summary>Folder relative capture paths are written to; the working folder when null.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Every path a capture was written to, in order.</summary>
    public List<string> Captures { get; } = [];

    public void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0)
        {
            _log?.Error($"Screen resolution {width} × {height} refused");
            return;
        }

        Width = width;
        Height = height;
        IsFullscreen = fullscreen;
    }

    public RgbImage CaptureRgb() => new(Width, Height);

    public bool CaptureToFile(string path)
    {
        var full = ScreenFiles.Resolve(path, ScreenshotFolder);
        if (!ScreenFiles.TryWritePng(full, CaptureRgb(), _log))
        {
            return false;
        }

        Captures.Add(full);
        return true;
    }
}
