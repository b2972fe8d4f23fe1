using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// An element the pointer or the keyboard can act on: it becomes the interface's selected element when
/// pressed, tints its target graphic for hover, press and disabled, and reacts to a click. A selectable that
/// is not <see cref="Interactable"/> still stops the pointer but does not click.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;
    private bool _targetResolved;

    /// <summary>Whether the element answers clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether Tab and the arrows stop at it (the default). An element the player cannot see for the moment (tucked
    /// away, faded out) is taken out of the round, and while it is not, no ring shows on it and no key presses it.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The graphic that shows the state; the first graphic on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetResolved && _targetGraphic is null && SceneObject is not null)
            {
                _targetGraphic = GetComponent<Graphic>();
                _targetResolved = _targetGraphic is not null;
            }

            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && _targetGraphic != value)
            {
                _targetGraphic.Tint = Engine.Rendering.ColorF.White;
            }

            _targetGraphic = value;
            _targetResolved = value is not null;
        }
    }

    public TintColors Tints { get; set; } = TintColors.Default;

    /// <summary>True when enabled, active and interactable.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    /// <summary>Acts as a click (a button's listeners run, a toggle flips), as the pointer or Enter would.</summary>
    public abstract void Click();

    internal void ApplyTint(bool hovered, bool pressed)
    {
        var target = TargetGraphic;
        if (target is null)
        {
            return;
        }

        var tints = Tints;
        target.Tint = !Interactable ? tints.Disabled : pressed ? tints.Pressed : hovered ? tints.Hover : tints.Normal;
    }

    protected override void OnEnable() => World.Ui.AddSelectable(this);

    protected override void OnDisable()
    {
        World.Ui.RemoveSelectable(this);
        var target = TargetGraphic;
        if (target is not null)
        {
            target.Tint = Engine.Rendering.ColorF.White;
        }
    }
}
