/*
 * Walks the real menu from the consent question through sharing, settings and a changed answer to
 * the opening of a level, in the window that the test collection shares. The steps form one chain:
 * each press needs the panel that the step before left open. Accept and Play are pressed with the
 * system pointer through the Click helper, the other buttons by calling their own Click. Checks
 * fall on panel state, stored answers and pixels of the screenshots.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tilefall.platform;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact(needsPointerTool: true)]
    public void TheMenuShowsItsPanelsAndThePointerAnswersTheConsentQuestion()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.SetInt("Level", 6);
        store.SetFloat("Sound", 1f);
        store.SetInt("Vibration", 1);
        // The answer is blanked so that an earlier test's choice cannot stand in for this one; the
        // checks below expect "true" after Accept and "false" after Reject.
        store.SetString("Concent", string.Empty);
        try
        {
            window.World.Scenes.LoadSceneNow(MenuScene.Name);
            window.Host.Step(40);
            var menu = window.World.FindObjectOfType<Menu>()!;
            var (_, consentPath) = window.Shot("menu-consent");
            Assert.True(menu.m_GdprPannel.ActiveSelf);

            var id = Xdotool.FindWindow();
            Click(id, menu.m_AcceptButton, null);
            window.Host.Step(30);
            Assert.True(menu.m_MainMenupannel.ActiveSelf, "the pointer's press on Accept did not answer the consent question");
            Assert.Equal("true", store.GetString("Concent", string.Empty));
            var (main, mainPath) = window.Shot("menu-main");

            // The Play button is drawn in the accent colour where the layout puts it.
            var play = menu.m_PlayButton.SceneObject.Rect().GetScreenRect();
            // Screen rectangles count y from the bottom and pictures from the top, hence the
            // subtraction. The sample sits off the centre: a button at x 70, 400 wide, is read at
            // 410.
            var onPlay = Pixels.Sample(main, (int)(play.X + (play.Width * 0.85f)), (int)(main.Height - play.Center.Y));
            Assert.True(Vector3.Distance(onPlay, Pixels.Bytes(UiStyle.Accent)) < 40f, $"the Play button is not on screen: {onPlay}");

            // Share opens the sheet over the menu, on a picture of it.
            menu.m_ShareButton.Click();
            window.Host.Step(20);
            var (_, sharePath) = window.Shot("menu-share");
            var sheet = Assert.Single(window.World.FindObjectsOfType<ShareSheet>());
            Assert.True(File.Exists(sheet.Request.Files[0]));
            // The sheet is closed first, so the settings steps start from the menu again.
            sheet.Cancel();
            window.Host.Step(2);

            menu.m_SettingButton.Click();
            window.Host.Step(30);
            var (_, settingsPath) = window.Shot("menu-settings");
            menu.m_GDPRButton.Click();
            window.Host.Step(30);
            menu.m_Reject.Click();
            window.Host.Step(2);
            var (_, changePath) = window.Shot("menu-change-consent");
            Assert.Equal("false", store.GetString("Concent", string.Empty));

            // Back to the main panel, and Play through the pointer opens the level.
            menu.m_GdprClose.Click();
            menu.m_HomeButton.Click();
            window.Host.Step(2);
            // Click returns the frame taken before the press, so this picture still shows the menu
            // although the press opens the level.
            var (_, playPath) = Click(id, menu.m_PlayButton, "menu-before-play");
            window.Host.Step(2);
            Assert.Equal(GameScene.Name, window.World.Scenes.ActiveScene.Name);
            output.WriteLine($"screenshots: {consentPath}, {mainPath}, {settingsPath}, {changePath}, {playPath}, {sharePath}");
        }
        finally
        {
            window.ClearGame();
        }
    }

    // A press and a release of the real pointer over the button's centre, the frame shown before it kept when named.
    private (RgbImage? Image, string? Path) Click(string id, Button button, string? shot)
    {
        // A frame is captured even when no name is given, because its height is needed to turn the
        // button's y around.
        var (image, path) = shot is null ? (window.Host.StepAndCapture(), null) : window.Shot(shot);
        var centre = button.SceneObject.Rect().GetScreenCenter();
        Xdotool.MoveTo(id, (int)MathF.Round(centre.X), (int)MathF.Round(image.Height - centre.Y));
        // Frames run between move, press and release so that the game can see each as a separate
        // change.
        window.Host.Step(3);
        Xdotool.Press();
        window.Host.Step(3);
        Xdotool.Release();
        window.Host.Step(1);
        return (image, path);
    }
}
