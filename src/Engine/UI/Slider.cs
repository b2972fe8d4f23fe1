using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value from 0 to 1 set along a track: the pointer drags the knob (a press on the track jumps it there), and
/// while the slider wears the selection ring the left and right keys (A and D, the stick and the d-pad) move it by
/// one of its <see cref="Steps"/>; up and down still move the selection. Drawn by a <see cref="SliderView"/> on the
/// same object. Every change of the value raises <see cref="OnValueChanged"/> once.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;
    private int _steps = 20;

    public SliderValueChangedEvent OnValueChanged { get; } = new();

    /// <summary>The value, 0 to 1 (clamped, then rounded to a step); setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>How many steps the track has (at least 1): a key moves the value by one, a drag lands on one.</summary>
    public int Steps
    {
        get => _steps;
        set => _steps = Math.Max(1, value);
    }

    /// <summary>Where the knob's centre travels, as a share of the slider's width from each end (room for the knob).</summary>
    public float KnobInset { get; set; } = 0.05f;

    /// <summary>Shows a stored value without raising the event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Enter on a slider does nothing: the keys that move it are left and right.</summary>
    public override void Click()
    {
    }

    /// <summary>Moves the value by whole steps (negative: down), if the slider is interactable.</summary>
    public void StepBy(int steps)
    {
        if (IsInteractable)
        {
            Value = _value + (steps / (float)_steps);
        }
    }

    /// <summary>The value a pointer at this position (window pixels, origin bottom left) sets: its place along the track.</summary>
    public float ValueAt(Vector2 pointer)
    {
        var rect = SceneObject.Rect().GetScreenRect();
        var inset = rect.Width * KnobInset;
        var travel = rect.Width - (2f * inset);
        return travel <= 0f ? _value : Math.Clamp((pointer.X - rect.X - inset) / travel, 0f, 1f);
    }

    internal void DragTo(Vector2 pointer)
    {
        if (IsInteractable)
        {
            Value = ValueAt(pointer);
        }
    }

    protected override void OnCreate()
    {
        OnValueChanged.Log = World.Log;
        OnValueChanged.Owner = "slider '" + Name + "'";
    }

    private void Set(float value, bool notify)
    {
        var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        var stepped = MathF.Round(clamped * _steps) / _steps;
        if (stepped == _value)
        {
            return;
        }

        _value = stepped;
        if (notify)
        {
            OnValueChanged.Invoke(stepped);
        }
    }
}
