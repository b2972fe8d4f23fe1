/*
 * Exercises the in-level screen by loading the Game scene into a fresh GameWorld, acting through
 * clicks, keys, game events or SDK callbacks, and reading the outcome from the store, the log, the
 * scene load count and the panels. Load comes before the action and returns the current InGameUI.
 * Restart, Next and a paid skip load the scene again, so a reference taken earlier goes stale and
 * InGameUI._instance must be read anew. Much of the work lands on a later frame, which is why
 * tests step the host before they check. The counters on MyGenScr outlive a scene load, and the ad
 * frequency tests depend on that.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Tilefall.ads;
using Tilefall.economy;
using Tilefall.platform;
using Tilefall.levels;
using Tilefall.platform.java;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.services;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>The in-level screen inside the "Game" scene as the program builds it, run headless.</summary>
[Collection(GameCollection.Name)]
public sealed class InGameUITests
{
    /// <summary>
    /// The trace a refused ad leaves in the log, compared as a whole line. Its level tells the two
    /// kinds apart: Error for an interstitial, Info for a rewarded ad.
    /// </summary>
    private const string NoAdsYet = "广告初始化失败******暂无广告";

    /// <summary>
    /// The level is the zero-based stored counter, so 4 plays "Level 5". Null leaves the store
    /// untouched, which keeps a fresh install fresh. The instance is read only after the load and
    /// two frames, when the new scene's screen is in place.
    /// </summary>
    private static InGameUI Load(GameWorld game, int? level = null)
    {
        if (level is { } l)
        {
            game.World.Store.SetInt("Level", l);
        }

        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
        return InGameUI._instance!;
    }

    /// <summary>
    /// Counts over the whole log of this world, so callers compare totals or take the difference
    /// around one press.
    /// </summary>
    private static int InterstitialRequests(GameWorld game) => game.Log.Lines.Count(l => l.Text == NoAdsYet && l.Level == LogLevel.Error);

    [Fact]
    public void AFreshInstallShowsLevelOneWithTheTutorialAndStoresModelOne()
    {
        using var game = new GameWorld();
        var ui = Load(game);

        Assert.Equal("Level 1", ui.m_LevelNo!.Text);
        Assert.True(ui.m_Tutorials!.ActiveInHierarchy);
        Assert.True(ui.m_HUDUI!.ActiveInHierarchy);
        Assert.False(ui.m_LevelCompleteUi!.ActiveSelf);
        Assert.False(ui.m_AllLevelComplete!.ActiveSelf);
        Assert.Equal("true", game.World.Store.GetString("1bool"));
        Assert.Equal("1", game.World.Store.GetString("LastUsing"));

        var players = GameManager._gameManager!.Players!;
        // The model is the second child; another model left beside it would make three.
        Assert.Equal(2, players.ChildCount);
        var model = players.GetChild(1);
        Assert.Equal(new Vector3(0f, 0.06f, 0f), model.LocalPosition);
        Assert.NotNull(model.SceneObject.GetComponent<Engine.Animation.Animator>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnStartTheBannerIsAskedForAndThePublisherElementFollowsTheOneQueryOfTheRun(bool hasToken)
    {
        using var game = new GameWorld();
        // Set before Load, because the level's start sends the query that reads it.
        ServiceSettings.HasToken = hasToken;
        var ui = Load(game);
        // The element starts hidden in both cases and takes the answer only within the next half
        // second, so the early check holds even when there is a token.
        Assert.False(ui.ISQX!.ActiveSelf);
        game.Host.Seconds(0.5f);
        Assert.Equal(hasToken, ui.ISQX.ActiveSelf);
        Assert.Contains(game.Log.Lines, l => l.Text == "***************" + (hasToken ? "True" : "False"));
        Assert.False(MyGenScr.OneGame);

        // The next level reuses the answer: the service is asked once a run.
        game.Host.Seconds(1f);
        Assert.True(game.World.Find(AdPlaceholders.BannerName) is { ActiveInHierarchy: true }, "no banner at the level's start");
        // The setting is flipped so that a second query would show: had the service been asked
        // again, the element would follow the new value instead of the first answer.
        ServiceSettings.HasToken = !hasToken;
        ui = Load(game, level: 1);
        game.Host.Seconds(0.6f);
        Assert.Equal(hasToken, ui.ISQX!.ActiveSelf);
        var statistics = (StatisticsLaunchActivity)Quillo.InsTance!.quilloSdk!.Java;
        // Exactly one call over both loads, which proves the reuse at the service's end as well.
        Assert.Single(statistics.Calls, c => c.Method == "getHasToken");
    }

    [Fact]
    public void ALaterLevelHasNoTutorialAndAnUnknownModelKeepsTheOneInPlace()
    {
        using var game = new GameWorld();
        // No model goes by 77, so the lookup leaves "Model/77" in the log and the player keeps its
        // two children.
        game.World.Store.SetString("LastUsing", "77");
        var ui = Load(game, level: 2);

        Assert.Equal("Level 3", ui.m_LevelNo!.Text);
        Assert.False(ui.m_Tutorials!.ActiveSelf);
        Assert.False(game.World.Store.HasKey("1bool"));
        Assert.Equal(2, GameManager._gameManager!.Players!.ChildCount);
        Assert.True(game.Log.Contains("Model/77"));
    }

    [Fact]
    public void NextAfterLevelFiveReportsSixAndTheReloadShowsLevelSix()
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 4);

        // The player's rules raise the counter at completion; the event follows.
        game.World.Store.SetInt("Level", 5);
        GameEvents.LevelComplete();
        Assert.False(ui.m_HUDUI!.ActiveSelf);
        Assert.True(ui.m_LevelCompleteUi!.ActiveInHierarchy);
        Assert.Equal("Level 5 complete", ui.m_CompleteLevelNo!.Text);

        ui.m_NextButton!.Click();
        game.Host.Step(2);

        Assert.Contains(game.Log.Lines, l => l.Text == "6");
        var statistics = (StatisticsLaunchActivity)Quillo.InsTance!.quilloSdk!.Java;
        Assert.Contains(statistics.Calls, c => c.Method == "updateLevel" && (int)c.Args[0]! == 6);
        // Next loaded the scene again, so the old screen is no longer the current one.
        Assert.NotSame(ui, InGameUI._instance);
        Assert.Equal("Level 6", InGameUI._instance!.m_LevelNo!.Text);
    }

    [Fact]
    public void EnterOnTheLevelCompletePanelPressesNextAndRRestarts()
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 1);
        var loads = game.World.Scenes.LoadCount;

        // Enter means nothing during play; R restarts.
        game.Host.Input.Press(Key.Enter);
        game.Host.Step();
        game.Host.Input.Release(Key.Enter);
        game.Host.Step();
        Assert.Equal(loads, game.World.Scenes.LoadCount);
        game.Host.Input.Press(Key.R);
        // The key stays down over two frames, yet the count below allows only one reload.
        game.Host.Step(2);
        game.Host.Input.Release(Key.R);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);

        game.Host.Step();
        GameEvents.LevelComplete();
        game.Host.Input.Press(Key.Enter);
        game.Host.Step(2);
        game.Host.Input.Release(Key.Enter);
        Assert.Equal(loads + 2, game.World.Scenes.LoadCount);
        // Only the Next counts here: the R restart before it leaves this counter alone.
        Assert.Equal(1, MyGenScr.CheckpointCount);
    }

    [Fact]
    public void OnTheLevelCompletePanelTheArrowsMoveTheSelectionAndEnterPressesIt()
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 1);
        GameEvents.LevelComplete();
        game.Host.Step();
        Assert.Same(ui.m_NextButton!.SceneObject, game.World.Ui.CurrentSelected);

        // The selection runs in a ring. From Next, Right goes to Share, then Home, then round to
        // Next again, and Left from Next goes back to Home.
        var seen = new List<string>();
        foreach (var key in (Key[])[Key.Right, Key.Right, Key.Right, Key.Left])
        {
            game.Host.Input.Press(key);
            game.Host.Step();
            game.Host.Input.Release(key);
            game.Host.Step();
            seen.Add(game.World.Ui.CurrentSelected!.Name);
        }

        Assert.Equal(["Share", "Home", "Next", "Home"], seen);
        Assert.True(game.World.Ui.SelectionShown, "the keyboard's selection shows no ring");
        game.Host.Input.Press(Key.Enter);
        game.Host.Step(2);
        game.Host.Input.Release(Key.Enter);
        Assert.Equal("Menu", game.World.Scenes.ActiveScene.Name);
        // Shows that Enter pressed the selected Home. Had it fallen through to Next, the counter
        // would be 1, as in the test above.
        Assert.Equal(0, MyGenScr.CheckpointCount);
    }

    [Fact]
    public void EveryOtherRestartRequestsAnInterstitialAcrossLevelsAndTheRefusedOneStillResetsTheCount()
    {
        using var game = new GameWorld();
        var requests = new List<int>();
        for (var press = 1; press <= 6; press++)
        {
            // The level changes with each press (1, 2, 0, 1, 2, 0), so a count kept per level or
            // lost on reload would break the sequence below.
            var ui = Load(game, level: press % 3);
            ui.m_RestartButton!.Click();
            requests.Add(InterstitialRequests(game));
        }

        // Running totals: presses 2, 4 and 6 each add one request. No ad is ready, so each is
        // refused, and the count still starts over; after the sixth press it stands at 0.
        Assert.Equal([0, 1, 1, 2, 2, 3], requests);
        Assert.Equal(0, MyGenScr.AgainCount);
    }

    [Fact]
    public void NextNeverAsksOnTheFirstPressAlwaysOnTheThirdAndOnTheSecondAboutHalfTheTime()
    {
        using var game = new GameWorld();
        var ui = Load(game);
        int secondAsked = 0, secondPasses = 0;
        // Mirrors the presses since the last request. It never passes 3, because the third press
        // must ask and so sets it back to 0.
        var count = 0;
        for (var press = 0; press < 400; press++)
        {
            var before = InterstitialRequests(game);
            // Called directly with no frame stepped between presses, so the same screen takes all
            // 400.
            ui.Button_Next();
            count++;
            var asked = InterstitialRequests(game) > before;
            switch (count)
            {
                case 1:
                    Assert.False(asked, $"press {press}: the first Next after an ad asked for one");
                    break;
                case 2:
                    secondPasses++;
                    secondAsked += asked ? 1 : 0;
                    break;
                default:
                    Assert.True(asked, $"press {press}: the third Next did not ask");
                    break;
            }

            if (asked)
            {
                count = 0;
                Assert.Equal(0, MyGenScr.CheckpointCount);
            }
        }

        // A round is two or three presses long, so 400 presses give at least 133 second passes.
        // That is enough for a fair half to stay well inside this wide band without a fixed seed.
        Assert.InRange(secondAsked / (double)secondPasses, 0.35, 0.65);
    }

    [Theory]
    // The skip's outcome as the ad SDK reports it → stored counter after, popup shown.
    [InlineData("rewardAdShowComplete", "true", 8, false)]
    [InlineData("rewardAdShowComplete", "True", 7, true)]
    [InlineData("rewardAdShowComplete", "false", 7, true)]
    [InlineData("rewardAdShowError", "no fill", 7, true)]
    public void TheSkipsOutcomeSkipsOnlyOnTrueAndOtherwiseShowsThePopup(string callback, string text, int levelAfter, bool popup)
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 7);
        var loads = game.World.Scenes.LoadCount;

        // The SDK calls from its own thread; the proxy hands the call to the next frame.
        new InGameUI.SkipLevel().Invoke(callback, text);
        // Invoke has only queued the call, so the counter must still be 7 until a frame runs.
        Assert.Equal(7, game.World.Store.GetInt("Level"));
        game.Host.Step(2);

        Assert.Equal(levelAfter, game.World.Store.GetInt("Level"));
        if (popup)
        {
            // The same instance and load count show that an unpaid skip does not reload the level.
            Assert.Same(ui, InGameUI._instance);
            Assert.True(ui.NoAds!.ActiveInHierarchy);
            Assert.Equal(loads, game.World.Scenes.LoadCount);
        }
        else
        {
            // The counter went from 7 to 8, which shows as "Level 9" on the newly loaded screen.
            Assert.Equal("Level 9", InGameUI._instance!.m_LevelNo!.Text);
            Assert.Equal(0, MyGenScr.CheckpointCount);
        }
    }

    [Fact]
    public void SkipWithNoRewardedAdYetOnlyLogs()
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 3);
        ui.m_SkipButton!.Click();
        game.Host.Step(3);
        // Info level, unlike the interstitial's Error. With no ad to show there is no outcome to
        // report either, so the popup stays hidden and the counter stays at 3.
        Assert.Contains(game.Log.Lines, l => l.Text == NoAdsYet && l.Level == LogLevel.Info);
        Assert.False(ui.NoAds!.ActiveSelf);
        Assert.Equal(3, game.World.Store.GetInt("Level"));
    }

    [Fact]
    public void TheMusicAndVibrationSwitchesShowTheirStateAndStoreIt()
    {
        using var game = new GameWorld();
        var ui = Load(game);
        // Each switch holds two child pictures of which one is active at a time, so every check
        // looks at both.
        SceneChild(ui.MusicBtn!, "Open", out var musicOpen, out var musicClose);
        SceneChild(ui.VibrationBtn!, "Open", out var vibrationOpen, out var vibrationClose);
        Assert.True(musicOpen.ActiveSelf && !musicClose.ActiveSelf);
        Assert.True(vibrationOpen.ActiveSelf && !vibrationClose.ActiveSelf);

        ui.MusicBtn!.Click();
        Assert.False(ui.isMusic);
        Assert.True(!musicOpen.ActiveSelf && musicClose.ActiveSelf);
        // Music is stored as a float, 0 or 1, and sets the master volume at once; vibration is
        // stored as an int. Reading either with the other getter would not test the same entry.
        Assert.Equal(0f, game.World.Store.GetFloat("Sound"));
        Assert.Equal(0f, game.World.Audio.MasterVolume);

        // M is the desktop's key for the same switch.
        game.Host.Input.Press(Key.M);
        game.Host.Step();
        game.Host.Input.Release(Key.M);
        Assert.True(ui.isMusic);
        Assert.True(musicOpen.ActiveSelf && !musicClose.ActiveSelf);
        Assert.Equal(1f, game.World.Store.GetFloat("Sound"));
        Assert.Equal(1f, game.World.Audio.MasterVolume);

        ui.VibrationBtn!.Click();
        Assert.False(ui.IsVibration);
        Assert.True(!vibrationOpen.ActiveSelf && vibrationClose.ActiveSelf);
        Assert.Equal(0, game.World.Store.GetInt("Vibration"));
        ui.VibrationBtn.Click();
        Assert.Equal(1, game.World.Store.GetInt("Vibration"));
    }

    [Fact]
    public void TheDropDownSlidesOpenAndClosedAndFadesWithItsSlide()
    {
        using var game = new GameWorld();
        var ui = Load(game);
        var fade = ui.MusicGrid!.SceneObject.GetComponent<DropDownFade>()!;
        Assert.Equal(InGameUI.MusicGridClosed, ui.MusicGrid.LocalPosition);
        Assert.Equal(0f, fade.Shown);
        // While closed, a ray at the music switch's own centre must not find that switch, so a
        // tucked-away button cannot be clicked. It may find nothing or another object, hence the
        // null-tolerant lookup.
        Assert.NotSame(ui.MusicBtn, game.World.Ui.Raycast(ui.MusicBtn!.SceneObject.Rect().GetScreenCenter())?.GetComponent<Button>());

        ui.SetupBtn!.Click();
        Assert.True(ui.IsSetUp);
        // A quarter of a second is long enough for the slide to end, so the positions are compared
        // exactly: y is 25 when open and 245 when closed.
        game.Host.Seconds(0.25f);
        Assert.Equal(new Vector3(21.5f, 25f, 0f), ui.MusicGrid.LocalPosition);
        Assert.Equal(1f, fade.Shown);
        Assert.Same(ui.MusicBtn, game.World.Ui.Raycast(ui.MusicBtn.SceneObject.Rect().GetScreenCenter())?.GetComponent<Button>());

        // Esc is the desktop's key for the settings button.
        game.Host.Input.Press(Key.Escape);
        game.Host.Step();
        game.Host.Input.Release(Key.Escape);
        Assert.False(ui.IsSetUp);
        game.Host.Seconds(0.25f);
        Assert.Equal(new Vector3(21.5f, 245f, 0f), ui.MusicGrid.LocalPosition);
        Assert.Equal(0f, fade.Shown);
    }

    [Fact]
    public void ThePopupHidesTwoSecondsAfterTheFirstCallAndALaterCallsHideChangesNothing()
    {
        using var game = new GameWorld();
        var ui = Load(game);
        ui.ShowNoAds();
        game.Host.Seconds(1f);
        ui.ShowNoAds();
        // At 1.9 seconds after the first call the popup is still up. At 2.1 it is gone, though the
        // second call is only 1.1 seconds old, so a repeat does not extend it. The second call's
        // own hide falls due at 3.0, and the check at 3.3 finds nothing changed.
        game.Host.Seconds(0.9f);
        Assert.True(ui.NoAds!.ActiveSelf);
        game.Host.Seconds(0.2f);
        Assert.False(ui.NoAds.ActiveSelf);
        game.Host.Seconds(1.2f);
        Assert.False(ui.NoAds.ActiveSelf);
    }

    /// <summary>
    /// The name must contain "Reward" with its capital: "GetRewardCoins" passes, while "reward" and
    /// the empty name do not. A match raises the counter from 2 to 3 and reloads once.
    /// </summary>
    [Theory]
    [InlineData("Reward", true)]
    [InlineData("GetRewardCoins", true)]
    [InlineData("Inters", false)]
    [InlineData("reward", false)]
    [InlineData("", false)]
    public void ARewardReceivedNamedWithRewardAdvancesTheLevel(string name, bool advances)
    {
        using var game = new GameWorld();
        Load(game, level: 2);
        var loads = game.World.Scenes.LoadCount;
        MonetizationEvents.CallRewardReceivedd(name);
        game.Host.Step();
        Assert.Equal(advances ? 3 : 2, game.World.Store.GetInt("Level"));
        Assert.Equal(advances ? loads + 1 : loads, game.World.Scenes.LoadCount);
    }

    [Fact]
    public void TheWheelAndShopButtonsLogAndStayWhenTheirScreensAreMissing()
    {
        // Only the level's own scene and templates: a build without the wheel and shop screens.
        using var game = new GameWorld(configure: false);
        // With configure off the world does not know the Game scene yet, so it is registered
        // before Load asks for it.
        GameScene.Register(game.World);
        var ui = Load(game);
        var children = ui.m_HUDUI!.Transform.ChildCount;
        ui.LuckDrawOpen!.Click();
        ui.OpenShopbtn!.Click();
        game.Host.Step();
        // Neither button may leave a half-built child in the HUD; the only trace is the missing
        // template's path in the log.
        Assert.Equal(children, ui.m_HUDUI.Transform.ChildCount);
        Assert.True(game.Log.Contains("UI/LuckDraw"));
        Assert.True(game.Log.Contains("UI/ShopGrid"));
    }

    [Fact]
    public void TheOpenedShopFillsTheHudAndHidesWithItAtLevelComplete()
    {
        using var game = new GameWorld();
        game.World.Templates.Register("UI/ShopGrid", root =>
        {
            // The offset of 40 and the size of 300 are there to be overwritten. Anchors spanning
            // the parent with both values at zero mean an exact fill, so the zeros below prove
            // that opening the shop resets them.
            root.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(300f, 300f));
            root.Name = "Shop Test";
        });
        var ui = Load(game);
        ui.OpenShopbtn!.Click();
        var shop = game.World.Find("Shop Test")!;
        Assert.Same(ui.m_HUDUI!.Transform, shop.Transform.Parent);
        Assert.Equal(Vector2.Zero, shop.Rect().SizeDelta);
        Assert.Equal(Vector2.Zero, shop.Rect().AnchoredPosition);
        GameEvents.LevelComplete();
        // The shop hides because it is a child of the HUD, which completion switches off; parented
        // elsewhere it would stay over the panel.
        Assert.False(shop.ActiveInHierarchy);
    }

    [Fact]
    public void ShareOnTheLevelCompletePanelOffersAPictureOfTheScreenAndTheStorePage()
    {
        using var game = new GameWorld();
        // Points the cache into the test's own data folder before anything is shared, so the
        // picture is not written among a player's files.
        game.World.App.CacheFolder = Path.Combine(game.DataFolder, "cache");
        var ui = Load(game, level: 2);
        GameEvents.LevelComplete();
        game.Host.Step();
        ui.m_ShareButton!.Click();
        game.Host.Step();

        var sheet = Assert.Single(game.World.FindObjectsOfType<ShareSheet>());
        Assert.Equal([ScreenshotSharing.FilePath(game.World)], sheet.Request.Files);
        Assert.True(File.Exists(ScreenshotSharing.FilePath(game.World)));
        Assert.Equal(GameLinks.StorePage(game.World), sheet.Request.Text);
        // The share sheet opens over the panel and must not close it.
        Assert.True(ui.m_LevelCompleteUi!.ActiveInHierarchy);
    }

    [Fact]
    public void HomeAndHomeResetGoToTheMenu()
    {
        using var game = new GameWorld();
        var ui = Load(game);
        GameEvents.LevelComplete();
        ui.m_HomeButton!.Click();
        game.Host.Step();
        Assert.Equal("Menu", game.World.Scenes.ActiveScene.Name);

        // A counter this far past the last level puts the screen in its all-levels-done state,
        // with the HUD off and a Home button of its own.
        ui = Load(game, level: 99_999);
        Assert.True(ui.AllLevelsDone);
        Assert.False(ui.m_HUDUI!.ActiveSelf);
        ui.m_HomeButtonReset!.Click();
        game.Host.Step();
        Assert.Equal("Menu", game.World.Scenes.ActiveScene.Name);

        // Enter is the desktop's key for the panel's button.
        Load(game, level: 99_999);
        game.Host.Input.Press(Key.Enter);
        game.Host.Step(2);
        game.Host.Input.Release(Key.Enter);
        Assert.Equal("Menu", game.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Finds a switch's two state pictures among its direct children: one by the name passed in,
    /// the other by the fixed name "Close". Should a name occur twice, the last child wins.
    /// </summary>
    private static void SceneChild(Button button, string open, out Engine.Scenes.SceneObject on, out Engine.Scenes.SceneObject off)
    {
        on = null!;
        off = null!;
        for (var i = 0; i < button.Transform.ChildCount; i++)
        {
            var child = button.Transform.GetChild(i).SceneObject;
            if (child.Name == open)
            {
                on = child;
            }
            else if (child.Name == "Close")
            {
                off = child;
            }
        }

        // A missing picture fails here, at the lookup, instead of as a null reference in the
        // caller's first check.
        Assert.NotNull(on);
        Assert.NotNull(off);
    }
}
