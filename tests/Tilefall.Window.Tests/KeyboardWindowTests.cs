using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Tilefall.ads;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The game played with the keyboard alone, in the real window: every key goes through the X server (xdotool), no
/// pointer event at all. Each tap is sent whole while the game is not stepped, so the game finds press and release
/// waiting together at its next poll, as a tap shorter than a frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly string Folder = Path.Combine(WindowFixture.ScreensFolder, "keyboard");

    [WindowFact(needsPointerTool: true)]
    public void FifteenTapsOfTenMillisecondsUpAColumnGiveFifteenHops()
    {
        // A column of seventeen tiles: the start and sixteen gems, so fifteen hops leave the level unfinished.
        var level = "{\"level\":[\"1\"" + string.Concat(Enumerable.Repeat(",\"0\"", 16)) + "]}";
        using var run = Begin("taps", level);
        var mover = GameManager._gameManager!.Players!.SceneObject.GetComponent<PlayerMover>()!;
        Assert.Equal(16, GameManager._gameManager.GemToCollect);

        // Fifteen taps of 10 ms, each sent whole while the game is not stepped, so press and release wait together
        // for one poll: the tap is shorter than a frame. The next tap comes some 36 frames (0.6 s at 60 frames a
        // second) later, as a person's would, and never before the hop has landed, however slow a busy machine
        // makes the frames (a tap during a hop is not a move, by the rules). The hop runs on the real clock, as a
        // player's does.
        using (window.OnTheRealClock())
        {
            for (var i = 0; i < 15; i++)
            {
                Xdotool.Tap("Up", 0.01);
                var frames = 0;
                while ((mover.isMoving || frames < 36) && frames++ < 3000)
                {
                    window.Host.Step();
                }
            }
        }

        Assert.True(window.StepUntil(() => !mover.isMoving, 120), "the last hop never ended");
        window.Host.Step(30);
        output.WriteLine($"gems after 15 taps: {GameManager._gameManager.CurrentGemCollected}");
        Assert.Equal(15, GameManager._gameManager.CurrentGemCollected);
    }

    [WindowFact(needsPointerTool: true)]
    public void AltEnterOnlyTogglesFullscreenWhereQuitJoinsTheDropDown()
    {
        // A column of two: one tap up finishes it.
        using var run = Begin("alt-enter", "{\"level\":[\"1\",\"0\"]}");
        var world = window.World;
        var ui = InGameUI._instance!;
        var quit = world.FindObjectOfType<FullscreenQuit>()!;
        try
        {
            // Fullscreen, the drop-down (Esc opens it) has a Quit at its foot; windowed again, it has none.
            Key("alt+Return");
            window.Host.Step(10);
            Assert.True(world.Screen.IsFullscreen, "Alt+Enter did not make the window fullscreen");
            Key("Escape");
            window.Host.Step(60);
            var (full, path) = window.Shot("fullscreen-quit");
            output.WriteLine(path);
            Assert.Equal((world.Screen.Width, world.Screen.Height), (full.Width, full.Height));
            Assert.True(quit.Shown && quit.m_QuitButton.IsInteractable, "no Quit in the fullscreen drop-down");
            Pixels.AssertColourIn(full, quit.m_QuitButton.SceneObject.Rect().GetScreenRect(), UiStyle.ButtonColor, "the drop-down's Quit");
            Key("Escape");
            Key("alt+Return");
            window.Host.Step(10);
            Assert.False(world.Screen.IsFullscreen, "the second Alt+Enter left fullscreen on");
            Assert.False(quit.m_QuitButton.SceneObject.ActiveSelf, "Quit stayed in the windowed drop-down");

            // On the level-complete panel Next has the selection and Enter presses it; Alt+Enter presses nothing.
            Key("Up");
            Assert.True(window.StepUntil(() => ui.m_LevelCompleteUi!.ActiveSelf && ui.m_NextButton!.IsInteractable, 400), "the level-complete panel did not come");
            window.Host.Step(30);
            var loads = world.Scenes.LoadCount;
            foreach (var fullscreen in (bool[])[true, false])
            {
                Key("alt+Return");
                window.Host.Step(10);
                Assert.Equal(fullscreen, world.Screen.IsFullscreen);
                Assert.Equal(loads, world.Scenes.LoadCount);
                Assert.True(ui.m_LevelCompleteUi!.ActiveInHierarchy, "Alt+Enter closed the level-complete panel");
                Assert.False(world.App.QuitRequested);
            }

            Key("Return");
            Assert.True(window.StepUntil(() => world.Scenes.LoadCount > loads, 60), "Enter alone did not press Next");
        }
        finally
        {
            if (world.Screen.IsFullscreen)
            {
                Key("alt+Return");
                window.Host.Step(10);
            }
        }
    }

    [WindowFact(needsPointerTool: true)]
    public void AKeyboardPlayerGoesFromAFreshStoreThroughAdsToTheShopAndTheWheelAndBack()
    {
        using var run = Begin("journey", level: null);
        var world = window.World;
        var store = world.Store;

        // Level 1, a column of four: three taps up win it.
        var level1 = InGameUI._instance!;
        for (var gem = 1; gem <= 3; gem++)
        {
            Key("Up");
            Assert.True(window.StepUntil(() => GameManager._gameManager!.CurrentGemCollected == gem, 120), $"the tap up did not take gem {gem}");
            Assert.True(window.StepUntil(() => !Moving(), 60));
        }

        // From the last gem to the panel, Restart and Skip hold still: R would load the next level unseen.
        var loads = world.Scenes.LoadCount;
        Key("r");
        Assert.Equal(loads, world.Scenes.LoadCount);
        Assert.False(level1.m_RestartButton!.IsInteractable, "Restart can be pressed while the level completes");
        Assert.True(window.StepUntil(() => level1.m_LevelCompleteUi!.ActiveSelf, 400), "no level-complete panel");
        Assert.Equal(1, store.GetInt(LevelFile.CounterKey));

        // The level-complete panel: Esc has nothing to close, Tab shows the ring, Enter goes on.
        Cases("level-complete", level1.m_LevelCompleteUi!,
            ("Escape", () => Assert.True(level1.m_LevelCompleteUi!.ActiveSelf)),
            ("Tab", () => AssertRingOn(level1.m_LevelCompleteUi!, "level-complete")));
        Select(level1.m_NextButton!);
        Key("Return");
        Assert.True(window.StepUntil(() => InGameUI._instance is { } ui && ui != level1, 60), "Enter on Next did not bring level 2");
        var ui2 = InGameUI._instance!;
        Assert.Equal("Level 2", ui2.m_LevelNo!.Text);
        Assert.True(window.StepUntil(AdsReady, 600), "the ad networks never got ready");

        // Every second Restart is paced by an interstitial; the first closes with Esc, the second with Enter on its X.
        foreach (var closeWith in (string[])["Escape", "Return"])
        {
            Key("r");
            Assert.True(window.StepUntil(() => InGameUI._instance != ui2, 30), "R did not restart");
            ui2 = InGameUI._instance!;
            Assert.Null(world.Find(AdPlaceholders.InterstitialName));
            window.Host.Step(10);
            Key("r");
            Assert.True(window.StepUntil(() => world.Find(AdPlaceholders.InterstitialName) is not null, 120), "the second Restart showed no interstitial");
            ui2 = InGameUI._instance!;
            var ad = world.Find(AdPlaceholders.InterstitialName)!;
            window.Host.Step(10);
            loads = world.Scenes.LoadCount;
            Key("r");
            Assert.Equal(loads, world.Scenes.LoadCount);
            Cases("interstitial", ad, ("Tab", () => AssertRingOn(ad, "interstitial-" + closeWith)));
            Assert.Same(world.Find(AdPlaceholders.CloseName), world.Ui.CurrentSelected);
            Key(closeWith);
            window.Host.Step(2);
            Assert.True(ad.IsDestroyed, $"{closeWith} left the interstitial up");
            Assert.Equal(loads, world.Scenes.LoadCount);
        }

        // Skip, reached by Tab: its rewarded ad closes with Esc and skips nothing.
        TabTo(ui2.m_SkipButton!);
        Key("Return");
        Assert.True(window.StepUntil(() => world.Find(AdPlaceholders.RewardedName) is not null, 120), "Enter on Skip showed no rewarded ad");
        var rewarded = world.Find(AdPlaceholders.RewardedName)!;
        Cases("rewarded", rewarded, ("Tab", () => AssertRingOn(rewarded, "rewarded")));
        Key("Escape");
        window.Host.Step(3);
        Assert.True(rewarded.IsDestroyed, "Esc left the rewarded ad up");
        Assert.Equal(1, store.GetInt(LevelFile.CounterKey));
        Assert.Same(ui2, InGameUI._instance);
        Assert.Same(ui2.m_SkipButton!.SceneObject, world.Ui.CurrentSelected);

        // The shop: its keys stay in it, R does not reach the level below, Esc closes it and the ring is back on its button.
        TabTo(ui2.OpenShopbtn!);
        Key("Return");
        Assert.True(window.StepUntil(() => world.Find("ShopGrid") is not null, 60), "Enter on the shop button did not open the shop");
        var shop = world.Find("ShopGrid")!;
        window.Host.Step(40);
        loads = world.Scenes.LoadCount;
        Cases("shop", shop,
            ("Tab", () => AssertRingOn(shop, "shop")),
            ("Down", () => AssertRingOn(shop, "shop-down")),
            ("shift+Tab", () => AssertRingOn(shop, "shop-back")),
            ("r", () => Assert.Equal(loads, world.Scenes.LoadCount)),
            ("space", () => Assert.Equal(loads, world.Scenes.LoadCount)));
        Key("Escape");
        window.Host.Step(3);
        Assert.True(shop.IsDestroyed, "Esc left the shop open");
        Assert.False(ui2.IsSetUp, "Esc in the shop opened the drop-down behind it");
        Assert.Same(ui2.OpenShopbtn!.SceneObject, world.Ui.CurrentSelected);

        // The wheel: Enter on GO plays the rewarded ad (let run to its end), the wheel turns, and Esc while the prize
        // shows closes it and pays the prize at once.
        TabTo(ui2.LuckDrawOpen!);
        Key("Return");
        Assert.True(window.StepUntil(() => LuckDrawUI.InsTance is { IsDestroyed: false }, 60), "Enter on the wheel button did not open the wheel");
        var wheel = LuckDrawUI.InsTance!;
        window.Host.Step(30);
        Assert.Same(wheel.LuckBtn!.SceneObject, world.Ui.CurrentSelected);
        loads = world.Scenes.LoadCount;
        Cases("wheel", wheel.SceneObject,
            ("r", () => Assert.Equal(loads, world.Scenes.LoadCount)),
            ("Tab", () => AssertRingOn(wheel.SceneObject, "wheel")));
        Select(wheel.LuckBtn!);
        var coins = MyGenScr.GetCois();
        Key("Return");
        Assert.True(window.StepUntil(() => world.Find(AdPlaceholders.RewardedName) is not null, 120), "Enter on GO showed no rewarded ad");
        Assert.True(window.StepUntil(() => world.Find(AdPlaceholders.RewardedName) is null, 600), "the rewarded ad never ended");
        Assert.True(window.StepUntil(() => wheel.GetCoins!.ActiveSelf, 1500), "the wheel showed no prize");
        window.Shot("keyboard-wheel-prize");
        var prize = int.Parse(wheel.GetCoinsTxt!.Text.TrimStart('+'), CultureInfo.InvariantCulture);
        Key("Escape");
        window.Host.Step(3);
        Assert.True(wheel.IsDestroyed, "Esc left the wheel open");
        Assert.Equal(coins + prize, MyGenScr.GetCois());
        Assert.Equal(1, store.GetInt(LuckDrawUI.LuckCountKey));

        // Back in the level, its HUD working: Esc opens the drop-down.
        Assert.True(ui2.m_HUDUI!.ActiveInHierarchy);
        Assert.Same(ui2.LuckDrawOpen!.SceneObject, world.Ui.CurrentSelected);
        Key("Escape");
        window.Host.Step(20);
        Assert.True(ui2.IsSetUp, "Esc in the level did not open the drop-down");
    }

    private static bool Moving() => GameManager._gameManager?.Players?.SceneObject.GetComponent<PlayerMover>() is { isMoving: true };

    private static bool AdsReady() =>
        NewAdsManager.Instance is { } ads && (ads.AdmobInterstitialLoaded || ads.IronInterstitialLoaded || ads.FacebookInterstitialLoaded)
        && (ads.AdmobVideoLoaded || ads.IronVideoLoaded || ads.FaceBookVideoLoaded);

    // One tap of a key through the X server, then two frames: the first hears it, the second lets what it did settle.
    private void Key(string key)
    {
        Xdotool.Tap(key);
        window.Host.Step(2);
    }

    // A table of keys on one panel: each key, then its check; the panel must still be up after every one.
    private void Cases(string panel, SceneObject root, params (string Key, Action Check)[] cases)
    {
        foreach (var (key, check) in cases)
        {
            Key(key);
            check();
            Assert.False(root.IsDestroyed || !root.ActiveInHierarchy, $"{key} on the {panel} closed it");
            output.WriteLine($"{panel}: {key} ok");
        }
    }

    private void TabTo(Button button)
    {
        for (var i = 0; i < 20 && window.World.Ui.CurrentSelected != button.SceneObject; i++)
        {
            Key("Tab");
            Assert.True(window.World.Ui.SelectionShown, "Tab moved the selection without a ring");
        }

        Assert.Same(button.SceneObject, window.World.Ui.CurrentSelected);
    }

    private void Select(Button button)
    {
        for (var i = 0; i < 20 && window.World.Ui.CurrentSelected != button.SceneObject; i++)
        {
            Key("Tab");
        }

        Assert.Same(button.SceneObject, window.World.Ui.CurrentSelected);
    }

    // The selection is on the panel and a white ring is drawn around it, on all four sides.
    private void AssertRingOn(SceneObject panel, string name)
    {
        var ui = window.World.Ui;
        var selected = ui.CurrentSelected;
        Assert.NotNull(selected);
        Assert.True(IsBelow(selected, panel), $"the selection {selected.Name} is not on the {name} panel");
        Assert.True(ui.SelectionShown, $"the selection {selected.Name} shows no ring");
        var (image, path) = window.Shot("keyboard-" + name);
        var rect = selected.Rect().GetScreenRect();
        var s = window.World.Screen.Height / 1920f;
        var top = (int)MathF.Round(image.Height - (rect.Y + rect.Height));
        var bottom = (int)MathF.Round(image.Height - rect.Y);
        var (left, right, middleX, middleY) = ((int)rect.X, (int)(rect.X + rect.Width), (int)rect.Center.X, (top + bottom) / 2);
        var reach = (int)MathF.Ceiling(30f * s) + 2;
        Assert.True(WhiteAlong(image, middleX, top, 0, -1, reach), $"no ring above {selected.Name} in {path}");
        Assert.True(WhiteAlong(image, middleX, bottom, 0, 1, reach), $"no ring below {selected.Name} in {path}");
        Assert.True(WhiteAlong(image, left, middleY, -1, 0, reach), $"no ring left of {selected.Name} in {path}");
        Assert.True(WhiteAlong(image, right, middleY, 1, 0, reach), $"no ring right of {selected.Name} in {path}");
    }

    private static bool WhiteAlong(RgbImage image, int x, int y, int dx, int dy, int reach)
    {
        for (var i = 3; i <= reach; i++)
        {
            var c = Pixels.Sample(image, x + (dx * i), y + (dy * i), 0);
            if (c.X > 235f && c.Y > 235f && c.Z > 235f)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsBelow(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                return true;
            }
        }

        return false;
    }

    // A fresh store in a data folder of its own, the game in the window's world, its first level loaded and the
    // window given the keyboard; with a level text, that level is the one played.
    private Run Begin(string name, string? level)
    {
        GameStatics.ResetAll();
        var world = window.World;
        var run = new Run(window, GameProcess.NewDataDir("keys-" + name));
        Directory.CreateDirectory(run.DataDir);
        run.Store = PreferencesStore.Open(run.DataDir, new Log(null));
        run.KeptStore = world.UseStore(run.Store);
        if (level is not null)
        {
            // Under a number no shipped level has, in the build's resources the window reads; removed again after.
            run.LevelFile = Path.Combine(world.Resources.Root, LevelFile.ResourceName(OwnLevel) + ".json");
            File.WriteAllText(run.LevelFile, level);
            run.Store.SetInt(LevelFile.CounterKey, OwnLevel - 1);
        }

        TilefallGame.Configure(world);
        ServiceSettings.RewardSeconds = 1f;
        Xdotool.Focus(Xdotool.FindWindow());
        world.Scenes.LoadSceneNow(GameScene.Name);
        window.Host.Step(60);
        Assert.NotNull(InGameUI._instance);
        return run;
    }

    private const int OwnLevel = 9001;

    private sealed class Run(WindowFixture window, string dataDir) : IDisposable
    {
        public string DataDir { get; } = dataDir;

        public PreferencesStore? Store { get; set; }

        public PreferencesStore? KeptStore { get; set; }

        public string? LevelFile { get; set; }

        public void Dispose()
        {
            window.ClearGame();
            if (KeptStore is not null)
            {
                window.World.UseStore(KeptStore);
            }

            Store?.Dispose();
            if (LevelFile is not null)
            {
                File.Delete(LevelFile);
            }

            GameProcess.Delete(DataDir);
        }
    }
}
