/*
 * Builds the world, host and canvas that a UI test works on, and turns simulated input into whole
 * frames. The constructor sets the window size before it makes the canvas, then steps once so that
 * the canvas has been through a frame before the test adds to it. Panel and Button only create
 * objects. Down, Up and Tap also step the host, so their effects can be asserted as soon as they
 * return, while Draw paints the current state without stepping.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world of a given window size with one canvas, and the taps a player would make.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// At the default 540 x 960 one canvas unit is half a pixel, so an element of 200 units covers
    /// 100 px.
    /// </summary>
    public UiFixture(int width = 540, int height = 960)
    {
        World = new World(Log.Captured());
        Host = new HeadlessHost(World);
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Canvas = World.CreateCanvas("Canvas");
        Host.Step();
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public SceneObject Canvas { get; }

    public UiSystem Ui => World.Ui;

    /// <summary>A centred element with an image, placed by its anchored position and size.</summary>
    public SceneObject Panel(string name, Vector2 position, Vector2 size, Transform? parent = null, ColorF? color = null)
    {
        var obj = World.CreateUiObject(name, parent ?? Canvas.Transform);
        obj.Rect().SizeDelta = size;
        obj.Rect().AnchoredPosition = position;
        obj.AddComponent<Image>().Color = color ?? ColorF.White;
        return obj;
    }

    public Button Button(string name, Vector2 position, Vector2 size, Transform? parent = null, List<string>? clicks = null)
    {
        var obj = Panel(name, position, size, parent);
        var button = obj.AddComponent<Button>();
        if (clicks is not null)
        {
            // Adds the button's name, so several buttons can share one list and the list shows the
            // order of their clicks.
            button.OnClick.AddListener(() => clicks.Add(name));
        }

        return button;
    }

    public static Vector2 CentreOf(Component c) => c.SceneObject.Rect().GetScreenCenter();

    public void Down(Vector2 pixel)
    {
        Host.Input.PointerDown(pixel);
        Host.Step();
    }

    public void Up(Vector2 pixel)
    {
        Host.Input.PointerUp(pixel);
        Host.Step();
    }

    /// <summary>
    /// Press and release fall in two separate frames, so one tap advances the world by two steps.
    /// </summary>
    public void Tap(Vector2 pixel)
    {
        Down(pixel);
        Up(pixel);
    }

    public void Tap(Component c) => Tap(CentreOf(c));

    public RecordingPainter Draw()
    {
        var painter = new RecordingPainter();
        Ui.Draw(painter, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        return painter;
    }

    public void Dispose() => Host.Dispose();
}
