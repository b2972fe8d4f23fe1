/*
 * Tags a UiOp with its call; FillRect is zero, hence also the default.
 */
using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>What a painter call was.</summary>
internal enum UiOpKind
{
    FillRect,
    StrokeRect,
    Picture,
    Text,
    Line,
    Arc,
    Triangle,
    PushClip,
    PopClip,
    PushRotation,
    PopRotation,
}
