using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// Marks the chosen answer on the change-consent panel with a tick and an accent ring. The menu shows the choice by
/// the two buttons' opacity (the chosen one full, the other half); half opacity alone reads as a button that
/// cannot be pressed, so the mark follows that opacity and says which one was picked. Before a choice on this
/// visit both are full: then the stored answer is marked, if there is one.
/// </summary>
public sealed class ConsentMark : Component
{
    public Image? m_Accept;

    public Image? m_Reject;

    public SceneObject? m_AcceptTick;

    public SceneObject? m_RejectTick;

    /// <summary>Which answer is marked: true Yes, false No, null none.</summary>
    public bool? Marked { get; private set; }

    protected override void OnFrame()
    {
        if (m_Accept is null || m_Reject is null)
        {
            return;
        }

        var yes = m_Accept.Color.A;
        var no = m_Reject.Color.A;
        bool? marked = yes > no ? true : no > yes ? false : _stored;
        if (_applied && marked == Marked)
        {
            return;
        }

        _applied = true;
        Marked = marked;
        Mark(m_Accept, m_AcceptTick, marked == true);
        Mark(m_Reject, m_RejectTick, marked == false);
    }

    private bool? _stored;
    private bool _applied;

    protected override void OnEnable()
    {
        _stored = Stored();
        _applied = false;
    }

    private bool? Stored()
    {
        var text = World.Store.GetString(ConcentKey);
        return text switch
        {
            "true" => true,
            "false" => false,
            _ => null,
        };
    }

    private static void Mark(Image button, SceneObject? tick, bool on)
    {
        button.OutlineWidth = on ? 8f : 0f;
        button.OutlineColor = UiStyle.Accent;
        tick?.SetActive(on);
    }

    private const string ConcentKey = "Concent";
}
