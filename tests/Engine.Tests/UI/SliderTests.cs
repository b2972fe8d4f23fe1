using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The slider: the pointer's drag, the keys and the pad while its ring shows, and its drawing.</summary>
public sealed class SliderTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<float> _changes = [];
    private readonly Slider _slider;
    private readonly Button _below;

    public SliderTests()
    {
        var obj = _ui.World.CreateUiObject("Level", _ui.Canvas.Transform);
        obj.Rect().SizeDelta = new Vector2(400, 100);
        obj.Rect().AnchoredPosition = new Vector2(0, 200);
        obj.AddComponent<SliderView>();
        _slider = obj.AddComponent<Slider>();
        _slider.Steps = 20;
        _slider.SetValueWithoutNotify(0.5f);
        _slider.OnValueChanged.AddListener(_changes.Add);
        _below = _ui.Button("Below", new Vector2(0, -200), new Vector2(200, 100));
        var modal = _ui.Canvas.AddComponent<Modal>();
        modal.FirstSelected = _slider;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ThePointerDragsTheKnobFromItsPressToItsReleaseAndOnlyThere()
    {
        var rect = _slider.SceneObject.Rect().GetScreenRect();
        var inset = rect.Width * _slider.KnobInset;
        Vector2 At(float share, float dy = 0f) => new(rect.X + inset + (share * (rect.Width - (2f * inset))), rect.Center.Y + dy);

        // A press on the track jumps there; the drag follows even off the slider, past its end it stops at 1.
        _ui.Down(At(0.25f));
        Assert.Equal(0.25f, _slider.Value, 3);
        _ui.Host.Input.PointerDown(At(0.8f, dy: 300f));
        _ui.Host.Step();
        Assert.Equal(0.8f, _slider.Value, 3);
        _ui.Host.Input.PointerDown(At(1.6f));
        _ui.Host.Step();
        _ui.Up(At(1.6f));
        Assert.Equal(1f, _slider.Value);
        Assert.Equal([0.25f, 0.8f, 1f], _changes.Select(v => MathF.Round(v, 3)));

        // A pointer moving after the release, or a press elsewhere, leaves it alone.
        _ui.Host.Input.PointerPosition = At(0.1f);
        _ui.Host.Step();
        _ui.Tap(_below);
        Assert.Equal(1f, _slider.Value);
    }

    [Fact]
    public void WithItsRingLeftAndRightStepItUpAndDownLeaveIt()
    {
        var input = _ui.Host.Input;

        // The first key only puts the ring on; then Right, D and the pad's d-pad each move one step, down to 0 and no further.
        Tap(Key.Right);
        Assert.True(_ui.Ui.SelectionShown);
        Assert.Equal(0.5f, _slider.Value);
        Tap(Key.Right);
        Assert.Equal(0.55f, _slider.Value, 3);
        Tap(Key.D);
        input.DPad = new Vector2(1f, 0f);
        _ui.Host.Step();
        input.DPad = Vector2.Zero;
        _ui.Host.Step();
        Assert.Equal(0.65f, _slider.Value, 3);
        for (var i = 0; i < 14; i++)
        {
            Tap(Key.Left);
        }

        Assert.Equal(0f, _slider.Value);

        // Enter does nothing to it; Down goes on to the next button, and then Left is the panel's again.
        Tap(Key.Enter);
        Assert.Equal(0f, _slider.Value);
        Tap(Key.Down);
        Assert.Same(_below.SceneObject, _ui.Ui.CurrentSelected);
        Tap(Key.Right);
        Assert.Equal(0f, _slider.Value);
        Assert.Equal(16, _changes.Count);

        // Not interactable, no key moves it.
        Tap(Key.Up);
        _slider.Interactable = false;
        Tap(Key.Right);
        Assert.Equal(0f, _slider.Value);
    }

    [Fact]
    public void ItIsDrawnAsATrackFilledUpToTheKnob()
    {
        _slider.SetValueWithoutNotify(0.25f);
        var painter = _ui.Draw();
        var rect = _slider.SceneObject.Rect().GetScreenRect();
        var inset = rect.Width * _slider.KnobInset;
        var knobX = rect.X + inset + (0.25f * (rect.Width - (2f * inset)));

        // The whole track, then the filled part ending under the knob, then the knob.
        var onIt = painter.Calls.Where(c => c.Kind == "Circle" || (c.Kind == "FillRect" && c.Rect.X < rect.X + inset)).ToList();
        Assert.Equal(["FillRect", "FillRect", "Circle"], onIt.Select(c => c.Kind));
        Assert.InRange(onIt[0].Rect.Right, rect.Right - inset, rect.Right);
        Assert.Equal(knobX, onIt[1].Rect.Right - (onIt[1].Rect.Height / 2f), 2);
        Assert.Equal(knobX, onIt[2].Point.X, 2);
    }

    private void Tap(Key key)
    {
        _ui.Host.Input.Press(key);
        _ui.Host.Step();
        _ui.Host.Input.Release(key);
        _ui.Host.Step();
    }
}
