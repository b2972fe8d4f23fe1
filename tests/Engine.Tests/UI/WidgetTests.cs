/*
 * Checks buttons, toggles, labels, images and icons through a real world and canvas, with a fresh
 * UiFixture in every test so that no state carries over. Behaviour is driven by taps or direct
 * calls and read back from listener lists. Drawing is read from the calls a RecordingPainter
 * collected, in the order they were made. The last test instead measures the memory that the event
 * and draw passes allocate.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// RemoveAllListeners must drop only listeners added with AddListener. The first Invoke gives
    /// "scene" then "code", and the second, after handler is removed, gives "scene" alone; "old
    /// code" must not appear. The toggle follows the same rule.
    /// </summary>
    [Fact]
    public void RemoveAllListenersKeepsThePersistentListenersOfButtonsAndToggles()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var button = ui.Button("Home", Vector2.Zero, new Vector2(200, 200));
        button.OnClick.AddPersistentListener(() => calls.Add("scene"));
        button.OnClick.AddListener(() => calls.Add("old code"));
        button.OnClick.RemoveAllListeners();
        // Kept in a variable because RemoveListener needs an equal delegate; a second lambda with
        // the same body would not match.
        Action handler = () => calls.Add("code");
        button.OnClick.AddListener(handler);
        button.OnClick.Invoke();
        button.OnClick.RemoveListener(handler);
        button.OnClick.Invoke();
        Assert.Equal(["scene", "code", "scene"], calls);

        var toggle = ui.World.CreateUiObject("Sound", ui.Canvas.Transform).AddComponent<Toggle>();
        var values = new List<string>();
        toggle.OnValueChanged.AddPersistentListener(v => values.Add("scene " + v));
        toggle.OnValueChanged.AddListener(v => values.Add("old " + v));
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.IsOn = true;
        Assert.Equal(["scene True"], values);
    }

    /// <summary>
    /// The listener clears the list it is being called from and adds itself again. Two taps must
    /// give exactly 2 calls: more would mean the new registration already ran within the same
    /// click, fewer that it was lost.
    /// </summary>
    [Fact]
    public void AListenerThatRewiresItsButtonWhileItRunsTakesEffectFromTheNextClick()
    {
        using var ui = new UiFixture();
        var calls = 0;
        var button = ui.Button("Restart", Vector2.Zero, new Vector2(200, 200));
        void Rewire()
        {
            calls++;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(Rewire);
        }

        button.OnClick.AddListener(Rewire);
        ui.Tap(button);
        ui.Tap(button);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ClickingAToggleFlipsItRaisesValueChangedAndShowsItsGraphicOnlyWhenOn()
    {
        using var ui = new UiFixture();
        var obj = ui.Panel("Vibration", Vector2.Zero, new Vector2(200, 200));
        var check = ui.World.CreateUiObject("Check", obj.Transform);
        var toggle = obj.AddComponent<Toggle>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        // Nothing has been clicked yet: a toggle that is off already hides its graphic once the
        // graphic is assigned.
        Assert.False(check.ActiveSelf);

        ui.Tap(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        ui.Tap(toggle);
        Assert.False(check.ActiveSelf);

        // Neither line may raise the event: the first sets the value silently, the second sets the
        // value it already has. The list therefore stays at the two taps, true then false, yet the
        // graphic must still follow the silent change.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        Assert.Equal([true, false], values);
        Assert.True(check.ActiveSelf);

        toggle.Interactable = false;
        ui.Tap(toggle);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// 80 units become 30 px, a scale of 0.375, which is 720 / 1920. The default window's scale of
    /// 0.5 fits the same rule, 960 / 1920, so here the size follows the window's height and not its
    /// larger width.
    /// </summary>
    [Fact]
    public void ALabelGetsThePixelSizeForTheWindowAndTheDefaultFont()
    {
        using var ui = new UiFixture(1280, 720);
        ui.Ui.DefaultFontPath = "/fonts/game.ttf";
        var caption = ui.World.CreateUiObject("LevelNo", ui.Canvas.Transform);
        var label = caption.AddComponent<Label>();
        label.Text = "Level 6";
        label.FontSize = 80;

        var text = Assert.Single(ui.Draw().OfKind("Text"));

        // The recorded text holds the font path and the string joined by '|', so one comparison
        // covers both.
        Assert.Equal("/fonts/game.ttf|Level 6", text.Text);
        Assert.Equal(30f, text.Size, 3);
    }

    [Fact]
    public void ChildrenAreDrawnAfterTheirParentAndCanvasesInSortOrder()
    {
        // The canvas that must be drawn last is created and filled first, so creation order alone
        // would fail. Expected are red Hud, its green child Coin, Hud's yellow sibling Level, then
        // blue Popup on the canvas with sort order 1.
        using var ui = new UiFixture();
        var top = ui.World.CreateCanvas("Top", sortOrder: 1);
        ui.Panel("Popup", Vector2.Zero, new Vector2(10, 10), top.Transform, new ColorF(0, 0, 1));
        var hud = ui.Panel("Hud", Vector2.Zero, new Vector2(10, 10), color: new ColorF(1, 0, 0));
        ui.Panel("Coin", Vector2.Zero, new Vector2(10, 10), hud.Transform, new ColorF(0, 1, 0));
        ui.Panel("Level", Vector2.Zero, new Vector2(10, 10), color: new ColorF(1, 1, 0));

        var colours = ui.Draw().OfKind("FillRect").Select(c => c.Color).ToList();

        Assert.Equal([new ColorF(1, 0, 0), new ColorF(0, 1, 0), new ColorF(1, 1, 0), new ColorF(0, 0, 1)], colours);
    }

    [Fact]
    public void AMissingPictureIsLoggedOnceAndThePlainColourDrawn()
    {
        using var ui = new UiFixture();
        var model = ui.Panel("Model", Vector2.Zero, new Vector2(100, 100));
        model.GetComponent<Image>()!.Picture = "UI/404";

        // This first frame's painter is dropped. The second frame must still paint the plain
        // colour, while the log holds one line for both frames.
        ui.Draw();
        var painter = ui.Draw();

        Assert.Single(painter.OfKind("FillRect"));
        Assert.Single(ui.World.Log.Lines, l => l.Text.Contains("UI/404", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryIconDrawsInsideItsRectangle()
    {
        using var ui = new UiFixture();
        var obj = ui.World.CreateUiObject("Icon", ui.Canvas.Transform);
        obj.Rect().SizeDelta = new Vector2(200, 200);
        var icon = obj.AddComponent<Icon>();
        foreach (var kind in IconKind.Standard)
        {
            icon.Kind = kind;
            var calls = ui.Draw().Calls;
            // Checked separately because Assert.All passes on an empty sequence, so an icon that
            // draws nothing would go unnoticed.
            Assert.True(calls.Count >= 1, kind + " draws nothing");

            // The icon is 100 px square, centred at (270, 480); points and circle centres stay inside it.
            Assert.All(calls.Where(c => c.Point != default), c => Assert.True(
                Math.Abs(c.Point.X - 270) <= 50.5f && Math.Abs(c.Point.Y - 480) <= 50.5f, $"{kind}: {c.Kind} at {c.Point}"));
        }
    }

    /// <summary>
    /// Builds a screen with nested elements, captions, icons, a rotated panel and a second canvas,
    /// then requires 20 event and draw passes to allocate exactly zero bytes.
    /// </summary>
    [Fact]
    public void TheFramePassesAllocateNothingOnceTheScreenHasSettled()
    {
        using var ui = new UiFixture();
        var hud = ui.Panel("Hud", Vector2.Zero, new Vector2(1000, 1800));
        hud.Rect().Stretch();
        ui.Ui.DefaultFontPath = "font.ttf";
        for (var i = 0; i < 5; i++)
        {
            var button = ui.Button("B" + i, new Vector2(0, (i * 200) - 400), new Vector2(300, 120), hud.Transform);
            button.OnClick.AddListener(() => { });
            var caption = ui.World.CreateUiObject("Text", button.Transform).AddComponent<Label>();
            caption.Text = "Go";
            var icon = ui.World.CreateUiObject("Icon", button.Transform).AddComponent<Icon>();
            icon.Kind = IconKind.Standard[i];
        }

        var wheel = ui.Panel("Wheel", Vector2.Zero, new Vector2(400, 400), hud.Transform);
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        ui.World.CreateCanvas("Popup", 3);
        // With Record off the painter keeps no calls, whose storage would count as allocation, but
        // it still counts them.
        var painter = new RecordingPainter { Record = false };
        var target = UiFixture.CentreOf(hud.Transform.GetChild(2).SceneObject.GetComponent<Button>()!);
        // One press, release and draw run before the measurement, so that what is allocated only
        // on first use is not counted.
        ui.Host.Input.PointerDown(target);
        ui.Host.Step();
        ui.Host.Input.PointerUp(target);
        ui.Host.Step();
        ui.Ui.Draw(painter, 540, 960);

        // The counter covers the current thread only, so work on other threads cannot disturb the
        // result. The passes are called directly, which leaves the rest of a host step out of the
        // measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            ui.Ui.EventPass();
            ui.Ui.Draw(painter, 540, 960);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: passes that painted nothing would allocate nothing
        // either.
        Assert.True(painter.Count > 0);
    }
}
