using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Marks a panel as modal: while it is up it is the only thing the keys work. Of the modal panels up, the top one
/// is the one on the highest canvas, and on one canvas the one that came up last; Tab, Shift+Tab (and, with
/// <see cref="ArrowKeys"/>, the arrows, W/A/S/D and the d-pad) move the selection among its buttons only, Enter,
/// Space and the game-pad's south button press its selection when the selection is shown, Esc, Backspace and the
/// east button close it. The game behind it hears no input at all while it is up.
/// </summary>
/// <remarks>
/// The interface keeps the stack: a panel joins when it becomes active and leaves when it goes inactive or is
/// destroyed. When a panel becomes the top one it selects <see cref="FirstSelected"/> (or its first button) unless
/// the selection is already on it; when it leaves, the selection goes back to where it was before it came.
/// </remarks>
public sealed class Modal : Component
{
    /// <summary>Pressed by Esc, Backspace or the east button; its listeners close the panel. Null: <see cref="Cancel"/> is called.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>Called by Esc, Backspace or the east button when there is no <see cref="CancelButton"/>, or it cannot be pressed.</summary>
    public Action? Cancel { get; set; }

    /// <summary>Pressed by Enter (and the south button) when no selection on the panel is shown: the panel's main action.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>What the panel selects when it comes on top; null takes its first button that can be pressed.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>Whether the arrow keys, W/A/S/D and the d-pad move the selection as Tab does (the default).</summary>
    public bool ArrowKeys { get; set; } = true;

    internal long StackSequence { get; set; }

    /// <summary>The selection when the panel came on top, given back when it leaves.</summary>
    internal SceneObject? ReturnSelection { get; set; }

    internal bool WasOnTop { get; set; }

    /// <summary>Closes the panel as its close button would.</summary>
    public void CancelNow()
    {
        if (CancelButton is { IsInteractable: true } button)
        {
            button.Click();
        }
        else
        {
            Cancel?.Invoke();
        }
    }

    protected override void OnEnable() => World.Ui.AddModal(this);

    protected override void OnDisable() => World.Ui.RemoveModal(this);
}
