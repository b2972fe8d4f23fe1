using Engine.Rendering;
using Tilefall.levels;

namespace Tilefall.scenes;

/// <summary>
/// The colour themes of the game scene. The fog colour is also the gradient's middle and the gems' colour, so it
/// is a rich jewel tone of middling lightness: dark enough that a gem stands out on a white tile, light enough
/// to glow against the outer colour of the corners, a deep red, violet or blue that is dark to the eye yet
/// strong enough that the HUD's dark round buttons still show on it. The gem's shaded lower facets are darker still, so a
/// gem reads even where it is seen against the middle of the background, its own colour. The player takes a
/// colour from across the wheel so it pops. <c>ThemeContrastTests</c> holds every theme to this.
/// </summary>
public static class GameThemes
{
    /// <summary>Fog (and gem) colour, gradient outer colour and player colour of every theme, as hex.</summary>
    public static IReadOnlyList<(string Name, string Fog, string Outer, string Player)> Palette { get; } =
    [
        ("Peach", "#F26B3A", "#951A4F", "#1E9E9A"),
        ("Mint", "#15937A", "#2D3896", "#FF6B6B"),
        ("Sky", "#3D8BEB", "#2338A4", "#FF8A3D"),
        ("Lilac", "#9B5DE5", "#481A9D", "#F2B705"),
        ("Coral", "#E8505B", "#891E59", "#2E5BD8"),
        ("Amber", "#B07800", "#921F3F", "#7A4BE0"),
        ("Lagoon", "#168A99", "#2C3194", "#FF5C8A"),
        ("Rose", "#E0559A", "#6F1B76", "#138A80"),
        ("Sage", "#528C32", "#30408F", "#E0508A"),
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
