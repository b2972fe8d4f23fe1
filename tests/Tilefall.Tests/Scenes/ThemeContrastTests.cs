using System.Numerics;
using Engine.Rendering;
using Tilefall.scenes;

namespace Tilefall.Tests.Scenes;

/// <summary>
/// Every theme keeps its gems readable: against the white tiles they sit on, against the deep corners of the
/// background, and, by the shade of their lower facets, even against the middle of the background, which by the
/// theme's rule is the gems' own colour. Contrast is the usual ratio of relative luminances, (L1 + 0.05) / (L2 + 0.05).
/// </summary>
public sealed class ThemeContrastTests
{
    public static TheoryData<string> Themes()
    {
        var data = new TheoryData<string>();
        foreach (var theme in GameThemes.Palette)
        {
            data.Add(theme.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void TheGemsStandApartFromTheTilesAndTheBackground(string name)
    {
        var (_, fogHex, outerHex, _) = GameThemes.Palette.Single(t => t.Name == name);
        var gem = ColorF.FromHex(fogHex);
        var outer = ColorF.FromHex(outerHex);
        var tileTop = Shade(GameMaterials.Tile.Color, Vector3.UnitY);

        // Lit from above, the gem's crown against the lit tile top and against the corners.
        var crown = Shade(gem, Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)));
        Assert.True(Contrast(crown, tileTop) >= 2.5f, $"{name}: gem {Contrast(crown, tileTop):0.00}:1 on a tile");
        Assert.True(Contrast(gem, outer) >= 2.2f, $"{name}: gem {Contrast(gem, outer):0.00}:1 on the corners");

        // The corners stay strong enough for the HUD's dark, see-through round buttons to show on them.
        Assert.True((outer.R + outer.G + outer.B) * 255f >= 225f, $"{name}: the corners are too dark for the buttons");

        // The lower facets turned towards the camera take little light: they mark the gem out even where the
        // background behind it is the gem's own colour.
        var pavilion = Shade(gem, Vector3.Normalize(new Vector3(0f, -0.55f, -0.85f)));
        Assert.True(Contrast(pavilion, gem) >= 1.6f, $"{name}: lower facets {Contrast(pavilion, gem):0.00}:1 on the middle of the background");
    }

    [Fact]
    public void TheContactShadowsDarkenTheTilesTheyLieOn()
    {
        // The shadow is a see-through dark colour blended over the tile: clearly darker, never a light disc.
        var tile = Shade(GameMaterials.Tile.Color, Vector3.UnitY);
        var shadow = GameMaterials.Shadow.Color;
        Assert.InRange(shadow.A, 0.2f, 0.9f);
        var under = ColorF.Lerp(tile, shadow.WithAlpha(1f), shadow.A);
        Assert.True(Contrast(tile, under) >= 1.6f, $"the shadow's middle is only {Contrast(tile, under):0.00}:1 darker than the tile");
    }

    [Fact]
    public void NoTwoThemesShareAGemColour()
    {
        var colours = GameThemes.Palette.Select(t => t.Fog.ToUpperInvariant()).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
        Assert.Equal(9, colours.Count);
    }

    // The scene's lighting as the lit shader works it out, before the highlight: the ambient a little brighter from
    // above, and the light's share on faces turned to it.
    private static ColorF Shade(ColorF colour, Vector3 normal)
    {
        var light = Vector3.Normalize(GameScene.LightDirection);
        var diffuse = MathF.Max(Vector3.Dot(normal, -light), 0f);
        var sky = 0.82f + (0.18f * normal.Y);
        var a = GameScene.AmbientColor;
        var l = GameScene.LightColor;
        return new ColorF(
            MathF.Min(1f, colour.R * ((a.R * sky) + (l.R * diffuse * 0.78f))),
            MathF.Min(1f, colour.G * ((a.G * sky) + (l.G * diffuse * 0.78f))),
            MathF.Min(1f, colour.B * ((a.B * sky) + (l.B * diffuse * 0.78f))));
    }

    private static float Luminance(ColorF c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Contrast(ColorF a, ColorF b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
