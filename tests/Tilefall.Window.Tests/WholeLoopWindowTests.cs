using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// A new player's first run, in the real window and from an empty data folder: the splash, the first level played
/// by the autoplayer, its panel, Next, the second level, Home, the consent question in the menu, Play, then the
/// shop and a spin of the lucky wheel from the third level's corners. Every button the player presses is pressed
/// with the real pointer through the X server. Five of its screens, side by side, make the README's picture
/// (<see cref="ContactSheetName"/>; docs/refresh-screenshot.sh copies it to docs/screenshot.png).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WholeLoopWindowTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>The README's picture as the test leaves it, in <see cref="Folder"/>.</summary>
    public const string ContactSheetName = "contact-sheet.png";

    private static readonly string Folder = Path.Combine(WindowFixture.ScreensFolder, "whole-loop");

    // The screens of the README's picture, left to right: the first lesson, a finished level, the menu, the shop, the wheel's prize.
    private static readonly string[] SheetScreens = ["02-level1", "03-complete", "06-menu", "08-shop", "11-wheel-prize"];

    [WindowFact(needsPointerTool: true)]
    public void AFreshPlayerGoesFromTheSplashThroughTwoLevelsAndTheMenuIntoAThirdLevelItsShopAndTheWheel()
    {
        GameStatics.ResetAll();
        GameProcess.Delete(Folder);
        var world = window.World;
        var dataDir = GameProcess.NewDataDir("whole-loop");
        Directory.CreateDirectory(dataDir);
        var keptBackend = world.Input.Backend;
        var store = PreferencesStore.Open(dataDir, new Log(null));
        var keptStore = world.UseStore(store);
        var shots = new List<string>();
        var pictures = new Dictionary<string, RgbImage>();
        try
        {
            TilefallGame.Configure(world);
            var first = AutoPlayer.Install(world, new AutoplayOptions(Levels: 1));
            world.Scenes.LoadSceneNow(StartupScene.Name);
            window.Host.Step(20);
            Shot(pictures, "01-splash", shots);
            Assert.Equal(StartupScene.Name, ActiveScene);
            Assert.NotNull(world.FindObjectOfType<SplashScreen>());

            // The splash lets the level in by itself; the first level's lesson is up.
            Assert.True(window.StepUntil(() => ActiveScene == GameScene.Name && InGameUI._instance is not null, 600), $"the splash never let the level in (still on \"{ActiveScene}\")");
            window.Host.Step(30);
            var level1Ui = InGameUI._instance!;
            Shot(pictures, "02-level1", shots);
            Assert.Equal("Level 1", level1Ui.m_LevelNo!.Text);
            Assert.True(level1Ui.m_Tutorials!.ActiveInHierarchy, "no lesson on a fresh install's first level");
            Assert.False(level1Ui.m_LevelCompleteUi!.ActiveSelf);

            Assert.True(window.StepUntil(() => first.Finished, 1800), "the autoplayer did not finish the first level");
            Assert.Null(first.Failure);
            window.Host.Step(40);
            Shot(pictures, "03-complete", shots);
            Assert.Same(level1Ui, InGameUI._instance);
            Assert.True(level1Ui.m_LevelCompleteUi.ActiveSelf, "the level-complete panel is not up after the first level");
            Assert.Equal("Level 1 complete", level1Ui.m_CompleteLevelNo!.Text);
            Assert.Equal(1, store.GetInt(LevelFile.CounterKey));

            Tap(level1Ui.m_NextButton!);
            Assert.True(window.StepUntil(() => InGameUI._instance is { } ui && ui != level1Ui, 300), "the pointer's tap on Next did not bring the next level");
            window.Host.Step(40);
            var level2Ui = InGameUI._instance!;
            Shot(pictures, "04-level2", shots);
            Assert.Equal(GameScene.Name, ActiveScene);
            Assert.Equal("Level 2", level2Ui.m_LevelNo!.Text);
            Assert.False(level2Ui.m_Tutorials!.ActiveInHierarchy);
            Assert.False(level2Ui.m_LevelCompleteUi!.ActiveSelf);
            Assert.True(level2Ui.m_HUDUI!.ActiveSelf);

            // The HUD has no Home: the way to the menu is the panel at the end of the level.
            var second = AutoPlayer.Install(world, new AutoplayOptions(Levels: 1));
            Assert.True(window.StepUntil(() => second.Finished, 1800), "the autoplayer did not finish the second level");
            Assert.Null(second.Failure);
            window.Host.Step(40);
            Assert.True(level2Ui.m_LevelCompleteUi.ActiveSelf, "the level-complete panel is not up after the second level");
            Assert.Equal(2, store.GetInt(LevelFile.CounterKey));

            Tap(level2Ui.m_HomeButton!);
            Assert.True(window.StepUntil(() => ActiveScene == MenuScene.Name && world.FindObjectOfType<Menu>() is not null, 300), "the pointer's tap on Home did not open the menu");
            window.Host.Step(40);
            var menu = world.FindObjectOfType<Menu>()!;
            Shot(pictures, "05-menu-consent", shots);
            Assert.True(menu.m_GdprPannel.ActiveSelf, "a fresh install is not asked for consent");
            Assert.False(menu.m_MainMenupannel.ActiveSelf);
            Assert.False(store.HasKey("Concent"));

            Tap(menu.m_AcceptButton);
            window.Host.Step(40);
            Shot(pictures, "06-menu", shots);
            Assert.False(menu.m_GdprPannel.ActiveSelf);
            Assert.True(menu.m_MainMenupannel.ActiveSelf, "the pointer's press on Accept did not answer the consent question");
            Assert.Equal("true", store.GetString("Concent"));

            Tap(menu.m_PlayButton);
            Assert.True(window.StepUntil(() => ActiveScene == GameScene.Name && InGameUI._instance is not null, 300), "the pointer's press on Play did not open the level");
            window.Host.Step(40);
            Shot(pictures, "07-game", shots);
            var level3Ui = InGameUI._instance!;
            Assert.Equal("Level 3", level3Ui.m_LevelNo!.Text);
            Assert.False(level3Ui.m_LevelCompleteUi!.ActiveSelf);
            Assert.True(level3Ui.m_HUDUI!.ActiveSelf);

            // The shop in the HUD's corner: nine characters, the first worn, the coins the two levels paid.
            var coins = MyGenScr.GetCois();
            Tap(level3Ui.OpenShopbtn!);
            Assert.True(window.StepUntil(() => window.World.Find("ShopGrid") is not null, 120), "the pointer's tap on the shop button did not open the shop");
            var shop = window.World.Find("ShopGrid")!.GetComponent<ShopGrid>()!;
            window.RunFor(1.5f);
            Shot(pictures, "08-shop", shots);
            Assert.Equal(PlayerModels.Count, shop.ShopBtnDic.Count);
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), shop.CoinsText!.GetComponentInChildren<Label>()!.Text);
            Tap(shop.CloseBtn!);
            window.Host.Step(10);
            Assert.True(shop.IsDestroyed, "the pointer's tap on the shop's close button left it open");

            // The lucky wheel in the other corner: a spin is paid for by watching the rewarded ad, then turns to its prize.
            Tap(level3Ui.LuckDrawOpen!);
            Assert.True(window.StepUntil(() => LuckDrawUI.InsTance is not null, 120), "the pointer's tap on the wheel button did not open the wheel");
            var wheel = LuckDrawUI.InsTance!;
            window.Host.Step(30);
            Shot(pictures, "09-wheel", shots);
            Assert.Equal("GO(0/20)", wheel.LuckCountTxt!.Text);
            Tap(wheel.LuckBtn!);
            Assert.True(window.RunUntil(() => window.World.Input.Blocked, 2f), "the pointer's tap on GO did not show the rewarded ad");
            window.RunFor(1f);
            Shot(pictures, "10-rewarded-ad", shots);
            Assert.True(window.RunUntil(() => !window.World.Input.Blocked, ServiceSettings.RewardSeconds + 5f), "the rewarded ad never finished");
            window.DeliverAdReports();
            Assert.True(window.RunUntil(() => wheel.GetCoins!.ActiveSelf, LuckDrawUI.TurnSeconds + 5f), "the wheel showed no prize after its turn");
            window.Host.Step(20);
            Shot(pictures, "11-wheel-prize", shots);
            Assert.Equal(1, store.GetInt(LuckDrawUI.LuckCountKey));
            var prize = int.Parse(wheel.GetCoinsTxt!.Text.TrimStart('+'), CultureInfo.InvariantCulture);
            Assert.True(window.RunUntil(() => MyGenScr.GetCois() == coins + prize, 5f), $"the prize of {prize} was not paid onto {coins}");
            Tap(wheel.CloseBtn!);
            window.Host.Step(10);
            Assert.True(wheel.IsDestroyed, "the pointer's tap on the wheel's close button left it open");
            Assert.True(level3Ui.m_HUDUI.ActiveInHierarchy, "the level's HUD is not back after the wheel");

            var sheet = Path.Combine(Folder, ContactSheetName);
            File.WriteAllBytes(sheet, ContactSheet.Make([.. SheetScreens.Select(n => pictures[n])]).EncodePng());
            output.WriteLine("screenshots: " + string.Join(", ", shots));
            output.WriteLine("contact sheet: " + sheet);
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
            world.UseStore(keptStore);
            store.Dispose();
            GameProcess.Delete(dataDir);
            GameStatics.ResetAll();
        }
    }

    private string ActiveScene => window.World.Scenes.ActiveScene.Name;

    // Runs a frame, keeps it, and checks the window drew a screen there and not one flat colour.
    private void Shot(Dictionary<string, RgbImage> pictures, string name, List<string> shots)
    {
        var image = window.Host.StepAndCapture();
        pictures[name] = image;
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
