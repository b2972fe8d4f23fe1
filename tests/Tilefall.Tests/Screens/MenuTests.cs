/*
 * Presses the menu's buttons, toggles and keys and checks the panels, stored settings, sounds,
 * opened addresses and scene changes that follow. Open writes the wanted preferences and then
 * loads the scene, so the menu starts from them; Shown condenses the four panels into a string
 * such as "M---" for the tests to compare. xUnit makes a new instance for each test, so _game and
 * _sounds start fresh every time. Results that arrive with the next frame, such as a scene change
 * or the share sheet, need a Host.Step before they can be seen.
 */
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Tilefall.platform;
using Tilefall.screens;
using Tilefall.sound;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

[Collection(GameCollection.Name)]
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// The tests append the world's package identifier to this to get the expected page.
    /// </summary>
    private const string Store = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// Not readonly, because one test puts another world in its place; Dispose and Opened then work
    /// on the new one.
    /// </summary>
    private GameWorld _game = new();
    private readonly List<string> _sounds = [];

    public MenuTests()
    {
        // Only the sound's name is kept, so a test can compare the whole list with the clicks it
        // expects.
        SoundEvents.OnPlaySingleShotSound += (name, _, _, _) => _sounds.Add(name);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A null argument leaves its key unset, which is not the same as storing 0 or an empty string.
    /// Calling it again in one test reloads the menu on the same store, and that is how a test
    /// checks what is remembered.
    /// </summary>
    private Menu Open(int? level = null, string? consent = null, float? sound = null, int? vibration = null)
    {
        var store = _game.World.Store;
        if (level is { } l)
        {
            store.SetInt("Level", l);
        }

        if (consent is not null)
        {
            store.SetString("Concent", consent);
        }

        if (sound is { } s)
        {
            store.SetFloat("Sound", s);
        }

        if (vibration is { } v)
        {
            store.SetInt("Vibration", v);
        }

        _game.World.Scenes.LoadSceneNow("Menu");
        _game.Host.Step();
        return _game.World.FindObjectOfType<Menu>()!;
    }

    // Which panels are on screen, in the order main, settings, change consent, consent.
    private static string Shown(Menu menu) => string.Concat(
        menu.m_MainMenupannel.ActiveSelf ? "M" : "-",
        menu.m_SettingPannel.ActiveSelf ? "S" : "-",
        menu.m_ChangeConcent.ActiveSelf ? "C" : "-",
        menu.m_GdprPannel.ActiveSelf ? "G" : "-");

    /// <summary>
    /// Looked up through _game at each use, so it follows a replaced world.
    /// </summary>
    private IReadOnlyList<string> Opened => ((RecordingUrlOpener)_game.World.App.UrlOpener).Opened;

    /// <summary>
    /// The stored level counts from zero, so 4 reads "Level:5" and a missing one reads "Level:1".
    /// An empty string, or "True" with a capital, does not count as an answer and leaves the
    /// consent panel up.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Level:1", "---G")]
    [InlineData(4, "false", "Level:5", "M---")]
    [InlineData(0, "true", "Level:1", "M---")]
    [InlineData(99, "True", "Level:100", "---G")]
    [InlineData(null, "", "Level:1", "---G")]
    public void TheMenuOpensOnTheConsentPanelUntilAnAnswerIsStoredAndShowsTheLevel(int? level, string? consent, string caption, string shown)
    {
        var menu = Open(level, consent);

        Assert.Equal(caption, menu.m_LevelNumber.Text);
        Assert.Equal(shown, Shown(menu));
    }

    [Fact]
    public void QuitClicksThenAsksTheHostToEndAndSitsClearOfTheOtherButtons()
    {
        var menu = Open(consent: "true");
        // Checked before the click, so the flag found set at the end can only come from pressing
        // Quit.
        Assert.False(_game.World.App.QuitRequested);

        var quit = menu.m_QuitButton!.SceneObject.Rect().GetScreenRect();
        var buttons = new List<Button>();
        menu.m_MainMenupannel.GetComponentsInChildren(buttons);
        // The panel must really hold its buttons, or the overlap loop below would pass with
        // nothing to compare.
        Assert.True(buttons.Count > 8);
        foreach (var other in buttons)
        {
            if (other != menu.m_QuitButton)
            {
                var r = other.SceneObject.Rect().GetScreenRect();
                // Two rectangles are apart when one lies wholly to the left of or above the other;
                // edges that just touch are allowed.
                var apart = quit.Right <= r.X || r.Right <= quit.X || quit.Bottom <= r.Y || r.Bottom <= quit.Y;
                Assert.True(apart, $"Quit {quit} overlaps {other.Name} {r}");
            }
        }

        menu.m_QuitButton.Click();

        Assert.Equal(["Click"], _sounds);
        Assert.True(_game.World.App.QuitRequested);
    }

    [Fact]
    public void AcceptingConsentShowsTheMainPanelAndIsRemembered()
    {
        var menu = Open();
        menu.m_AcceptButton.Click();

        Assert.Equal("M---", Shown(menu));
        Assert.Equal("true", _game.World.Store.GetString("Concent", string.Empty));
        Assert.Equal(["Click"], _sounds);

        // No consent is passed this time, so the main panel can only come from the answer the
        // click stored.
        menu = Open();
        Assert.Equal("M---", Shown(menu));
    }

    [Fact]
    public void ThePanelsFollowOneAnotherAndCloseOnChangeConsentReturnsToSettings()
    {
        var menu = Open(consent: "true");
        // Each press starts from the panel the one before it left, so the order matters. Both ways
        // out of a panel are covered, and the last two rows show that giving an answer does not
        // close the change consent panel.
        var steps = new (Button Button, string Shown)[]
        {
            (menu.m_SettingButton, "-S--"),
            (menu.m_GDPRButton, "--C-"),
            (menu.m_GdprClose, "-S--"),
            (menu.m_HomeButton, "M---"),
            (menu.m_SettingButton, "-S--"),
            (menu.m_GDPRButton, "--C-"),
            (menu.m_Accept, "--C-"),
            (menu.m_Reject, "--C-"),
        };

        foreach (var (button, shown) in steps)
        {
            button.Click();
            Assert.Equal(shown, Shown(menu));
        }

        // One click sound per press, including the two that leave the same panel up.
        Assert.Equal(Enumerable.Repeat("Click", steps.Length), _sounds);

        // A new enable starts the machine afresh.
        menu.SceneObject.SetActive(false);
        // Change consent was the panel on show when the menu was switched off; with an answer
        // stored, it comes back on the main one.
        menu.SceneObject.SetActive(true);
        Assert.Equal("M---", Shown(menu));
    }

    /// <summary>
    /// The last choice decides. With true and then false, Accept goes from 1 to 0.5 while Reject
    /// goes from 0.5 to 1, and "false" is stored, so an earlier choice has to be undone fully.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, 1f, 0.5f, "true")]
    [InlineData(new[] { false }, 0.5f, 1f, "false")]
    [InlineData(new[] { true, false }, 0.5f, 1f, "false")]
    [InlineData(new[] { false, true }, 1f, 0.5f, "true")]
    public void TheChosenAnswerIsDrawnOpaqueTheOtherHalfTransparentAndTheAnswerIsStored(bool[] choices, float accept, float reject, string stored)
    {
        var menu = Open(consent: "true");
        menu.m_SettingButton.Click();
        menu.m_GDPRButton.Click();
        foreach (var choice in choices)
        {
            (choice ? menu.m_Accept : menu.m_Reject).Click();
        }

        Assert.Equal((1f, 1f, 1f, accept), Rgba(menu.m_Accept));
        Assert.Equal((1f, 1f, 1f, reject), Rgba(menu.m_Reject));
        Assert.Equal(stored, _game.World.Store.GetString("Concent", string.Empty));
    }

    /// <summary>
    /// A tuple compares all four channels at once, which also shows that the tint stays white and
    /// only the opacity moves.
    /// </summary>
    private static (float, float, float, float) Rgba(Button button)
    {
        var c = button.SceneObject.GetComponent<Image>()!.Color;
        return (c.R, c.G, c.B, c.A);
    }

    /// <summary>
    /// The two settings read odd values differently. A sound of 0.5 turns its toggle on just as 0
    /// does, while a vibration of 5 leaves its toggle off just as 1 does.
    /// </summary>
    [Theory]
    // Stored sound and vibration → the two toggles as the menu opens (on means off).
    [InlineData(1f, 1, false, false)]
    [InlineData(0f, 1, true, false)]
    [InlineData(1f, 0, false, true)]
    [InlineData(0.5f, 5, true, false)]
    public void TheTogglesShowTheStoredSettingsWithoutWritingThem(float sound, int vibration, bool soundOn, bool vibrationOn)
    {
        var menu = Open(consent: "true", sound: sound, vibration: vibration);

        Assert.Equal((soundOn, vibrationOn), (menu.m_SoundButton.IsOn, menu.m_VibrationButton.IsOn));
        // Values such as 0.5 and 5 would be lost if setting up the toggles ran their change
        // handlers, which store 0 or 1. The empty sound list below shows the same, as a handler
        // would also click.
        Assert.Equal((sound, vibration), (_game.World.Store.GetFloat("Sound"), _game.World.Store.GetInt("Vibration")));
        Assert.Empty(_sounds);
    }

    [Fact]
    public void TheTogglesStoreTheSettingsTheOtherWayRound()
    {
        var menu = Open(consent: "true", sound: 1f, vibration: 1);
        var store = _game.World.Store;

        // A toggle that is on means silence, so true stores 0. The master volume has to follow at
        // once, not only the stored value.
        menu.m_SoundButton.IsOn = true;
        Assert.Equal((0f, 0f), (store.GetFloat("Sound"), _game.World.Audio.MasterVolume));
        menu.m_SoundButton.IsOn = false;
        Assert.Equal((1f, 1f), (store.GetFloat("Sound"), _game.World.Audio.MasterVolume));

        menu.m_VibrationButton.IsOn = true;
        Assert.Equal(0, store.GetInt("Vibration"));
        menu.m_VibrationButton.IsOn = false;
        Assert.Equal(1, store.GetInt("Vibration"));
        // Each of the four changes asks for one click, the one that mutes the sound included.
        Assert.Equal(Enumerable.Repeat("Click", 4), _sounds);
    }

    [Fact]
    public void TheLinksOpenTheirAddressesAndRateOpensTheGamesOwnStorePage()
    {
        // Set before Rate is pressed, since the store page's address ends in this identifier.
        _game.World.App.PackageIdentifier = "com.example.tilefall";
        var menu = Open(consent: "true");
        // Each pressed where it is on screen: the policy in settings, the second one in change consent.
        var presses = new[]
        {
            menu.m_SettingButton, menu.m_PolicyButton, menu.m_GDPRButton, menu.m_PolicyButton2, menu.m_GdprClose,
            menu.m_HomeButton, menu.m_RateButton, menu.m_FacebookButton, menu.m_TwitterButton,
            menu.m_InstagramButton, menu.m_YoutubeButton,
        };
        // The order of presses keeps each button on a panel that is showing at the time.
        foreach (var button in presses)
        {
            button.Click();
        }

        // Eleven presses give seven addresses, because four of them (settings, change consent, its
        // close button and home) only change panels. The policy address comes twice, once for each
        // of its buttons.
        Assert.Equal(
            [
                "https://tilefall.io/privacy",
                "https://tilefall.io/privacy",
                Store + "com.example.tilefall",
                "https://www.facebook.com/tilefallgame",
                "https://twitter.com/tilefallgame",
                "https://www.instagram.com/tilefallgame/?hl=en",
                "https://www.youtube.com/@tilefallgame?sub_confirmation=1",
            ],
            Opened);
        Assert.Equal("M---", Shown(menu));
        // Index 2 is the Rate press; this ties the literal address above to the one the game
        // builds.
        Assert.Equal(GameLinks.StorePage(_game.World), Opened[2]);
    }

    [Fact]
    public void WithoutTheLinksFileNothingOpensAndTheLogSaysWhy()
    {
        // A world of its own, made on an empty resources folder: resources come in when a world is made.
        var empty = Path.Combine(Path.GetTempPath(), "tilefall-no-resources-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            // The world made with the test is disposed before it is replaced, because Dispose will
            // only see the new one.
            _game.Dispose();
            _game = new GameWorld(resources: empty);
            var menu = Open(consent: "true");

            menu.m_RateButton.Click();
            // Called directly, next to the Rate button, so that two separate ways to a link are
            // tried without the file.
            Socialmedia.FollowOnFacebook();

            Assert.Empty(Opened);
            Assert.Contains(_game.Log.Lines, l => l.Text.Contains("Settings/Links", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary folder is not left behind.
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void ShareOpensTheSheetOnTheDrawnScreenWithTheStorePageAndLeavesThePanelsAsTheyAre()
    {
        // The cache is put inside this world's data folder, so the picture is written among the
        // test's own files.
        _game.World.App.CacheFolder = Path.Combine(_game.DataFolder, "cache");
        var menu = Open(consent: "true");
        menu.m_ShareButton.Click();
        // The click alone brings up no sheet; it appears with the next step, once there is a drawn
        // frame to share.
        Assert.Empty(_game.World.FindObjectsOfType<ShareSheet>());
        _game.Host.Step();

        var sheet = Assert.Single(_game.World.FindObjectsOfType<ShareSheet>());
        Assert.Equal([Path.Combine(_game.World.App.CacheFolder, "shared img.png")], sheet.Request.Files);
        Assert.True(File.Exists(sheet.Request.Files[0]));
        Assert.Equal(Store + _game.World.App.PackageIdentifier, sheet.Request.Text);
        Assert.Equal("M---", Shown(menu));
        Assert.Equal(["Click"], _sounds);
    }

    [Fact]
    public void PlayLoadsTheGameSceneAfterTheClick()
    {
        var menu = Open(consent: "true");
        menu.m_PlayButton.Click();
        // The click does not change the scene at once: the menu is still active until the host
        // steps.
        Assert.Equal("Menu", _game.World.Scenes.ActiveScene.Name);
        _game.Host.Step();

        Assert.Equal("Game", _game.World.Scenes.ActiveScene.Name);
        // Only the first sound is checked, as the game scene may add sounds of its own after it.
        Assert.Equal("Click", _sounds[0]);
    }

    [Fact]
    public void AnotherEnableReplacesTheCodesHandlersAndKeepsTheScenesOwn()
    {
        var menu = Open(consent: "true");
        var scenes = 0;
        // This listener plays the part of one set up in the scene, which a new enable must leave
        // in place.
        menu.m_HomeButton.OnClick.AddPersistentListener(() => scenes++);
        menu.SceneObject.SetActive(false);
        menu.SceneObject.SetActive(true);

        menu.m_SettingButton.Click();
        menu.m_HomeButton.Click();
        menu.m_SoundButton.IsOn = !menu.m_SoundButton.IsOn;

        Assert.Equal(1, scenes);
        Assert.Equal(3, _sounds.Count);
        // Home has the menu's own handler and the scene's, the other two only the menu's. Had the
        // second enable added handlers without removing the old ones, the counts would be 3, 2 and
        // 2, and there would be more than three sounds above.
        Assert.Equal((2, 1, 1), (menu.m_HomeButton.OnClick.ListenerCount, menu.m_SoundButton.OnValueChanged.ListenerCount, menu.m_PolicyButton2.OnClick.ListenerCount));
    }

    [Fact]
    public void TheKeyboardPlaysGoesBackAndAnswersConsent()
    {
        // Nothing is stored, so the consent panel is up and the first Enter answers it.
        var menu = Open();
        var input = _game.Host.Input;
        Tap(Key.Enter);
        Assert.Equal("M---", Shown(menu));

        // The arrows walk the panel in its order: Play, then Settings.
        Tap(Key.Right);
        Assert.Same(menu.m_SettingButton.SceneObject, _game.World.Ui.CurrentSelected);
        Assert.True(_game.World.Ui.SelectionShown, "no ring around the selection");
        Tap(Key.Space);
        Assert.Equal("-S--", Shown(menu));
        // Opening a panel moves the selection into it, here to the sound toggle, so the keyboard
        // can go on from there.
        Assert.Same(menu.m_SoundButton.SceneObject, _game.World.Ui.CurrentSelected);
        menu.m_GDPRButton.Click();
        Tap(Key.Escape);
        Assert.Equal("-S--", Shown(menu));
        // The game-pad's east button goes back as Esc does.
        input.PressPad(MenuKeys.BackPadButton);
        _game.Host.Step();
        input.ReleasePad(MenuKeys.BackPadButton);
        _game.Host.Step();
        Assert.Equal("M---", Shown(menu));
        // On the main panel there is nothing to go back to, so Esc changes nothing.
        Tap(Key.Escape);
        Assert.Equal("M---", Shown(menu));

        Tap(Key.Enter);
        Assert.Equal("Game", _game.World.Scenes.ActiveScene.Name);

        // The key is held for one step and released for another, so a second tap of the same key
        // counts as a new press.
        void Tap(Key key)
        {
            input.Press(key);
            _game.Host.Step();
            input.Release(key);
            _game.Host.Step();
        }
    }
}
