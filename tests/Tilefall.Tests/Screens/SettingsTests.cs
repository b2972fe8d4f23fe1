/*
 * Checks how the stored Setting, Sound and Vibration values reach the audio volume and the
 * in-level screen's flags. Each test makes an unconfigured GameWorld, fills the store as needed
 * and, in most cases, loads a small "Game" scene with a GameManager and an optional InGameUI. The
 * checks follow the load without a frame between, so the settings must be applied during the load
 * itself. The rest call GameSettingEvent directly.
 */
using Tilefall.levels;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>
/// Tests of one collection do not run in parallel. These need that, since InGameUI._instance is
/// static and a second running world would replace it.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SettingsTests
{
    // A game scene holding the game state and, created after it on purpose, the in-level screen.
    private static void LoadGameScene(GameWorld game, bool withScreen = true)
    {
        // When GameManager is added, this scene has no InGameUI yet, so flags handed over at that
        // moment would not reach the new screen.
        game.World.Scenes.Register("Game", scene =>
        {
            scene.CreateObject("GameManager").AddComponent<GameManager>();
            if (withScreen)
            {
                scene.CreateObject("InGameUI").AddComponent<InGameUI>();
            }
        });
        game.World.Scenes.LoadSceneNow("Game");
    }

    /// <summary>
    /// Setting decides alone: missing, zero or negative, all three values are overwritten with 1;
    /// positive, they are kept as stored. The music flag is on only at full volume, so 0.5 plays at
    /// 0.5 with the flag off. Any positive vibration turns its flag on, and the stored 5 stays 5.
    /// </summary>
    [Theory]
    // Stored Setting, Sound, Vibration → master volume, the screen's two flags, and what the store holds after.
    [InlineData(null, null, null, 1f, true, true, 1, 1f, 1)]
    [InlineData(1, 0f, 1, 0f, false, true, 1, 0f, 1)]
    [InlineData(1, 1f, 0, 1f, true, false, 1, 1f, 0)]
    [InlineData(1, 0.5f, 0, 0.5f, false, false, 1, 0.5f, 0)]
    [InlineData(0, 0f, 0, 1f, true, true, 1, 1f, 1)]
    [InlineData(-4, 0f, 0, 1f, true, true, 1, 1f, 1)]
    [InlineData(3, 1f, 5, 1f, true, true, 3, 1f, 5)]
    public void TheGameSceneAppliesTheStoredSettingsAndWritesTheDefaultsOnce(
        int? setting, float? sound, int? vibration, float master, bool isMusic, bool isVibration, int settingAfter, float soundAfter, int vibrationAfter)
    {
        using var game = new GameWorld(configure: false);
        var store = game.World.Store;
        // A null leaves the key out of the store, which is a different case from storing 0.
        if (setting is { } s)
        {
            store.SetInt("Setting", s);
        }

        if (sound is { } v)
        {
            store.SetFloat("Sound", v);
        }

        if (vibration is { } b)
        {
            store.SetInt("Vibration", b);
        }

        LoadGameScene(game);

        Assert.Equal(master, game.World.Audio.MasterVolume);
        Assert.NotNull(InGameUI._instance);
        Assert.Equal((isMusic, isVibration), (InGameUI._instance.isMusic, InGameUI._instance.IsVibration));
        Assert.Equal((settingAfter, soundAfter, vibrationAfter), (store.GetInt("Setting"), store.GetFloat("Sound"), store.GetInt("Vibration")));
    }

    [Fact]
    public void OnAFreshInstallTheSplashMutesUntilTheGameSceneWritesTheDefaults()
    {
        using var game = new GameWorld(configure: false);

        // What the splash does when its load reaches the threshold.
        GameSettingEvent.SetVibration(GameSettingEvent.GetVibration());
        game.World.Audio.MasterVolume = GameSettingEvent.GetSound();
        Assert.Equal(0f, game.World.Audio.MasterVolume);
        Assert.Equal(0, game.World.Store.GetInt("Vibration"));

        LoadGameScene(game);
        // The 0 stored above does not count as a choice: Setting is still missing, so the scene
        // overwrites it.
        Assert.Equal(1f, game.World.Audio.MasterVolume);
        Assert.True(GameSettingEvent.GetVibration());
    }

    [Fact]
    public void VibrationAboveOneReadsOnAndIsStoredBackAsOne()
    {
        using var game = new GameWorld(configure: false);
        game.World.Store.SetInt("Vibration", 5);

        Assert.True(GameSettingEvent.GetVibration());
        GameSettingEvent.SetVibration(GameSettingEvent.GetVibration());
        Assert.Equal(1, game.World.Store.GetInt("Vibration"));
    }

    [Fact]
    public void WithoutAScreenTheDefaultsAndVolumeStillApply()
    {
        using var game = new GameWorld(configure: false);
        LoadGameScene(game, withScreen: false);

        // Shows too that no screen from an earlier test is left in the static field.
        Assert.Null(InGameUI._instance);
        Assert.Equal(1f, game.World.Audio.MasterVolume);
        Assert.Equal(1, game.World.Store.GetInt("Setting"));
        Assert.DoesNotContain(game.Log.Lines, line => line.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void AfterAReloadTheNewScreenGetsTheFlagsNotTheOldOne()
    {
        using var game = new GameWorld(configure: false);
        LoadGameScene(game);
        var first = InGameUI._instance!;
        // The first load stored Setting as 1, so the second load keeps this 0 instead of restoring
        // the default volume.
        GameSettingEvent.SetSound(0f);

        game.World.Scenes.LoadSceneNow("Game");

        Assert.NotSame(first, InGameUI._instance);
        Assert.False(InGameUI._instance!.isMusic);
        Assert.True(InGameUI._instance.IsVibration);
        Assert.Equal(0f, game.World.Audio.MasterVolume);
    }

    [Fact]
    public void SetSoundStoresTheVolumeAndSetsTheListener()
    {
        using var game = new GameWorld(configure: false);
        GameSettingEvent.SetSound(0.25f);

        Assert.Equal(0.25f, GameSettingEvent.GetSound());
        Assert.Equal(0.25f, game.World.Audio.MasterVolume);
    }
}
