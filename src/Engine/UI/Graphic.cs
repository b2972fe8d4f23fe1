using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Something an interface element draws: a colour, whether the pointer can hit it, and how it paints
/// itself. A <see cref="Selectable"/> tints its target graphic: the drawn colour is <see cref="Color"/>
/// times the tint.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Base colour with opacity.</summary>
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Whether the pointer hits this element (and so cannot reach what lies beneath it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a selectable currently applies; white when none does.</summary>
    public ColorF Tint { get; internal set; } = ColorF.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public ColorF DrawColor => Color * Tint;

    /// <summary>
    /// Paints the element into an upright pixel rectangle (painter frame, origin at the top left); the
    /// interface has already turned the painter for a rotated element.
    /// </summary>
    /// <param name="painter">The renderer's painter.</param>
    /// <param name="rect">The element's rectangle in window pixels.</param>
    /// <param name="pixelsPerUnit">Window pixels per canvas unit at this element (canvas scale times the element's scale).</param>
    protected internal abstract void Paint(IUiPainter painter, RectF rect, float pixelsPerUnit);
}
