/*
 * Stands in for a real painter so that tests can inspect what the interface draws without a window
 * or fonts. Drawing, clip and rotation calls are turned into a PaintCall and go through Add, which
 * counts them and keeps them in order while Record is on. PaintCall has one shape for every kind,
 * so its Size, Point and Text hold different things depending on Kind.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>One painter call as the tests look at it.</summary>
internal sealed record PaintCall(string Kind, RectF Rect, ColorF Color, string? Text = null, float Size = 0f, Vector2 Point = default);

/// <summary>Keeps every call the interface makes, in order; with <see cref="Record"/> off it only counts them.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public List<PaintCall> Calls { get; } = [];

    public bool Record { get; set; } = true;

    public int Count { get; private set; }

    /// <summary>
    /// Follows pushes and pops even with Record off; a value other than zero after drawing means
    /// they did not pair up.
    /// </summary>
    public int RotationDepth { get; private set; }

    /// <summary>
    /// The filter runs when the result is enumerated, so it also sees calls added after this method
    /// returned.
    /// </summary>
    public IEnumerable<PaintCall> OfKind(string kind) => Calls.Where(c => c.Kind == kind);

    private void Add(PaintCall call)
    {
        Count++;
        if (Record)
        {
            Calls.Add(call);
        }
    }

    /// <summary>
    /// With Record off no PaintCall is allocated. Add then receives null, which it never stores
    /// because it tests the same flag.
    /// </summary>
    public void FillRect(RectF rect, ColorF color, float cornerRadius = 0f) => Add(Record ? new("FillRect", rect, color, Size: cornerRadius) : null!);

    /// <summary>
    /// Size holds the thickness here, not the corner radius as in FillRect.
    /// </summary>
    public void StrokeRect(RectF rect, ColorF color, float thickness, float cornerRadius = 0f) => Add(Record ? new("StrokeRect", rect, color, Size: thickness) : null!);

    public void DrawPicture(string path, RectF rect, ColorF tint) => Add(Record ? new("Picture", rect, tint, path) : null!);

    /// <summary>
    /// Font path and text share one field, joined by a bar, so a test can match either.
    /// </summary>
    public void DrawText(string fontPath, string text, RectF rect, float pixelSize, ColorF color, TextAlign align) =>
        Add(Record ? new("Text", rect, color, fontPath + "|" + text, pixelSize) : null!);

    /// <summary>
    /// Uses a fixed rule in place of font data: each character is half the pixel size wide, so 4
    /// characters at size 20 measure 40 × 20. Measuring is not counted as a call.
    /// </summary>
    public Vector2 MeasureText(string fontPath, string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize);

    /// <summary>
    /// Only the starting point is kept; the end of the line is not recorded.
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, ColorF color) => Add(Record ? new("Line", default, color, Size: thickness, Point: from) : null!);

    public void FillCircle(Vector2 centre, float radius, ColorF color, float innerRadius = 0f) => Add(Record ? new("Circle", default, color, Size: radius, Point: centre) : null!);

    public void FillArc(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, ColorF color) =>
        Add(Record ? new("Arc", default, color, Size: outerRadius, Point: centre) : null!);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color) => Add(Record ? new("Triangle", default, color, Point: a) : null!);

    public void PushClip(RectF rect) => Add(Record ? new("PushClip", rect, default) : null!);

    public void PopClip() => Add(Record ? new("PopClip", default, default) : null!);

    public void PushRotation(Vector2 centre, float degrees)
    {
        RotationDepth++;
        Add(Record ? new("PushRotation", default, default, Size: degrees, Point: centre) : null!);
    }

    public void PopRotation()
    {
        RotationDepth--;
        Add(Record ? new("PopRotation", default, default) : null!);
    }
}
