using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;
using Tilefall.player;

namespace Tilefall.screens;

/// <summary>
/// Says so when the level can no longer be won: once the player's <see cref="DeadEnd"/> watch reports a dead end,
/// the card comes up over the half of the board the character is not in, with Restart and Skip on it, and Restart (on the card and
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
        PlaceAwayFromPlayer();
        m_Card.SetActive(true);
        UiStyle.AnimateIn(m_Card);
        if (m_Screen?.m_RestartButton is { } hudRestart)
        {
            (hudRestart.GetComponent<Pulse>() ?? hudRestart.SceneObject.AddComponent<Pulse>()).Amount = PulseAmount;
        }

    }

    /// <summary>Canvas units of the card's edge from the window's bottom when it sits low, and from its top when it sits high.</summary>
    public float m_LowEdge;

    public float m_HighEdge;

    // The card must not hide the stuck character: it goes to the half of the window the character is not in.
    private void PlaceAwayFromPlayer()
    {
        var rect = m_Card!.GetComponent<RectTransform>();
        var camera = World.Render.MainCamera;
        var player = m_Watch!.Transform.Position;
        if (rect is null || camera is null || World.Screen.Height <= 0)
        {
            return;
        }

        var seen = camera.WorldToViewportPoint(player, World.Screen.Width / (float)World.Screen.Height);
        var high = seen.Y < 0.5f;
        var size = rect.SizeDelta;
        var anchor = new Vector2(0.5f, high ? 1f : 0f);
        rect.Place(anchor, anchor, new Vector2(0f, high ? -m_HighEdge : m_LowEdge), size);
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
