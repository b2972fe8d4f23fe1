using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What the interface needs from a renderer to draw itself. Rectangles are in window pixels with the origin
/// at the top left (the painter's own frame); the canvas converts from its reference layout.
/// </summary>
public interface IUiPainter
{
    /// <summary>A filled rectangle with optional rounded corners (radius in pixels).</summary>
    void FillRect(RectF rect, ColorF color, float cornerRadius = 0f);

    /// <summary>A rectangle outline.</summary>
    void StrokeRect(RectF rect, ColorF color, float thickness, float cornerRadius = 0f);

    /// <summary>A picture loaded from a file, stretched into the rectangle and tinted.</summary>
    void DrawPicture(string path, RectF rect, ColorF tint);

    /// <summary>Text in a font file at a pixel size, aligned within the rectangle.</summary>
    void DrawText(string fontPath, string text, RectF rect, float pixelSize, ColorF color, TextAlign align);

    /// <summary>The size in pixels the text takes.</summary>
    Vector2 MeasureText(string fontPath, string text, float pixelSize);

    /// <summary>A line.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, ColorF color);

    /// <summary>A filled circle, or a ring when <paramref name="innerRadius"/> is above 0.</summary>
    void FillCircle(Vector2 centre, float radius, ColorF color, float innerRadius = 0f);

    /// <summary>A filled triangle.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color);

    /// <summary>Limits drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
