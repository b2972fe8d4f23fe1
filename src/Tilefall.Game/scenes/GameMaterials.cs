using Engine.Rendering;

namespace Tilefall.scenes;

/// <summary>
/// The surfaces of the game scene, made once for the process as shared assets: every renderer holds one of
/// these, so a theme written into the player or gem material recolours every part drawn with it at once.
/// </summary>
public static class GameMaterials
{
    /// <summary>The player's body; each theme writes its player colour here.</summary>
    public static Material Player { get; } = new("Player", new ColorF(0.22f, 0.36f, 0.9f));

    /// <summary>The gems; each theme writes its fog colour here. Glossy, so a turning stone's facets glint.</summary>
    public static Material Gem { get; } = new("Gem", new ColorF(0.95f, 0.42f, 0.23f)) { Gloss = 0.85f };

    /// <summary>The tiles' own light top, the same in every theme so the board always reads as one.</summary>
    public static Material Tile { get; } = new("Tile", new ColorF(0.97f, 0.96f, 0.94f));

    /// <summary>The underside of each slab: a cool grey well below the top, so every tile shows its thickness.</summary>
    public static Material TileBase { get; } = new("Tile Base", new ColorF(0.62f, 0.62f, 0.7f));

    /// <summary>
    /// Contact shadows under the player and the gems: a dark, see-through violet on soft discs, so they darken the
    /// tile under them and read as shade, never as something lying on it.
    /// </summary>
    public static Material Shadow { get; } = new("Shadow", new ColorF(0.1f, 0.06f, 0.18f, 0.5f));

    public static Material EyeWhite { get; } = new("Eye White", new ColorF(1f, 1f, 1f));

    public static Material Pupil { get; } = new("Pupil", new ColorF(0.11f, 0.11f, 0.16f));

    public static Material Cheek { get; } = new("Cheek", new ColorF(1f, 0.62f, 0.66f));

    public static Material Leaf { get; } = new("Leaf", new ColorF(0.36f, 0.76f, 0.42f));
}
