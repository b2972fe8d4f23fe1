/*
 * Runs the screenshot-and-share routine over a small scene, checks the PNG it leaves in the cache
 * folder, then presses the sheet's first target with the real pointer. The scene stands still, so
 * a frame captured beforehand serves as the expected picture and as the baseline for spotting the
 * sheet. The routine's callback collects into a list, which shows both what was answered and how
 * often. The cache folder is redirected to a unique temporary one for the run and put back
 * afterwards.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class ShareSheetWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact(needsPointerTool: true)]
    public void TheSharedPictureIsTheDrawnFrameAndCopyTextReachesTheClipboardByPointer()
    {
        // Assigned inside the scene-building callback, so it can be used only after Load has run
        // it.
        Holder holder = null!;
        window.Load("Share sheet", scene =>
        {
            var canvas = scene.World.CreateCanvas("Canvas");
            var back = canvas.CreateUiObject("Back");
            back.Rect().Stretch();
            back.AddComponent<Image>().Color = new ColorF(0.2f, 0.6f, 0.35f);
            UiStyle.Caption(canvas, "Words", "Level 12", UiStyle.TitleSize);
            holder = scene.CreateObject("Holder").AddComponent<Holder>();
        });
        var world = window.World;
        var cache = Path.Combine(Path.GetTempPath(), "tilefall-share-" + Guid.NewGuid().ToString("N"));
        var oldCache = world.App.CacheFolder;
        world.App.CacheFolder = cache;
        var answers = new List<(NativeShare.ShareResult, string?)>();
        try
        {
            var (before, _) = window.Shot("share-before");
            holder.StartRoutine(ScreenshotSharing.TakeScreenshotAndShare(world, "https://tilefall.example/app", (r, t) => answers.Add((r, t))));
            window.Host.Step(2);
            var (shot, path) = window.Shot("share-sheet");
            output.WriteLine("screenshot: " + path);

            // The picture is the frame as drawn, interface included, not a blank one of the window's size.
            var file = File.ReadAllBytes(Path.Combine(cache, ScreenshotSharing.FileName));
            // Compares whole encoded files, so a single differing pixel or another size fails.
            Assert.Equal(PngEncoder.Encode(before.Width, before.Height, before.Pixels), file);
            // A zeroed buffer of the same size encodes to the blank picture that must not be what
            // was shared.
            Assert.NotEqual(PngEncoder.Encode(before.Width, before.Height, new byte[before.Pixels.Length]), file);

            var sheet = Assert.Single(world.FindObjectsOfType<ShareSheet>());
            var panel = sheet.Targets[0].SceneObject.Transform.Parent!.SceneObject.Rect().GetScreenRect();
            // Screen rects count up from the bottom and image rows down from the top, so the
            // panel's upper edge is subtracted from the height: 800 high with Bottom at 300 starts
            // at row 500.
            Assert.True(Pixels.CountChanged(before, shot, (int)panel.X, (int)(shot.Height - panel.Bottom), (int)panel.Width, (int)panel.Height) > 5000, "the sheet is not on screen");

            var centre = sheet.Targets[0].SceneObject.Rect().GetScreenCenter();
            var id = Xdotool.FindWindow();
            Xdotool.MoveTo(id, (int)MathF.Round(centre.X), (int)MathF.Round(shot.Height - centre.Y));
            window.Host.Step(3);
            Xdotool.Press();
            window.Host.Step(3);
            Xdotool.Release();
            window.Host.Step(3);

            // Comparing the whole list also fails if the callback ran twice.
            Assert.Equal([(NativeShare.ShareResult.Shared, NativeShare.ClipboardTarget)], answers);
            Assert.Equal("https://tilefall.example/app", Raylib_cs.Raylib.GetClipboardText_());
            Assert.Empty(world.FindObjectsOfType<ShareSheet>());
            Assert.False(world.Input.Blocked);
        }
        finally
        {
            world.App.CacheFolder = oldCache;
            Directory.Delete(cache, recursive: true);
        }
    }

    /// <summary>
    /// An empty component, there to give the sharing routine something in the scene to run on.
    /// </summary>
    private sealed class Holder : Component
    {
    }
}
