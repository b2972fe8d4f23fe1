/*
 * Drives the in-level screen with real pointer input and checks the result both in screenshots and
 * in game state. Each test runs Begin, which resets the statics and writes the store, then Load,
 * which brings up the game scene on those values. Tap needs the height of a screenshot already
 * taken, so a Shot comes before the first tap. Both tests share the fixture's world, so each
 * clears the game in a finally block, even after a failed assertion.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The in-level screen in a real window: its panels drawn where the layout puts them, answering the pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class InGameScreenWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact(needsPointerTool: true)]
    public void TheFirstLevelsScreenOpensItsSettingsAndItsNextTakesThePointer()
    {
        Begin(level: 0);
        try
        {
            var ui = Load();
            var (play, playPath) = window.Shot("ingame-level1");
            Assert.True(ui.m_Tutorials!.ActiveInHierarchy);
            Pixels.AssertColourIn(play, ui.m_SkipButton!.SceneObject.Rect().GetScreenRect(), UiStyle.Accent, "the Skip button's AD tag");

            Tap(play.Height, ui.SetupBtn!);
            window.Host.Step(20);
            Assert.True(ui.IsSetUp, "the pointer's tap on the settings button did not open the drop-down");
            var (_, settingsPath) = window.Shot("ingame-settings");

            // The event is raised directly, so the panel is reached without playing the level; the
            // 30 frames give it time to appear before the shot.
            GameEvents.LevelComplete();
            window.Host.Step(30);
            var (complete, completePath) = window.Shot("ingame-complete");
            Pixels.AssertColourIn(complete, ui.m_NextButton!.SceneObject.Rect().GetScreenRect(), UiStyle.Accent, "the Next button");

            // Read just before the tap, so the expected rise of exactly one can only come from
            // pressing Next.
            var loads = window.World.Scenes.LoadCount;
            Tap(complete.Height, ui.m_NextButton!);
            window.Host.Step(3);
            Assert.Equal(loads + 1, window.World.Scenes.LoadCount);
            output.WriteLine($"screenshots: {playPath}, {settingsPath}, {completePath}");
        }
        finally
        {
            window.ClearGame();
        }
    }

    [WindowFact(needsPointerTool: true)]
    public void PastTheLastLevelThePanelShowsAndItsHomeButtonTakesThePointerToTheMenu()
    {
        // A level number far beyond the real ones makes the screen report AllLevelsDone.
        Begin(level: 99_999);
        try
        {
            var ui = Load();
            Assert.True(ui.AllLevelsDone);
            var (done, donePath) = window.Shot("ingame-all-levels");
            Pixels.AssertColourIn(done, ui.m_HomeButtonReset!.SceneObject.Rect().GetScreenRect(), UiStyle.Accent, "the Home button");
            Tap(done.Height, ui.m_HomeButtonReset!);
            window.Host.Step(3);
            Assert.Equal(MenuScene.Name, window.World.Scenes.ActiveScene.Name);
            output.WriteLine("screenshot: " + donePath);
        }
        finally
        {
            window.ClearGame();
        }
    }

    private void Begin(int level)
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.SetInt("Level", level);
        store.SetInt("Setting", 1);
        store.SetFloat("Sound", 1f);
        store.SetInt("Vibration", 1);
        store.SetString("Concent", "true");
    }

    private InGameUI Load()
    {
        window.World.Scenes.LoadSceneNow(GameScene.Name);
        window.Host.Step(60);
        return InGameUI._instance!;
    }

    /// <summary>
    /// Screen rectangles count y upwards while the pointer counts it down from the top, hence the
    /// flip: in a picture 1000 high, a centre at y 200 is tapped at 800. Frames are stepped between
    /// move, press and release so that the game polls each state separately.
    /// </summary>
    private void Tap(int height, Button button)
    {
        var id = Xdotool.FindWindow();
        var centre = button.SceneObject.Rect().GetScreenCenter();
        Xdotool.MoveTo(id, (int)MathF.Round(centre.X), (int)MathF.Round(height - centre.Y));
        window.Host.Step(3);
        Xdotool.Press();
        window.Host.Step(3);
        Xdotool.Release();
    }

    // Some pixel of the element's rectangle is drawn in the accent colour.
}
