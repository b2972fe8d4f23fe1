using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// A new player's first run, in the real window and from an empty data folder: the splash, the first level played
/// by the autoplayer, its panel, Next, the second level, Home, the consent question in the menu, Play. Every button
/// the player presses is pressed with the real pointer through the X server.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WholeLoopWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly string Folder = Path.Combine(WindowFixture.ScreensFolder, "whole-loop");

    [WindowFact(needsPointerTool: true)]
    public void AFreshPlayerGoesFromTheSplashThroughTwoLevelsToTheMenuAndBackIntoAThirdLevel()
    {
        GameStatics.ResetAll();
        GameProcess.Delete(Folder);
        var world = window.World;
        var dataDir = GameProcess.NewDataDir("whole-loop");
        Directory.CreateDirectory(dataDir);
        var keptStore = world.Store;
        var keptBackend = world.Input.Backend;
        var store = PreferencesStore.Open(dataDir, new Log(null));
        world.Store = store;
        var shots = new List<string>();
        try
        {
            TilefallGame.Configure(world);
            var first = AutoPlayer.Install(world, new AutoplayOptions(Levels: 1));
            world.Scenes.LoadSceneNow(StartupScene.Name);
            window.Host.Step(20);
            Shot("01-splash", shots);
            Assert.Equal(StartupScene.Name, ActiveScene);
            Assert.NotNull(world.FindObjectOfType<SplashScreen>());

            // The splash lets the level in by itself; the first level's lesson is up.
            Assert.True(StepUntil(() => ActiveScene == GameScene.Name && InGameUI._instance is not null, 600), $"the splash never let the level in (still on \"{ActiveScene}\")");
            window.Host.Step(30);
            var level1Ui = InGameUI._instance!;
            Shot("02-level1", shots);
            Assert.Equal("Level 1", level1Ui.m_LevelNo!.Text);
            Assert.True(level1Ui.m_Tutorials!.ActiveInHierarchy, "no lesson on a fresh install's first level");
            Assert.False(level1Ui.m_LevelCompleteUi!.ActiveSelf);

            Assert.True(StepUntil(() => first.Finished, 1800), "the autoplayer did not finish the first level");
            Assert.Null(first.Failure);
            window.Host.Step(40);
            Shot("03-complete", shots);
            Assert.Same(level1Ui, InGameUI._instance);
            Assert.True(level1Ui.m_LevelCompleteUi.ActiveSelf, "the level-complete panel is not up after the first level");
            Assert.Equal("Level 1 complete", level1Ui.m_CompleteLevelNo!.Text);
            Assert.Equal(1, store.GetInt(LevelFile.CounterKey));

            Tap(level1Ui.m_NextButton!);
            Assert.True(StepUntil(() => InGameUI._instance is { } ui && ui != level1Ui, 300), "the pointer's tap on Next did not bring the next level");
            window.Host.Step(40);
            var level2Ui = InGameUI._instance!;
            Shot("04-level2", shots);
            Assert.Equal(GameScene.Name, ActiveScene);
            Assert.Equal("Level 2", level2Ui.m_LevelNo!.Text);
            Assert.False(level2Ui.m_Tutorials!.ActiveInHierarchy);
            Assert.False(level2Ui.m_LevelCompleteUi!.ActiveSelf);
            Assert.True(level2Ui.m_HUDUI!.ActiveSelf);

            // The HUD has no Home: the way to the menu is the panel at the end of the level.
            var second = AutoPlayer.Install(world, new AutoplayOptions(Levels: 1));
            Assert.True(StepUntil(() => second.Finished, 1800), "the autoplayer did not finish the second level");
            Assert.Null(second.Failure);
            window.Host.Step(40);
            Assert.True(level2Ui.m_LevelCompleteUi.ActiveSelf, "the level-complete panel is not up after the second level");
            Assert.Equal(2, store.GetInt(LevelFile.CounterKey));

            Tap(level2Ui.m_HomeButton!);
            Assert.True(StepUntil(() => ActiveScene == MenuScene.Name && world.FindObjectOfType<Menu>() is not null, 300), "the pointer's tap on Home did not open the menu");
            window.Host.Step(40);
            var menu = world.FindObjectOfType<Menu>()!;
            Shot("05-menu-consent", shots);
            Assert.True(menu.m_GdprPannel.ActiveSelf, "a fresh install is not asked for consent");
            Assert.False(menu.m_MainMenupannel.ActiveSelf);
            Assert.False(store.HasKey("Concent"));

            Tap(menu.m_AcceptButton);
            window.Host.Step(40);
            Shot("06-menu", shots);
            Assert.False(menu.m_GdprPannel.ActiveSelf);
            Assert.True(menu.m_MainMenupannel.ActiveSelf, "the pointer's press on Accept did not answer the consent question");
            Assert.Equal("true", store.GetString("Concent"));

            Tap(menu.m_PlayButton);
            Assert.True(StepUntil(() => ActiveScene == GameScene.Name && InGameUI._instance is not null, 300), "the pointer's press on Play did not open the level");
            window.Host.Step(40);
            Shot("07-game", shots);
            Assert.Equal("Level 3", InGameUI._instance!.m_LevelNo!.Text);
            Assert.False(InGameUI._instance.m_LevelCompleteUi!.ActiveSelf);
            Assert.True(InGameUI._instance.m_HUDUI!.ActiveSelf);

            output.WriteLine("screenshots: " + string.Join(", ", shots));
        }
        finally
        {
            // The window's world serves the other tests: its scene, store, input and kept-alive objects go back.
            world.Scenes.LoadSceneNow(WindowFixture.BlankScene);
            foreach (var obj in new List<SceneObject>(world.Survivors.Roots))
            {
                world.DestroyImmediate(obj);
            }

            world.Input.Backend = keptBackend;
            world.Input.Blocked = false;
            world.Store = keptStore;
            store.Dispose();
            GameProcess.Delete(dataDir);
            GameStatics.ResetAll();
        }
    }

    private string ActiveScene => window.World.Scenes.ActiveScene.Name;

    // Runs a frame, keeps it, and checks the window drew a screen there and not one flat colour.
    private void Shot(string name, List<string> shots)
    {
        var image = window.Host.StepAndCapture();
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        File.WriteAllBytes(path, image.EncodePng());
        shots.Add(path);

        var samples = new List<Vector3>();
        for (var gy = 1; gy < 16; gy++)
        {
            for (var gx = 1; gx < 9; gx++)
            {
                samples.Add(Pixels.Sample(image, image.Width * gx / 9, image.Height * gy / 16));
            }
        }

        var mean = samples.Aggregate(Vector3.Zero, (a, b) => a + b) / samples.Count;
        var spread = samples.Max(s => Vector3.Distance(s, mean));
        Assert.True(Pixels.Brightness(mean) > 60f && spread > 60f, $"{path} looks blank: mean {mean}, spread {spread}");
    }

    private bool StepUntil(Func<bool> done, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            window.Host.Step();
        }

        return done();
    }

    // A press and a release of the real pointer over the button's centre (the screen rect counts up from the bottom).
    private void Tap(Button button)
    {
        Assert.True(button.IsInteractable && button.SceneObject.ActiveInHierarchy, $"{button.SceneObject.Name} cannot be pressed");
        var id = Xdotool.FindWindow();
        var centre = button.SceneObject.Rect().GetScreenCenter();
        var (x, y) = ((int)MathF.Round(centre.X), (int)MathF.Round(window.World.Screen.Height - centre.Y));

        // xdotool's --sync waits for the pointer to move, so it never returns when the pointer is there already
        // (the centre of the window, where Next lies, is where the X server starts it): come in from beside it.
        Xdotool.MoveTo(id, x + 24, y + 24);
        window.Host.Step(1);
        Xdotool.MoveTo(id, x, y);
        window.Host.Step(3);
        Xdotool.Press();
        window.Host.Step(3);
        Xdotool.Release();
        window.Host.Step(1);
    }
}
