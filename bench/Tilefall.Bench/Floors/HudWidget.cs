using Engine.Rendering;
using Engine.UI;

using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>
/// One widget of the bench's interface, placed on the 1080 × 1920 reference canvas from its top left corner
/// with y growing downwards, the way one reads a mock-up.
/// </summary>
internal readonly record struct HudWidget(
    HudWidgetKind Kind,
    RectF Rect,
    ColorF Color,
    float CornerRadius = 0f,
    string Text = "",
    float FontSize = 0f,
    TextAlign Align = TextAlign.Center,
    IconKind Icon = default);
