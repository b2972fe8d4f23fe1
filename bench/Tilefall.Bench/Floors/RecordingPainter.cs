/*
 * Turns each drawing call on IUiPainter into one UiOp, appended to a list in call order. That
 * order carries meaning: clips and rotations are stored as separate push and pop entries around
 * the shapes they affect, so a replay has to walk the list from front to back. Measuring text is
 * the exception, as it goes to the wrapped painter and leaves no entry.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>
/// Takes down what the interface paints in one frame instead of painting it, so <see cref="RecordedFrameLoop"/>
/// can draw the same shapes and texts straight with Raylib. Text is measured by the real painter, so the layout
/// the interface works out is the one it draws.
/// </summary>
internal sealed class RecordingPainter(IUiPainter measurer) : IUiPainter
{
    /// <summary>
    /// Grows with each drawing call and is not emptied here, so an instance reused for another
    /// frame keeps the earlier entries unless its user clears the list.
    /// </summary>
    public List<UiOp> Ops { get; } = [];

    /// <summary>
    /// The lettered slots of UiOp change meaning with the kind: A is the corner radius here, but in
    /// StrokeRect A is the thickness and B the corner radius.
    /// </summary>
    public void FillRect(RectF rect, ColorF color, float cornerRadius = 0f) =>
        Ops.Add(new UiOp(UiOpKind.FillRect) { Rect = rect, Color = color, A = cornerRadius });

    public void StrokeRect(RectF rect, ColorF color, float thickness, float cornerRadius = 0f) =>
        Ops.Add(new UiOp(UiOpKind.StrokeRect) { Rect = rect, Color = color, A = thickness, B = cornerRadius });

    public void DrawPicture(string path, RectF rect, ColorF tint) =>
        Ops.Add(new UiOp(UiOpKind.Picture) { Rect = rect, Color = tint, Path = path });

    public void DrawText(string fontPath, string text, RectF rect, float pixelSize, ColorF color, TextAlign align) =>
        Ops.Add(new UiOp(UiOpKind.Text) { Rect = rect, Color = color, Path = fontPath, Text = text, A = pixelSize, Align = align });

    public Vector2 MeasureText(string fontPath, string text, float pixelSize) => measurer.MeasureText(fontPath, text, pixelSize);

    public void DrawLine(Vector2 from, Vector2 to, float thickness, ColorF color) =>
        Ops.Add(new UiOp(UiOpKind.Line) { P0 = from, P1 = to, A = thickness, Color = color });

    /// <summary>
    /// Stored as an arc over a full turn, so a replay needs no circle case: radius 20 without a
    /// hole gives A = 0, B = 20, C = 0, D = 360.
    /// </summary>
    public void FillCircle(Vector2 centre, float radius, ColorF color, float innerRadius = 0f) =>
        Ops.Add(new UiOp(UiOpKind.Arc) { P0 = centre, A = innerRadius, B = radius, C = 0f, D = 360f, Color = color });

    public void FillArc(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, ColorF color) =>
        Ops.Add(new UiOp(UiOpKind.Arc) { P0 = centre, A = innerRadius, B = outerRadius, C = startDegrees, D = endDegrees, Color = color });

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color) =>
        Ops.Add(new UiOp(UiOpKind.Triangle) { P0 = a, P1 = b, P2 = c, Color = color });

    public void PushClip(RectF rect) => Ops.Add(new UiOp(UiOpKind.PushClip) { Rect = rect });

    public void PopClip() => Ops.Add(new UiOp(UiOpKind.PopClip));

    public void PushRotation(Vector2 centre, float degrees) => Ops.Add(new UiOp(UiOpKind.PushRotation) { P0 = centre, A = degrees });

    public void PopRotation() => Ops.Add(new UiOp(UiOpKind.PopRotation));
}
