using Engine.Rendering;

namespace Engine.UI;

/// <summary>The tints a <see cref="Selectable"/> lays over its target graphic in each of its states.</summary>
public readonly record struct TintColors(ColorF Normal, ColorF Hover, ColorF Pressed, ColorF Disabled)
{
    /// <summary>White when idle, a little darker under the pointer, darker still while pressed, faded when disabled.</summary>
    public static TintColors Default => new(
        ColorF.White,
        new ColorF(0.94f, 0.94f, 0.94f),
        new ColorF(0.76f, 0.76f, 0.76f),
        new ColorF(0.78f, 0.78f, 0.78f, 0.5f));
}
