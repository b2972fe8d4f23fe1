using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What the interface needs from a renderer to draw itself. Everything is in window pixels with the origin
/// at the top left and y growing downwards (the painter's own frame); the canvas converts from its reference
/// layout. Angles are in degrees, clockwise on screen.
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

    /// <summary>
    /// Part of a ring (a pie slice when <paramref name="innerRadius"/> is 0), from <paramref name="startDegrees"/>
    /// to <paramref name="endDegrees"/>, both measured clockwise from the direction pointing right.
    /// </summary>
    void FillArc(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, ColorF color);

    /// <summary>A filled triangle.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color);

    /// <summary>Limits drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();

    /// <summary>
    /// Turns everything drawn until the matching <see cref="PopRotation"/> by <paramref name="degrees"/>
    /// (clockwise on screen) about <paramref name="centre"/>. Calls nest: the turns add up.
    /// </summary>
    void PushRotation(Vector2 centre, float degrees);

    void PopRotation();
}
