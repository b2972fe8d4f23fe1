/*
 * Drives buttons through simulated pointer, keyboard and pad input and checks what gets clicked,
 * selected, tinted and logged. Each test builds its own UiFixture; buttons given the clicks list
 * add their label to it when clicked, so the list shows both which buttons fired and in what
 * order. Raw changes made on Host.Input need a Host.Step before their effect is read, whereas the
 * results of Down, Up and Tap are read straight after the call. Selection is observed through
 * CurrentSelected, which the pointer, Tab and SetSelected all change.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class ClickTests
{
    [Fact]
    public void DownAndUpOverAButtonClickItOnceAndLeaveItSelected()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var play = ui.Button("Play", Vector2.Zero, new Vector2(300, 120), clicks: clicks);

        // The press alone already selects the button; the click waits for the release over it.
        ui.Down(UiFixture.CentreOf(play));
        Assert.Empty(clicks);
        Assert.Same(play.SceneObject, ui.Ui.CurrentSelected);

        ui.Up(UiFixture.CentreOf(play));
        Assert.Equal(["Play"], clicks);
        Assert.Same(play.SceneObject, ui.Ui.CurrentSelected);

        // Holding still after the release clicks nothing more.
        ui.Host.Step(3);
        Assert.Single(clicks);
    }

    [Fact]
    public void APressThatEndsOffTheButtonDoesNotClick()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var play = ui.Button("Play", Vector2.Zero, new Vector2(300, 120), clicks: clicks);
        var other = ui.Button("Other", new Vector2(0, 400), new Vector2(300, 120), clicks: clicks);

        // Two ways to miss: a release over empty space, then one over another button. In the
        // second case neither the pressed button nor the one under the release may click.
        ui.Down(UiFixture.CentreOf(play));
        ui.Up(new Vector2(10, 10));
        ui.Down(UiFixture.CentreOf(play));
        ui.Up(UiFixture.CentreOf(other));

        Assert.Empty(clicks);
    }

    [Fact]
    public void APressOnEmptySpaceClearsTheSelectionAndSetSelectedSetsIt()
    {
        using var ui = new UiFixture();
        var play = ui.Button("Play", Vector2.Zero, new Vector2(300, 120));
        ui.Tap(play);
        Assert.NotNull(ui.Ui.CurrentSelected);

        ui.Down(new Vector2(5, 5));
        Assert.Null(ui.Ui.CurrentSelected);
        Assert.False(ui.Ui.IsPointerOverElement);
        ui.Up(new Vector2(5, 5));

        ui.Ui.SetSelected(play.SceneObject);
        Assert.Same(play.SceneObject, ui.Ui.CurrentSelected);
        // The selection must not outlive its object; it is read after a step, once the destruction
        // has been processed.
        ui.World.Destroy(play.SceneObject);
        ui.Host.Step();
        Assert.Null(ui.Ui.CurrentSelected);
    }

    [Fact]
    public void TheElementDrawnLastTakesThePressAndAHigherCanvasLiesOverALower()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var under = ui.Button("Under", Vector2.Zero, new Vector2(300, 300), clicks: clicks);
        var over = ui.Button("Over", Vector2.Zero, new Vector2(300, 300), clicks: clicks);
        // Both buttons cover the same square, so a tap aimed at the centre of Under lands on Over
        // too, and the one created later takes it.
        ui.Tap(under);
        Assert.Equal(["Over"], clicks);

        var popup = ui.World.CreateCanvas("Popup", sortOrder: 5);
        ui.Button("Modal", Vector2.Zero, new Vector2(100, 100), popup.Transform, clicks);

        // The popup's canvas was made after the first, but with its higher order it lies on top of it.
        ui.Canvas.GetComponent<Canvas>()!.SortOrder = 10;
        // The first canvas has order 10 against the popup's 5, so Over still gets the tap although
        // Modal covers the same point.
        ui.Tap(over);
        Assert.Equal(["Over", "Over"], clicks);
        // With order 0 against 5 the same tap now falls on Modal.
        ui.Canvas.GetComponent<Canvas>()!.SortOrder = 0;
        ui.Tap(over);
        Assert.Equal(["Over", "Over", "Modal"], clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractableBlocksThePressWithoutClickingAndShowsTheDisabledTint()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var under = ui.Button("Under", Vector2.Zero, new Vector2(300, 300), clicks: clicks);
        var locked = ui.Button("Locked", Vector2.Zero, new Vector2(300, 300), clicks: clicks);
        locked.Interactable = false;
        // Under is selected first so that the null selection below means something: the press on
        // Locked must clear it. If it stayed, Enter would click Under and the list would not be
        // empty.
        ui.Ui.SetSelected(under.SceneObject);

        ui.Tap(locked);
        ui.Host.Input.Press(Key.Enter);
        ui.Host.Step();

        Assert.Empty(clicks);
        Assert.Null(ui.Ui.CurrentSelected);
        Assert.Equal(locked.Tints.Disabled, locked.TargetGraphic!.Tint);
    }

    [Fact]
    public void HoverAndPressTintTheTargetImage()
    {
        using var ui = new UiFixture();
        var play = ui.Button("Play", Vector2.Zero, new Vector2(300, 120));
        var image = (Image)play.TargetGraphic!;
        // A colour other than white makes the drawn product differ from the tint alone, so the
        // fill check below can tell whether both were multiplied.
        image.Color = new Engine.Rendering.ColorF(1, 0.5f, 0, 1);

        ui.Host.Input.PointerPosition = UiFixture.CentreOf(play);
        ui.Host.Step();
        Assert.Equal(play.Tints.Hover, image.Tint);

        ui.Down(UiFixture.CentreOf(play));
        Assert.Equal(play.Tints.Pressed, image.Tint);
        var fill = Assert.Single(ui.Draw().OfKind("FillRect"));
        Assert.Equal(image.Color * play.Tints.Pressed, fill.Color);

        // The release happens away from the button, so the tint goes back to Normal and not to
        // Hover.
        ui.Up(new Vector2(5, 5));
        Assert.Equal(play.Tints.Normal, image.Tint);
    }

    [Fact]
    public void AHiddenParentOrADisabledGraphicIsNeitherDrawnNorClicked()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var panel = ui.Panel("Panel", Vector2.Zero, new Vector2(800, 800));
        var close = ui.Button("Close", Vector2.Zero, new Vector2(100, 100), panel.Transform, clicks);
        // The point is worked out once and reused, so the taps land on the same spot whatever is
        // hidden or disabled at the time.
        var centre = UiFixture.CentreOf(close);
        // One fill comes from the panel's image and one from the button's.
        Assert.Equal(2, ui.Draw().OfKind("FillRect").Count());

        panel.SetActive(false);
        ui.Tap(centre);
        Assert.Empty(ui.Draw().Calls);
        Assert.Empty(clicks);
        Assert.Null(ui.Ui.CurrentSelected);

        panel.SetActive(true);
        // Here only components are switched off, not the objects. The panel stops drawing but its
        // child still does, and the disabled button keeps its image, which is the single fill
        // expected below, yet does not click.
        panel.GetComponent<Image>()!.Enabled = false;
        close.Enabled = false;
        ui.Tap(centre);
        Assert.Single(ui.Draw().OfKind("FillRect"));
        Assert.Empty(clicks);

        close.Enabled = true;
        ui.Tap(centre);
        Assert.Equal(["Close"], clicks);
    }

    [Fact]
    public void AHitOnAChildGraphicClicksTheButtonAboveIt()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var share = ui.Button("Share", Vector2.Zero, new Vector2(200, 200), clicks: clicks);
        var glyph = ui.World.CreateUiObject("Glyph", share.Transform);
        glyph.AddComponent<Icon>().Kind = IconKind.Share;

        ui.Tap(share);

        // The element hit is the icon, which has no click of its own, so the press has to be
        // passed up to the button that is its parent.
        Assert.Same(glyph.GetComponent<Icon>(), ui.Ui.ElementUnderPointer);
        Assert.Equal(["Share"], clicks);
    }

    [Fact]
    public void EnterSpaceAndPadButton0ClickTheSelectedButton()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var next = ui.Button("Next", Vector2.Zero, new Vector2(200, 200), clicks: clicks);
        // With nothing selected, Enter has no button to act on.
        ui.Host.Input.Press(Key.Enter);
        ui.Host.Step();
        Assert.Empty(clicks);
        // Enter must be seen released for a step, or the next press would look like the same key
        // still held.
        ui.Host.Input.ReleaseAll();
        ui.Host.Step();

        ui.Ui.SetSelected(next.SceneObject);
        ui.Host.Input.Press(Key.Enter);
        // Enter stays down for two steps but may click only once. The three expected entries are
        // therefore one each for Enter, Space and the pad button.
        ui.Host.Step(2);
        ui.Host.Input.ReleaseAll();
        ui.Host.Input.Press(Key.Space);
        ui.Host.Step();
        ui.Host.Input.ReleaseAll();
        ui.Host.Input.PressPad(0);
        ui.Host.Step();

        Assert.Equal(["Next", "Next", "Next"], clicks);
    }

    [Fact]
    public void TabMovesTheSelectionThroughTheInteractableButtonsInDrawingOrder()
    {
        using var ui = new UiFixture();
        var a = ui.Button("A", new Vector2(0, 300), new Vector2(100, 100));
        var b = ui.Button("B", Vector2.Zero, new Vector2(100, 100));
        // B lies between A and C in the order, so the selection goes from nothing to A, then past
        // B to C, then wraps round to A.
        b.Interactable = false;
        var c = ui.Button("C", new Vector2(0, -300), new Vector2(100, 100));

        SceneObjectAfterTab();
        Assert.Same(a.SceneObject, ui.Ui.CurrentSelected);
        SceneObjectAfterTab();
        Assert.Same(c.SceneObject, ui.Ui.CurrentSelected);
        SceneObjectAfterTab();
        Assert.Same(a.SceneObject, ui.Ui.CurrentSelected);

        // Releasing Tab and stepping again makes the next call a fresh press rather than a held
        // key.
        void SceneObjectAfterTab()
        {
            ui.Host.Input.Press(Key.Tab);
            ui.Host.Step();
            ui.Host.Input.Release(Key.Tab);
            ui.Host.Step();
        }
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheNextListenerStillRuns()
    {
        using var ui = new UiFixture();
        var ran = 0;
        var play = ui.Button("Play", Vector2.Zero, new Vector2(300, 120));
        // The failing listener is added first, so the count can reach 1 only if the exception does
        // not stop the listeners after it.
        play.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        play.OnClick.AddListener(() => ran++);

        ui.Tap(play);

        Assert.Equal(1, ran);
        // The log line must carry both the button's name and the exception's message, so that the
        // failing listener can be traced.
        Assert.Contains(ui.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("button 'Play'", StringComparison.Ordinal) && l.Text.Contains("boom", StringComparison.Ordinal));
    }
}
