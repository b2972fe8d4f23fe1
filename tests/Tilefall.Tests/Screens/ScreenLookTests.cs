/*
 * Checks the helpers around the board: the lesson hint, fall tip, win celebration, level cover,
 * wheel text, shop prices and consent ticks. Most tests call Load to open a level at a chosen
 * counter, make moves through Mover and Hop, and read the components' public state between steps.
 * Time passes only when the host is stepped, so timed effects are checked at exact frames. Load,
 * Mover and the LuckDrawUI checks reach the game through static instances, which belong to the
 * scene loaded last.
 */
using Engine.UI;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>What stands around the rules on the in-level screen, the wheel, the shop and the menu, run headless.</summary>
[Collection(GameCollection.Name)]
public sealed class ScreenLookTests
{
    /// <summary>
    /// Opens the level for a counter that starts at 0, so 0 is the first level. Both keys must be
    /// stored before the load, because the scene is built from them; the three frames then let the
    /// screen settle before a test reads it.
    /// </summary>
    private static InGameUI Load(GameWorld game, int level)
    {
        game.World.Store.SetInt("Level", level);
        game.World.Store.SetString("Concent", "true");
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(3);
        return InGameUI._instance!;
    }

    /// <summary>
    /// Looked up anew on each use through the current GameManager, so it is valid only after a
    /// level has been loaded.
    /// </summary>
    private static PlayerMover Mover => GameManager._gameManager!.Players!.SceneObject.GetComponent<PlayerMover>()!;

    /// <summary>
    /// Gives the object's position among its parent's children, or -1 if it is not found. The
    /// object must have a parent. Siblings are drawn in this order, so a lower index lies
    /// underneath.
    /// </summary>
    private static int Index(Engine.Scenes.SceneObject obj)
    {
        var parent = obj.Transform.Parent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == obj.Transform)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Makes one move and lets 0.6 seconds pass, so that the hop has landed and the hint has caught
    /// up before the next check or move.
    /// </summary>
    private static void Hop(GameWorld game, Action move)
    {
        move();
        game.Host.Seconds(0.6f);
    }

    [Fact]
    public void TheLessonShowsTheMoveThatWorksAndFollowsTheCharacterToTheLastTile()
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 0);
        var hint = ui.m_Tutorials!.GetComponent<TutorialHint>()!;
        var heading = hint.m_Heading!;

        // The first level is one column: up, up, up, then nothing is left to point at.
        for (var i = 0; i < 3; i++)
        {
            // Direction doubles as the index of the lit key: 0 is up and 1 is right. All other
            // keys must keep the plain button colour.
            Assert.Equal(0, hint.Direction);
            Assert.Equal("Swipe up", heading.Text);
            Assert.Equal(UiStyle.Accent, hint.m_Keys[0].Color);
            Assert.All(hint.m_Keys[1..], k => Assert.Equal(UiStyle.ButtonColor, k.Color));
            Hop(game, Mover.MoveUp);
        }

        // The last gem: the lesson is gone with the win.
        Assert.False(ui.m_Tutorials.ActiveSelf);
    }

    [Fact]
    public void OnABoardThatTurnsTheLessonTurnsWithIt()
    {
        using var game = new GameWorld();
        // Level 2: up twice along the left column, then right along the top row.
        var ui = Load(game, level: 1);
        // The lesson opens by itself only on the first level, so here it is switched on by hand
        // and given two frames to work out its direction.
        ui.m_Tutorials!.SetActive(true);
        game.Host.Step(2);
        var hint = ui.m_Tutorials.GetComponent<TutorialHint>()!;
        Assert.Equal(0, hint.Direction);
        Hop(game, Mover.MoveUp);
        Assert.Equal(0, hint.Direction);
        Hop(game, Mover.MoveUp);
        Assert.Equal(1, hint.Direction);
        Assert.Equal("Swipe right", hint.m_Heading!.Text);
        Assert.Equal(UiStyle.Accent, hint.m_Keys[1].Color);
    }

    /// <summary>
    /// The counter starts at 0, so counter 1 is the second level. The lesson is checked in the same
    /// run: it belongs to counter 0 alone, and the two are therefore never up together.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OnlyTheSecondLevelSaysThatTilesFall(int counter, bool shown)
    {
        using var game = new GameWorld();
        var ui = Load(game, counter);
        Assert.Equal(shown, ui.m_FallTip!.ActiveSelf);
        Assert.Equal(counter == 0, ui.m_Tutorials!.ActiveSelf);
    }

    [Fact]
    public void FromTheLastGemTheCelebrationRunsUntilThePanelAndItsDimMeetsThePanelsBackdrop()
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 1);
        var celebration = game.World.FindObjectOfType<WinCelebration>()!;
        Assert.False(celebration.m_Root!.ActiveSelf);

        Hop(game, Mover.MoveUp);
        Hop(game, Mover.MoveUp);
        Hop(game, Mover.MoveRight);
        Assert.False(celebration.Running);
        // Called without Hop, since 0.6 seconds at once would skip the frame on which the
        // celebration starts. StepUntil looks after each frame instead, for at most 120 frames.
        Mover.MoveRight();
        Assert.True(game.Host.StepUntil(() => celebration.Running, 120), "the last gem did not start the celebration");
        Assert.False(ui.m_FallTip!.ActiveSelf, "the tip stays up through the win");
        Assert.True(ui.m_HUDUI!.ActiveSelf);

        // Under the HUD: drawn before it on the same canvas.
        Assert.True(Index(celebration.m_Root) < Index(ui.m_HUDUI), "the celebration is drawn over the HUD");

        // Walks the celebration frame by frame until the panel opens. The dim may only grow, and
        // must be exactly zero until DimFrom has passed.
        var lastDim = 0f;
        while (!ui.m_LevelCompleteUi!.ActiveSelf)
        {
            var dim = celebration.m_Dim!.Color.A;
            Assert.True(dim >= lastDim);
            Assert.True(celebration.Elapsed >= WinCelebration.DimFrom || dim == 0f, $"the dim started at {celebration.Elapsed} s");
            Assert.True(celebration.m_Root.ActiveSelf);
            lastDim = dim;
            game.Host.Step();
            // Also ends the loop: if the panel stays away while the celebration's clock runs on,
            // the test fails here instead of looping on.
            Assert.True(celebration.Elapsed < WinCelebration.Seconds + 0.2f, "no panel 2.5 s after the last gem");
        }

        // The panel comes over a screen already as dim as its own backdrop, which then takes over.
        Assert.InRange(celebration.m_Dim!.Color.A, UiStyle.BackdropColor.A - 0.01f, UiStyle.BackdropColor.A);
        Assert.Equal(UiStyle.BackdropColor, ui.m_LevelCompleteUi.GetComponent<Image>()!.Color);
        // The celebration is still up on the frame that opens the panel and is put away on the
        // next, so no frame is left without a dim.
        game.Host.Step();
        Assert.False(celebration.m_Root.ActiveSelf);
        Assert.False(celebration.Running);
    }

    [Fact]
    public void ALevelOpensUnderACoverThatClearsWithinItsTimeAndNeverTakesThePointer()
    {
        using var game = new GameWorld();
        game.World.Store.SetInt("Level", 3);
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        // The load's long frame: the level is still shown fully covered once, and the next held-up frame moves
        // the fade on no more than a short one would.
        game.Host.FixedStep = 0.1f;
        game.Host.Step();
        var fade = game.World.FindObjectOfType<LevelFade>()!;
        Assert.Equal(1f, fade.Opacity);
        game.Host.Step();
        // Two long frames have passed, 0.2 seconds in all, yet the cover must have lost less than
        // a fifth of its opacity.
        Assert.True(fade.Opacity > 0.8f, $"a held-up frame took the cover to {fade.Opacity}");
        game.Host.FixedStep = 1f / 60f;
        Assert.False(fade.m_Cover!.RaycastTarget);
        // The cover has to sort below the banner, so that the banner is not hidden while a level
        // opens.
        Assert.True(fade.GetComponent<Canvas>()!.SortOrder < Tilefall.platform.java.AdPlaceholders.BannerSortOrder);
        // The full fade time counted from here, plus 0.05 seconds of slack; the part already faded
        // only makes it end sooner.
        game.Host.Seconds(LevelFade.Seconds + 0.05f);
        Assert.Equal(0f, fade.Opacity);
        Assert.False(fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheLastLevelsBoardIsCollectedUnderTheNextLevelsCover()
    {
        // Frames of play allocate nothing, so nothing else would collect a torn-down board for a long while:
        // every level played would stay in memory until the young generation's budget is spent. (The earlier
        // tests' garbage goes first, so no collection of the budget's own comes between the two loads.)
        GC.Collect();
        using var game = new GameWorld();
        game.World.Store.SetInt("Level", 3);
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(5);
        // Only the weak reference is kept. A strong local to the first LevelCreator would keep its
        // board in memory and make the later check fail.
        var board = BoardOf(game.World);
        Assert.True(board.IsAlive);

        game.World.Scenes.LoadSceneNow(GameScene.Name);
        // Nothing here asks for a collection after the second load, so the board can be gone this
        // early only if the load itself brought one about.
        game.Host.Step(2);
        var fade = game.World.FindObjectOfType<LevelFade>()!;
        Assert.False(board.IsAlive, "the last level's board is still in memory");
        Assert.True(fade.Opacity > 0.8f, $"collected only once the cover was down to {fade.Opacity}");
    }

    // Held only weakly, and out of this frame so no local keeps it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference BoardOf(Engine.Core.World world) => new(world.FindObjectOfType<LevelCreator>()!);

    /// <summary>
    /// Each row gives the label, whether a spin may start, the spins used and the expected words.
    /// When a spin may start, the text counts 20 minus the used ones, so 19 used leaves 1 and
    /// "spin" turns singular. A bare number is a countdown in seconds and wins even with all 20
    /// used. A GO label that may not start means the wheel is turning, unless the 20 are used up.
    /// </summary>
    [Theory]
    [InlineData("GO(0/20)", true, 0, "20 of 20 spins left today")]
    [InlineData("GO(19/20)", true, 19, "1 of 20 spin left today")]
    [InlineData("GO(4/20)", false, 4, WheelExplainer.TurningText)]
    [InlineData("5", false, 4, "Next spin in 5 s")]
    [InlineData("1", false, 20, "Next spin in 1 s")]
    [InlineData("GO(20/20)", false, 20, WheelExplainer.UsedUpText)]
    public void TheWheelSaysInWordsWhatItsLabelMeans(string label, bool mayStart, int used, string words)
    {
        Assert.Equal(words, new WheelExplainer().Explain(label, mayStart, used));
    }

    [Fact]
    public void TheOpenWheelsLineFollowsTheSpin()
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 3);
        ui.OpenLuckDrawUI();
        game.Host.Step(2);
        var explainer = game.World.FindObjectOfType<WheelExplainer>()!;
        Assert.Equal("20 of 20 spins left today", explainer.Text);
        LuckDrawUI.InsTance!.OpenLuckDarw();
        game.Host.Step();
        Assert.Equal(WheelExplainer.TurningText, explainer.Text);
        // Waits out the turn plus 0.2 seconds. That is short enough for the countdown to be still
        // on its first second, 5.
        game.Host.Seconds(LuckDrawUI.TurnSeconds + 0.2f);
        Assert.Equal("Next spin in 5 s", explainer.Text);

        // Its close button lies on its panel, nowhere near the gear of the level behind it.
        var close = LuckDrawUI.InsTance.CloseBtn!.SceneObject.Rect().GetScreenRect();
        var gear = ui.SetupBtn!.SceneObject.Rect().GetScreenRect();
        // Neither button may contain the other's centre; this is checked both ways because a small
        // button can lie wholly inside a large one.
        Assert.False(close.Contains(gear.Center) || gear.Contains(close.Center), $"the close button {close} sits on the gear {gear}");
    }

    [Fact]
    public void PricesTheBalanceDoesNotReachLookSoAndPointAtTheWheelUntilItDoes()
    {
        using var game = new GameWorld();
        var ui = Load(game, level: 3);
        ui.OpenShopUi();
        game.Host.Step(2);
        var prices = game.World.FindObjectOfType<PriceLook>()!;
        Assert.Equal(100, MyGenScr.GetCois());
        Assert.False(prices.Affordable);
        Assert.All(prices.m_Buttons, b => Assert.Equal(PriceLook.OutOfReach, b.Color));
        Assert.True(prices.m_WheelHint!.ActiveSelf);

        // 100 and 400 make 500, which is just enough; taking 1 away leaves 499, which is not. No
        // frame runs between the change and the checks, so the look must follow the balance at
        // once.
        MyGenScr.ChangeMoney(400);
        Assert.True(prices.Affordable);
        Assert.All(prices.m_Buttons, b => Assert.Equal(UiStyle.Accent, b.Color));
        Assert.False(prices.m_WheelHint.ActiveSelf);

        MyGenScr.ChangeMoney(-1);
        Assert.False(prices.Affordable);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void TheChosenConsentAnswerCarriesATickBesideItsOpacity(string? stored, bool? first)
    {
        using var game = new GameWorld();
        if (stored is null)
        {
            game.World.Store.DeleteKey("Concent");
        }
        else
        {
            game.World.Store.SetString("Concent", stored);
        }

        game.World.Scenes.LoadSceneNow(MenuScene.Name);
        game.Host.Step(2);
        var menu = game.World.FindObjectOfType<Menu>()!;
        // Accept is pressed first to get past the opening question. Deleting the key afterwards
        // puts the store back to unanswered, so the panel opens with no answer to mark and Marked
        // must be null.
        if (stored is null)
        {
            menu.Button_Accept();
            game.World.Store.DeleteKey("Concent");
        }

        menu.Button_Setting();
        menu.Button_ChangeGDPR();
        game.Host.Step();
        var mark = game.World.FindObjectOfType<ConsentMark>()!;
        Assert.Equal(first, mark.Marked);

        // Both answers are picked in turn whatever was stored, so each tick is seen to come on and
        // the other to go off.
        menu.ChangeGDRP(false);
        game.Host.Step();
        Assert.False(mark.Marked);
        Assert.True(mark.m_RejectTick!.ActiveSelf);
        Assert.False(mark.m_AcceptTick!.ActiveSelf);
        // The answer not chosen is shown at half opacity, and the tick comes on top of that sign.
        Assert.Equal(0.5f, menu.m_Accept!.GetComponent<Image>()!.Color.A);

        menu.ChangeGDRP(true);
        game.Host.Step();
        Assert.True(mark.Marked);
        Assert.True(mark.m_AcceptTick.ActiveSelf);
        Assert.False(mark.m_RejectTick.ActiveSelf);
    }
}
