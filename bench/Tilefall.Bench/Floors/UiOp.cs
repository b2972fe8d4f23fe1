/*
 * Holds a painter call in one flat shape: only Kind is required, and properties left unset keep
 * their type's default, so a zero may just mean unset.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>One call the interface made on its painter.</summary>
internal sealed record UiOp(UiOpKind Kind)
{
    public RectF Rect { get; init; }

    public ColorF Color { get; init; }

    public Vector2 P0 { get; init; }

    public Vector2 P1 { get; init; }

    public Vector2 P2 { get; init; }

    public float A { get; init; }

    public float B { get; init; }

    public float C { get; init; }

    public float D { get; init; }

    /// <summary>
    /// Null unless set at creation.
    /// </summary>
    public string? Path { get; init; }

    public string? Text { get; init; }

    public TextAlign Align { get; init; }
}
