using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>
/// The keys' rules in a level, headless: a tap between two frames counts, a selection without its ring takes no
/// key, the keys work the top panel only, and the completion sequence holds Restart and Skip still.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardRulesTests
{
    private static InGameUI Load(GameWorld game)
    {
        game.World.Store.SetInt(LevelFile.CounterKey, 0);
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(30);
        return InGameUI._instance!;
    }

    private static GameManager State => GameManager._gameManager!;

    [Fact]
    public void ATapBetweenTwoFramesHopsOnceAndAHeldKeyKeepsHopping()
    {
        using var game = new GameWorld();
        Load(game);
        var input = game.Host.Input;

        // Pressed and released before the frame: that frame still reads the key down and the axis full, once.
        input.Tap(Key.Up);
        game.Host.Step();
        Assert.True(game.World.Input.GetKeyDown(Key.Up));
        Assert.False(game.World.Input.GetKey(Key.Up));
        game.Host.Step();
        Assert.False(game.World.Input.GetKeyDown(Key.Up));

        // A hop takes under half a second: one second shows it was one hop, not one per frame.
        game.Host.Seconds(1f);
        Assert.Equal(1, State.CurrentGemCollected);

        // Held, the key hops on from tile to tile, to the level's last gem.
        input.Press(Key.Up);
        game.Host.Seconds(2f);
        input.Release(Key.Up);
        Assert.Equal(3, State.CurrentGemCollected);
    }

    [Fact]
    public void FromTheLastGemToThePanelRestartSkipAndALateSkipRewardDoNothing()
    {
        using var game = new GameWorld();
        var ui = Load(game);
        game.Host.Input.Press(Key.Up);
        Assert.True(game.Host.StepUntil(() => State.CurrentGemCollected == 3, 300));
        game.Host.Input.Release(Key.Up);
        game.Host.Step();
        var loads = game.World.Scenes.LoadCount;

        game.Host.Input.Tap(Key.R);
        game.Host.Step(2);
        ui.m_RestartButton!.Click();
        ui.Button_Restart();
        ui.Button_Skip();
        ui.showRewardAdSuccess("true");
        game.Host.Step(2);
        Assert.Equal(loads, game.World.Scenes.LoadCount);
        Assert.Equal(1, game.World.Store.GetInt(LevelFile.CounterKey));
        Assert.False(ui.m_RestartButton.IsInteractable);
        Assert.False(ui.m_SkipButton!.IsInteractable);

        // The panel comes as ever, and its Next goes on to level 2.
        game.Host.Seconds(2.6f);
        Assert.True(ui.m_LevelCompleteUi!.ActiveSelf);
        ui.m_NextButton!.Click();
        game.Host.Step(2);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal("Level 2", InGameUI._instance!.m_LevelNo!.Text);
    }

    [Fact]
    public void ASelectionTakesEnterOrSpaceOnlyWhileItsRingShows()
    {
        using var game = new GameWorld();
        var ui = Load(game);
        var input = game.Host.Input;

        // Tab, Tab, Space: each Tab shows the ring where it goes, so Space presses what the player sees.
        Tap(game, Key.Tab);
        Assert.True(game.World.Ui.SelectionShown);
        Tap(game, Key.Tab);
        Assert.Same(ui.m_SkipButton!.SceneObject, game.World.Ui.CurrentSelected);
        Assert.True(game.World.Ui.SelectionShown);

        // A click on the gear selects it without a ring: Space then leaves the drop-down as the click made it.
        var gear = ui.SetupBtn!.SceneObject.Rect().GetScreenCenter();
        input.PointerDown(gear);
        game.Host.Step();
        input.PointerUp(gear);
        game.Host.Step(20);
        Assert.True(ui.IsSetUp);
        for (var i = 0; i < 3; i++)
        {
            Tap(game, Key.Space);
            Tap(game, Key.Enter);
            Assert.False(game.World.Ui.SelectionShown);
        }

        Assert.True(ui.IsSetUp, "a key pressed the gear that shows no ring");

        // Tucked away, the drop-down's switches are out of Tab's round.
        ui.SetUpFun();
        game.Host.Step(30);
        for (var i = 0; i < 8; i++)
        {
            Tap(game, Key.Tab);
            Assert.NotSame(ui.MusicBtn!.SceneObject, game.World.Ui.CurrentSelected);
        }
    }

    [Fact]
    public void KeysWorkThePanelOnTopOnly()
    {
        using var game = new GameWorld();
        var ui = Load(game);
        var loads = game.World.Scenes.LoadCount;

        // (opens it, key, whether the panel is still up after, what else must hold)
        var cases = new (string Name, Func<SceneObject> Open, Key Key, bool StaysUp)[]
        {
            ("shop, Esc", () => { ui.OpenShopUi(); return game.World.Find("ShopGrid")!; }, Key.Escape, false),
            ("shop, Backspace", () => { ui.OpenShopUi(); return game.World.Find("ShopGrid")!; }, Key.Backspace, false),
            ("shop, R", () => { ui.OpenShopUi(); return game.World.Find("ShopGrid")!; }, Key.R, true),
            ("wheel, R", () => { ui.OpenLuckDrawUI(); return LuckDrawUI.InsTance!.SceneObject; }, Key.R, true),
            ("wheel, M", () => { ui.OpenLuckDrawUI(); return LuckDrawUI.InsTance!.SceneObject; }, Key.M, true),
            ("wheel, Esc", () => { ui.OpenLuckDrawUI(); return LuckDrawUI.InsTance!.SceneObject; }, Key.Escape, false),
        };
        foreach (var (name, open, key, staysUp) in cases)
        {
            var music = ui.isMusic;
            var panel = open();
            game.Host.Step(2);
            Assert.NotNull(game.World.Ui.TopModal);
            Tap(game, key);
            Assert.True(staysUp == !panel.IsDestroyed, name);
            Assert.False(ui.IsSetUp, name + ": the drop-down behind the panel opened");
            Assert.Equal(music, ui.isMusic);
            Assert.Equal(loads, game.World.Scenes.LoadCount);
            if (!panel.IsDestroyed)
            {
                game.World.Destroy(panel);
                game.Host.Step(2);
            }
        }

        // The bought model's panel over the shop: Esc puts it away first, the shop second.
        ui.OpenShopUi();
        game.Host.Step(2);
        var shop = game.World.Find("ShopGrid")!.GetComponent<ShopGrid>()!;
        shop.ShowModelUI(2);
        game.Host.Step();
        Tap(game, Key.Escape);
        Assert.False(shop.ModelHint!.ActiveSelf);
        Assert.False(shop.IsDestroyed);
        Tap(game, Key.Escape);
        Assert.True(shop.IsDestroyed);

        // With no panel up, Esc is the drop-down's key again.
        Tap(game, Key.Escape);
        Assert.True(ui.IsSetUp);
    }

    private static void Tap(GameWorld game, Key key)
    {
        game.Host.Input.Tap(key);
        game.Host.Step(2);
    }
}
