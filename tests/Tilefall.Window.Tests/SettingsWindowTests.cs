/*
 * Drives the settings' two volume sliders through xdotool and checks the result in the preferences
 * store and in the pixels. Store keys are set before the menu scene loads, then the settings open
 * by a direct button click, and only the sliders get real input. Each pointer or key event is
 * followed by a few host steps, since the game sees input only as frames run. The shared window's
 * game is cleared at the end, pass or fail.
 */
using Engine.Rendering;
using Engine.UI;
using Tilefall.platform;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The menu settings' volume sliders worked with the real pointer and keys, and drawn where they are.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact(needsPointerTool: true)]
    public void TheSlidersFollowThePointersDragAndTheArrowKeys()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.SetFloat("Sound", 1f);
        store.SetString("Concent", "true");
        // With both volume keys gone the sliders start from their defaults, which the 95 expected
        // further down relies on.
        store.DeleteKey("MusicVolume");
        store.DeleteKey("EffectsVolume");
        try
        {
            window.World.Scenes.LoadSceneNow(MenuScene.Name);
            window.Host.Step(40);
            window.World.FindObjectOfType<Menu>()!.m_SettingButton.Click();
            window.Host.Step(40);
            var settings = window.World.FindObjectOfType<DesktopSettings>()!;
            var music = settings.m_MusicSlider;
            var id = Xdotool.FindWindow();

            // Pressed near the right end, dragged to 30 % and let go there.
            var (before, _) = window.Shot("settings-sliders-before");
            var rect = music.SceneObject.Rect().GetScreenRect();
            var inset = rect.Width * music.KnobInset;
            // Maps a share of the slider to a window column, leaving out the knob's inset at both
            // ends. With a width of 200 and an inset of 20, a share of 0.3 lies 20 + 0.3 * 160 =
            // 68 pixels from the left edge.
            int X(float share) => (int)MathF.Round(rect.X + inset + (share * (rect.Width - (2f * inset))));
            var y = (int)MathF.Round(before.Height - rect.Center.Y);
            Xdotool.MoveTo(id, X(0.9f), y);
            window.Host.Step(2);
            Xdotool.Press();
            window.Host.Step(3);
            // The drag strays 40 pixels off the track on its way, and the slider must still end at
            // 30.
            Xdotool.MoveTo(id, X(0.6f), y + 40);
            window.Host.Step(3);
            Xdotool.MoveTo(id, X(0.3f), y);
            window.Host.Step(3);
            Xdotool.Release();
            window.Host.Step(2);
            Assert.Equal(30, store.GetInt("MusicVolume"));

            // Tab goes on to the effects slider, and Left takes it down a step.
            Xdotool.Focus(id);
            Xdotool.Tap("Tab");
            window.Host.Step(2);
            Assert.Same(settings.m_EffectsSlider.SceneObject, window.World.Ui.CurrentSelected);
            Xdotool.Tap("Left");
            window.Host.Step(2);
            Assert.Equal(95, store.GetInt("EffectsVolume"));

            // The music's track is filled to the knob and plain beyond it.
            var (shot, path) = window.Shot("settings-sliders");
            output.WriteLine(path);
            // The squares sit either side of the knob at 0.3 and use the rect's own bottom-up
            // height, not the flipped y.
            Pixels.AssertColourIn(shot, new RectF(X(0.12f), rect.Center.Y - 3f, 6f, 6f), UiStyle.Accent, "the filled part of the music slider");
            Pixels.AssertColourIn(shot, new RectF(X(0.7f), rect.Center.Y - 3f, 6f, 6f), UiStyle.ButtonColor, "the empty part of the music slider");
        }
        finally
        {
            window.ClearGame();
        }
    }
}
