using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>What a widget of the bench's interface is.</summary>
internal enum HudWidgetKind
{
    /// <summary>A plain or rounded coloured rectangle (an image without a picture).</summary>
    Panel,

    /// <summary>A rounded rectangle that answers the pointer.</summary>
    Button,

    Label,

    Icon,
}
