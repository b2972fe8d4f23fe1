using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A small picture drawn in pixels, such as the window's icon: a host hands one to the game's drawing and turns
/// the result into what its platform shows. Colours are 0–255 a channel; (0, 0) is the top left pixel.
/// </summary>
public interface IPictureCanvas
{
    /// <summary>Width and height of the square picture, in pixels.</summary>
    int Size { get; }

    void FillCircle(int centreX, int centreY, int radius, byte r, byte g, byte b, byte a = 255);

    void FillRect(int x, int y, int width, int height, byte r, byte g, byte b, byte a = 255);

    /// <summary>A filled triangle; its corners go round it counter-clockwise on the screen.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, byte red, byte green, byte blue, byte alpha = 255);
}
