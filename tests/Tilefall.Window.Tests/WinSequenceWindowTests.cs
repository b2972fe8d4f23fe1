/*
 * Drives one game session through the shared window, from the first level's win to the opening of
 * the second, asserting on live game objects and on pixels of captured frames. The game advances
 * only when a helper steps the host: StepUntil runs frames until a condition holds, and Keep runs
 * one more frame and saves it. One picture counter runs through all phases, so the files sort in
 * the order they happened. Each phase starts from the state the one before left, so the steps
 * cannot be reordered.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// A won level in the real window, frame by frame: the first level is played by the autoplayer, and from its last
/// gem a picture is kept every quarter second until the panel is up, then a few of the next level's first frames.
/// The series lies in TestResults/screens/win, to be looked through in order.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WinSequenceWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly string Folder = Path.Combine(WindowFixture.ScreensFolder, "win");

    [WindowFact]
    public void FromTheLastGemTheRibbonAndConfettiHoldTheScreenUntilThePanelThenTheNextLevelFadesIn()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.SetInt("Level", 0);
        store.SetString("Concent", "true");
        Directory.CreateDirectory(Folder);
        try
        {
            var player = AutoPlayer.Install(window.World, new AutoplayOptions(Levels: 1));
            window.World.Scenes.LoadSceneNow(GameScene.Name);
            // Kept for later too: the next level counts as loaded once the static instance is a
            // different object from this one.
            var ui = InGameUI._instance!;
            var celebration = window.World.FindObjectOfType<WinCelebration>()!;
            Assert.True(StepUntil(() => celebration.Running, 1200), "the level was not won");
            Assert.False(ui.m_Tutorials!.ActiveSelf, "the lesson stays up through the win");

            var ribbon = celebration.m_Ribbon!;
            var previous = 0f;
            var index = 0;
            // Quarters add up exactly in a float, so the marks do not drift. Keep steps a frame
            // itself, so a picture is taken slightly after its mark.
            for (var at = 0.25f; at < WinCelebration.Seconds; at += 0.25f)
            {
                Assert.True(StepUntil(() => celebration.Elapsed >= at || !celebration.Running, 600));
                // The wait also ends when the celebration does; leaving here keeps the ribbon
                // check off a picture that may no longer show it.
                if (!celebration.Running)
                {
                    break;
                }

                var (shot, _) = Keep(ref index, "celebration");

                // Something of the win is on the screen the whole time: the ribbon's accent from a quarter second on.
                Pixels.AssertColourIn(shot, ribbon.GetScreenRect(), UiStyle.Accent, $"the ribbon at {celebration.Elapsed:0.00} s");
                var dim = celebration.m_Dim!.Color.A;
                Assert.True(dim >= previous, "the backdrop went lighter on its way in");
                previous = dim;
            }

            // The value is from the last picture taken; with none taken it is still 0 and this
            // fails.
            Assert.True(previous > 0.5f * UiStyle.BackdropColor.A, $"the backdrop was only at {previous} just before the panel");
            Assert.True(StepUntil(() => ui.m_LevelCompleteUi!.ActiveSelf, 600), "no panel after the win");
            Keep(ref index, "panel");
            // 20 frames are a third of a second at the fixed 1/60 s step.
            window.Host.Step(20);
            Keep(ref index, "panel");
            Assert.False(celebration.m_Root!.ActiveSelf, "the celebration stays over the panel");
            Assert.True(player.Finished || StepUntil(() => player.Finished, 600));

            // Next: the new level opens out of the dark and is clear within the fade's time.
            ui.m_NextButton!.Click();
            Assert.True(StepUntil(() => InGameUI._instance is { } next && next != ui, 300), "Next did not load the next level");
            var fade = window.World.FindObjectOfType<LevelFade>()!;
            var (first, _) = Keep(ref index, "next");
            var covered = Pixels.Sample(first, first.Width / 2, first.Height / 2, 6);
            Assert.True(Pixels.Brightness(covered) < 200f, $"the next level's first frame is not under the cover: {covered}");
            var opacities = new List<float> { fade.Opacity };
            // The list starts with one entry, so at most 119 more frames run, about two seconds of
            // game time.
            while (fade.SceneObject.ActiveSelf && opacities.Count < 120)
            {
                Keep(ref index, "next");
                opacities.Add(fade.Opacity);
            }

            Assert.False(fade.SceneObject.ActiveSelf, "the cover never cleared");
            for (var i = 1; i < opacities.Count; i++)
            {
                // Equal neighbours pass; only a rise in opacity fails.
                Assert.True(opacities[i] <= opacities[i - 1], "the cover came back on its way out");
            }

            Assert.True(InGameUI._instance!.m_FallTip!.ActiveSelf, "the second level has no tip that tiles fall");
            Keep(ref index, "level2");
            output.WriteLine($"{index} pictures in {Folder}; cover opacities {string.Join(", ", opacities.Select(o => o.ToString("0.00", CultureInfo.InvariantCulture)))}");
        }
        finally
        {
            // Runs after a failed assertion as well, because the next test in the collection gets
            // the same window.
            window.ClearGame();
        }
    }

    private (RgbImage Image, string Path) Keep(ref int index, string what)
    {
        var image = window.Host.StepAndCapture();
        // The two-digit index keeps name order equal to time order: 2 gives 02, ahead of 10.
        var path = Path.Combine(Folder, $"{index:00}-{what}.png");
        File.WriteAllBytes(path, image.EncodePng());
        index++;
        return (image, path);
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

        // The condition is checked before each step, so this last check covers the final frame;
        // with 0 frames it is the only one.
        return done();
    }
}
