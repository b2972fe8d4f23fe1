/*
 * Checks the path from a real pointer press to changed pixels on a small canvas built just for
 * this test. The scene holds a backdrop, a button and a status label, and the button's listener
 * rewrites the label. The test takes a picture, moves, presses and releases the pointer with
 * frames in between, then compares the label's text, the interface's selection and a second
 * picture with what was there before.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class PointerTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact(needsPointerTool: true)]
    public void ClickingTheButtonWithThePointerChangesTheLabel()
    {
        // Both are filled in by the scene callback below, so they can be used only after Load has
        // run it.
        Button button = null!;
        Label status = null!;
        window.Load("Button and label", scene =>
        {
            var world = scene.World;
            var canvas = world.CreateCanvas("Canvas");
            var backdrop = canvas.CreateUiObject("Backdrop");
            backdrop.Rect().Stretch();
            backdrop.AddComponent<Image>().Color = new ColorF(0.12f, 0.14f, 0.2f);

            var press = canvas.CreateUiObject("Button");
            press.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(600f, 180f));
            var image = press.AddComponent<Image>();
            image.Color = new ColorF(0.2f, 0.55f, 0.95f);
            image.CornerRadius = 40f;
            button = press.AddComponent<Button>();
            var caption = press.CreateUiObject("Caption");
            caption.Rect().Stretch();
            var captionLabel = caption.AddComponent<Label>();
            captionLabel.Text = "Press me";
            captionLabel.FontSize = 64f;

            var statusObject = canvas.CreateUiObject("Status");
            statusObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(1000f, 160f));
            status = statusObject.AddComponent<Label>();
            status.Text = "Waiting";
            status.FontSize = 90f;
            button.OnClick.AddListener(() => status.Text = "Clicked!");
        });

        var (before, beforePath) = window.Shot("button-before");
        var id = Xdotool.FindWindow();
        var centre = button.SceneObject.Rect().GetScreenCenter();
        var x = (int)MathF.Round(centre.X);
        // xdotool counts y from the top of the window and the layout from the bottom, so the y is
        // turned around with the picture's height.
        var y = (int)MathF.Round(before.Height - centre.Y);
        Xdotool.MoveTo(id, x, y);
        window.Host.Step(4);
        Xdotool.Press();
        window.Host.Step(4);
        // Holding the button down must not count as a click yet; the listener may run only on
        // release.
        Assert.Equal("Waiting", status.Text);
        Xdotool.Release();
        window.Host.Step(4);
        var (after, afterPath) = window.Shot("button-after");
        output.WriteLine($"pointer at ({x},{y}); screenshots: {beforePath}, {afterPath}");

        Assert.Equal("Clicked!", status.Text);
        Assert.Same(button.SceneObject, window.World.Ui.CurrentSelected);

        // The new words are on screen: the status line's pixels changed, the button's caption did not.
        var statusRect = status.SceneObject.Rect().GetScreenRect();
        // Since layout y grows upward, the rectangle's far edge is its upper one in the picture.
        // With y 700 and height 160 in a picture 960 high, the first row is 100.
        var top = (int)(after.Height - statusRect.Bottom);
        Assert.True(Pixels.CountChanged(before, after, (int)statusRect.X, top, (int)statusRect.Width, (int)statusRect.Height) > 150, "the status text did not change on screen");
        var buttonRect = button.SceneObject.Rect().GetScreenRect();
        var buttonTop = (int)(after.Height - buttonRect.Bottom);
        // The outer 24 pixels are left out, so the comparison covers the button's face and caption
        // and not its edges.
        var inset = 24;
        Assert.True(Pixels.CountChanged(before, after, (int)buttonRect.X + inset, buttonTop + inset, (int)buttonRect.Width - (2 * inset), (int)buttonRect.Height - (2 * inset)) < 40, "the button itself should look as it did");
    }
}
