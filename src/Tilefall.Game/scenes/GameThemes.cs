using Engine.Rendering;
using Tilefall.levels;

namespace Tilefall.scenes;

/// <summary>
/// The colour themes of the game scene. The fog colour is also the gradient's middle and the gems' colour,
/// so it is a clear, light tint that stands apart from the white tiles; the outer colour is a deeper shade
/// of a neighbouring hue for the corners; the player takes a colour from across the wheel so it pops.
/// </summary>
public static class GameThemes
{
    /// <summary>Fog (and gem) colour, gradient outer colour and player colour of every theme, as hex.</summary>
    public static IReadOnlyList<(string Name, string Fog, string Outer, string Player)> Palette { get; } =
    [
        ("Peach", "#FFB48F", "#B4466A", "#1E9E9A"),
        ("Mint", "#7DDCC0", "#1F6F86", "#FF6B6B"),
        ("Sky", "#8CC8FF", "#33449E", "#FF8A3D"),
        ("Lilac", "#C7A8FF", "#57379A", "#F2B705"),
        ("Coral", "#FF9484", "#8C2D5B", "#2E5BD8"),
        ("Lemon", "#FFD36E", "#C4622D", "#7A4BE0"),
        ("Lagoon", "#6FD3E0", "#1D5578", "#FF5C8A"),
        ("Rose", "#FFA3CB", "#8A3B8F", "#138A80"),
        ("Sage", "#B8DE8E", "#3F7A4A", "#E0508A"),
    ];

    /// <summary>A fresh list of the themes, one record each, for a scene's <see cref="SetTheme"/>.</summary>
    public static List<LevelTheme> Create()
    {
        var list = new List<LevelTheme>(Palette.Count);
        foreach (var (_, fog, outer, player) in Palette)
        {
            list.Add(new LevelTheme
            {
                FogColor = ColorF.FromHex(fog),
                GradientOuterColor = ColorF.FromHex(outer),
                PlayerColor = ColorF.FromHex(player),
            });
        }

        return list;
    }
}
