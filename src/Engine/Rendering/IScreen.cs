namespace Engine.Rendering;

/// <summary>The screen the game draws to: its size, its resolution, and reading back what was drawn.</summary>
public interface IScreen
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }

    bool IsFullscreen { get; }

    /// <summary>Asks for a window size, windowed or full screen. It may take effect only in a later frame.</summary>
    void SetResolution(int width, int height, bool fullscreen);

    /// <summary>
    /// The last drawn frame as an 8-bit RGB image of the screen's size in pixels. Read it after the frame has
    /// been drawn (a routine waiting for the end of the frame) to see the interface too.
    /// </summary>
    RgbImage CaptureRgb();

    /// <summary>
    /// Writes the last drawn frame to a PNG file, replacing any file there; a relative path lands in the
    /// screen's screenshot folder. Returns false, after logging why, when the file could not be written.
    /// </summary>
    bool CaptureToFile(string path);
}
