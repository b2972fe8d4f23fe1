/*
 * Tests the music and effects sliders and the background switch through the menu's settings panel,
 * checking both the stored values and the volumes of the playing sounds. OpenMenu brings each test
 * to the opened panel. One test reopens the same preferences folder in a second GameWorld, and the
 * other follows a single music event while the levels and the sound switch change.
 */
using Engine.Storage;
using Tilefall.screens;
using Tilefall.Tests.Sound;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>The settings' music and effects sliders and the background switch: stored, kept, and heard at once.</summary>
[Collection(GameCollection.Name)]
public sealed class DesktopSettingsTests
{
    /// <summary>
    /// The order matters: the value is stored before the menu loads, and a step follows both the
    /// load and the click so that the objects looked up next are there.
    /// </summary>
    private static (Menu Menu, DesktopSettings Settings) OpenMenu(GameWorld game)
    {
        game.World.Store.SetString("Concent", "true");
        game.World.Scenes.LoadSceneNow("Menu");
        game.Host.Step();
        var menu = game.World.FindObjectOfType<Menu>()!;
        menu.m_SettingButton.Click();
        game.Host.Step();
        return (menu, game.World.FindObjectOfType<DesktopSettings>()!);
    }

    [Fact]
    public void TheLevelsAndTheBackgroundChoiceSurviveARelaunch()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameWorld(store: PreferencesStore.Open(folder, new Engine.Diagnostics.Log(null))))
            {
                var (_, settings) = OpenMenu(game);
                Assert.Equal((1f, 1f, true), (settings.m_MusicSlider.Value, settings.m_EffectsSlider.Value, settings.m_KeepPlayingButton.IsOn));
                settings.m_MusicSlider.Value = 0.3f;
                settings.m_EffectsSlider.Value = 0f;
                settings.m_KeepPlayingButton.IsOn = false;
            }

            using var again = new GameWorld(store: PreferencesStore.Open(folder, new Engine.Diagnostics.Log(null)));
            var store = again.World.Store;
            // Levels are stored as whole percentages, so 0.3 becomes 30. The background switch is
            // stored the other way round: off is kept as 1, on as 0.
            Assert.Equal((30, 0, 1), (store.GetInt("MusicVolume"), store.GetInt("EffectsVolume"), store.GetInt("KeepPlayingInBackground")));
            var (_, shown) = OpenMenu(again);
            Assert.Equal((0.3f, 0f, false), (shown.m_MusicSlider.Value, shown.m_EffectsSlider.Value, shown.m_KeepPlayingButton.IsOn));

            // Waiting in the background again.
            shown.m_KeepPlayingButton.IsOn = true;
            Assert.Equal(0, store.GetInt("KeepPlayingInBackground"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void LevelZeroPlaysSilenceAndTheSoundSwitchStillRulesEverything()
    {
        using var game = new GameWorld();
        game.World.Store.SetFloat("Sound", 1f);
        SoundBoard.Add(game);
        var (menu, settings) = OpenMenu(game);
        // Gives the music time to start and reach its level. Single then fails unless exactly one
        // audible track is playing.
        game.Host.Step(200);
        var music = SoundBoard.EventsOf(game, "BGMUSIC1").Single(e => e.IsPlaying && e.SourceVolume > 0f);
        Assert.Equal(SoundBoard.MusicVolume, music.Volume, 3);

        // Music at 0: the track goes on, unheard; the "Sound" switch still reads on and the listener is at full.
        settings.m_MusicSlider.Value = 0f;
        game.Host.Step();
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
        // The slider scales the event's resulting volume and leaves the source's own volume
        // untouched.
        Assert.Equal(SoundBoard.MusicVolume, music.Source.Volume, 3);
        // The sound button reads reversed: IsOn false means sound is on, which is why setting it
        // to true below silences everything.
        Assert.Equal((1f, 1f, false), (game.World.Store.GetFloat("Sound"), game.World.Audio.MasterVolume, menu.m_SoundButton.IsOn));

        // Effects at 0: a click still plays, at nothing; at half, at half its own volume.
        settings.m_EffectsSlider.Value = 0f;
        game.Host.Step(2);
        // No button is pressed here: moving the effects slider itself plays the click, and [^1]
        // picks the latest one.
        var silent = SoundBoard.EventsOf(game, "Click")[^1];
        Assert.Equal(0f, silent.StartVolume);
        settings.m_EffectsSlider.Value = 0.5f;
        game.Host.Step(2);
        // The click's own volume is 0.8, so half the effects level gives 0.4.
        Assert.Equal(0.8f * 0.5f, SoundBoard.EventsOf(game, "Click")[^1].StartVolume, 3);

        // Back to full music; then the switch off silences all of it, whatever the levels.
        settings.m_MusicSlider.Value = 1f;
        game.Host.Step();
        Assert.Equal(SoundBoard.MusicVolume, music.Volume, 3);
        menu.m_SoundButton.IsOn = true;
        game.Host.Step();
        Assert.Equal((0f, 0f), (game.World.Audio.MasterVolume, music.Volume));
        // The switch acts on the master volume only, so the stored levels stay at 100 and 50.
        Assert.Equal((100, 50), (game.World.Store.GetInt("MusicVolume"), game.World.Store.GetInt("EffectsVolume")));
    }
}
