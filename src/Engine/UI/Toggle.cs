using Engine.Scenes;

namespace Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>, shows or hides <see cref="Graphic"/> and raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private SceneObject? _graphic;

    public ToggleValueChangedEvent OnValueChanged { get; } = new();

    /// <summary>An object shown while the toggle is on and hidden while it is off (a check mark, say).</summary>
    public SceneObject? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            _graphic?.SetActive(_isOn);
        }
    }

    /// <summary>The value; setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without raising the event, to show a stored setting.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips the value, if the toggle is interactable.</summary>
    public override void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected override void OnCreate()
    {
        OnValueChanged.Log = World.Log;
        OnValueChanged.Owner = "toggle '" + Name + "'";
        _graphic?.SetActive(_isOn);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        _graphic?.SetActive(value);
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
