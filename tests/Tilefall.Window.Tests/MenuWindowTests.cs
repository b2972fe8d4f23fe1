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
        store.SetString("Concent", string.Empty);
        try
        {
            window.World.Scenes.LoadSceneNow(MenuScene.Name);
            window.Host.Step(40);
            var menu = window.World.FindObjectOfType<Menu>()!;
            var (consent, consentPath) = window.Shot("menu-consent");
            Assert.True(menu.m_GdprPannel.ActiveSelf);

            var id = Xdotool.FindWindow();
            var centre = menu.m_AcceptButton.SceneObject.Rect().GetScreenCenter();
            Xdotool.MoveTo(id, (int)MathF.Round(centre.X), (int)MathF.Round(consent.Height - centre.Y));
            window.Host.Step(3);
            Xdotool.Press();
            window.Host.Step(3);
            Xdotool.Release();
            window.Host.Step(30);
            Assert.True(menu.m_MainMenupannel.ActiveSelf, "the pointer's press on Accept did not answer the consent question");
            Assert.Equal("true", store.GetString("Concent", string.Empty));
            var (main, mainPath) = window.Shot("menu-main");

            // The Play button is drawn in the accent colour where the layout puts it.
            var play = menu.m_PlayButton.SceneObject.Rect().GetScreenRect();
            var onPlay = Pixels.Sample(main, (int)(play.X + (play.Width * 0.85f)), (int)(main.Height - play.Center.Y));
            Assert.True(Vector3.Distance(onPlay, Pixels.Bytes(UiStyle.Accent)) < 40f, $"the Play button is not on screen: {onPlay}");

            menu.m_SettingButton.Click();
            window.Host.Step(30);
            var (_, settingsPath) = window.Shot("menu-settings");
            menu.m_GDPRButton.Click();
            window.Host.Step(30);
            menu.m_Reject.Click();
            window.Host.Step(2);
            var (_, changePath) = window.Shot("menu-change-consent");
            Assert.Equal("false", store.GetString("Concent", string.Empty));
            output.WriteLine($"screenshots: {consentPath}, {mainPath}, {settingsPath}, {changePath}");
        }
        finally
        {
            // The window's world serves the other tests: the menu's kept-alive sound manager goes again.
            window.World.Scenes.LoadSceneNow(WindowFixture.BlankScene);
            if (Tilefall.sound.SoundManager.Instance is { } sound)
            {
                window.World.DestroyImmediate(sound.SceneObject);
            }

            GameStatics.ResetAll();
        }
    }
}
