namespace Engine.UI;

/// <summary>A push button: a press and a release over it run the <see cref="OnClick"/> listeners.</summary>
public sealed class Button : Selectable
{
    public ButtonClickedEvent OnClick { get; } = new();

    /// <summary>Runs the click listeners, if the button is interactable.</summary>
    public override void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        OnClick.Invoke();
    }

    protected override void OnCreate()
    {
        OnClick.Log = World.Log;
        OnClick.Owner = "button '" + Name + "'";
    }
}
