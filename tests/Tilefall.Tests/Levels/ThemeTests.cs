using Engine.Rendering;
using Tilefall.levels;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

[Collection(GameCollection.Name)]
public sealed class ThemeTests
{
    private static readonly ColorF _original = ColorF.FromHex("#123456");

    private readonly Material _gradient = new("Gradient", _original);
    private readonly Material _gem = new("Gem", _original);
    private readonly Material _fog = new("Fog", _original);
    private readonly Material _player = new("Player", _original);

    private static LevelTheme Theme(string fog, string outer, string player) => new()
    {
        FogColor = ColorF.FromHex(fog),
        GradientOuterColor = ColorF.FromHex(outer),
        PlayerColor = ColorF.FromHex(player),
    };

    private SetTheme Load(GameWorld game, List<LevelTheme> themes)
    {
        SetTheme? setter = null;
        game.World.Scenes.Register("Game", scene =>
        {
            setter = scene.CreateObject("Theme").AddComponent<SetTheme>();
            setter.m_LevelTheme = themes;
            setter.m_GradientMaterial = _gradient;
            setter.m_GemMaterial = _gem;
            setter.m_FogMaterial = _fog;
            setter.m_PlayerMaterial = _player;
        });
        game.World.Scenes.LoadSceneNow("Game");
        game.Host.Step();
        return setter!;
    }

    [Fact]
    public void ASingleThemeIsAppliedOnEveryLoad()
    {
        using var game = new GameWorld(configure: false);
        var only = Theme("#a0c4ff", "#1b2a49", "#ffb703");

        for (var load = 0; load < 3; load++)
        {
            _fog.SetColor("_Color", _original);
            var setter = Load(game, [only]);

            Assert.Same(only, setter.m_CurrentTheme);
            Assert.Equal(only.FogColor, _fog.GetColor("_Color"));
            Assert.Equal(only.GradientOuterColor, _gradient.GetColor("_ColorB"));
            Assert.Equal(only.PlayerColor, _player.GetColor("_Color"));
        }
    }

    [Fact]
    public void TheGemsTakeTheFogColourWhichIsAlsoTheGradientsInnerColour()
    {
        using var game = new GameWorld(configure: false);
        List<LevelTheme> themes = [Theme("#ff0000", "#000011", "#00ff00"), Theme("#0000ff", "#110000", "#ffff00"), Theme("#00ffff", "#001100", "#ff00ff")];
        var drawn = new HashSet<LevelTheme>();

        for (var load = 0; load < 12; load++)
        {
            var setter = Load(game, themes);
            drawn.Add(setter.m_CurrentTheme!);

            Assert.Equal(setter.m_CurrentTheme!.FogColor, _gem.GetColor("_Color"));
            Assert.Equal(_fog.GetColor("_Color"), _gem.GetColor("_Color"));
            Assert.Equal(_gradient.GetColor("_ColorA"), _gem.GetColor("_Color"));
        }

        Assert.True(drawn.Count > 1, "twelve loads always drew the same theme");
    }

    [Fact]
    public void AnEmptyListLeavesTheMaterialsAsTheyWere()
    {
        using var game = new GameWorld(configure: false);
        var setter = Load(game, []);

        Assert.Null(setter.m_CurrentTheme);
        Assert.All([_gradient, _gem, _fog, _player], m => Assert.Equal(_original, m.GetColor("_Color")));
        Assert.False(_gradient.HasColor("_ColorA"));
        Assert.True(game.Log.Contains("theme list is empty", Engine.Diagnostics.LogLevel.Error));
    }
}
