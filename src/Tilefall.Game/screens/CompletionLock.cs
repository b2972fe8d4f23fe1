using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.player;

namespace Tilefall.screens;

/// <summary>
/// The stretch from the last gem to the level-complete panel (2.5 s): the level counter is already raised, so a
/// Restart then would load the next level with no panel for the one just won, and a Skip would skip the next
/// level unplayed. While it lasts Restart and Skip do nothing and show so.
/// </summary>
public sealed class CompletionLock : Component
{
    public InGameUI m_Screen = null!;

    private PlayerManager? _player;
    private bool _shownLocked;

    /// <summary>True once the last gem of the level is taken.</summary>
    public bool LevelWon => Player()?.endanim == true;

    /// <summary>True from the last gem until the level-complete panel shows.</summary>
    public bool Locked => LevelWon && m_Screen.m_LevelCompleteUi is not { ActiveSelf: true };

    protected override void OnFrame()
    {
        var locked = Locked;
        if (locked == _shownLocked)
        {
            return;
        }

        _shownLocked = locked;
        SetInteractable(m_Screen.m_RestartButton, !locked);
        SetInteractable(m_Screen.m_SkipButton, !locked);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }

    private PlayerManager? Player()
    {
        if (_player is { IsDestroyed: false })
        {
            return _player;
        }

        _player = GameManager._gameManager?.Players?.SceneObject.GetComponent<PlayerManager>();
        return _player;
    }
}
