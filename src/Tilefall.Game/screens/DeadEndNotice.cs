using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;
using Tilefall.player;

namespace Tilefall.screens;

/// <summary>
/// Says so when the level can no longer be won: once the player's <see cref="DeadEnd"/> watch reports a dead end,
/// the card comes up over the lower part of the board with Restart and Skip on it, and Restart (on the card and
/// at the top of the HUD) pulses. The card's buttons press the HUD's own, so ad pacing and the skip's rewarded ad
/// stay exactly as they are. A restart loads the level afresh, and with it a screen that has no card up.
/// </summary>
public sealed class DeadEndNotice : Component
{
    /// <summary>How much Restart grows at the top of its pulse: enough to catch the eye from across the board.</summary>
    public const float PulseAmount = 0.12f;

    public DeadEnd? m_Watch;

    public InGameUI? m_Screen;

    /// <summary>The card that comes up; hidden until the dead end.</summary>
    public SceneObject? m_Card;

    public Button? m_Restart;

    public Button? m_Skip;

    /// <summary>True once the card has come up.</summary>
    public bool Shown { get; private set; }

    protected override void OnCreate()
    {
        m_Card?.SetActive(false);
    }

    protected override void OnStart()
    {
        Wire(m_Restart, PressRestart);
        Wire(m_Skip, PressSkip);
    }

    protected override void OnFrame()
    {
        if (Shown || m_Watch is not { Stuck: true } || m_Card is null)
        {
            return;
        }

        Shown = true;
        m_Card.SetActive(true);
        UiStyle.AnimateIn(m_Card);
        if (m_Screen?.m_RestartButton is { } hudRestart)
        {
            (hudRestart.GetComponent<Pulse>() ?? hudRestart.SceneObject.AddComponent<Pulse>()).Amount = PulseAmount;
        }

    }

    private void PressRestart() => Press(m_Screen?.m_RestartButton);

    private void PressSkip() => Press(m_Screen?.m_SkipButton);

    private static void Press(Button? button)
    {
        if (button is { IsInteractable: true })
        {
            button.Click();
        }
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }
}
