using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// Draws one of the menu's setting toggles as a switch. The toggle is on when the setting is off, so the
/// switch reads the other way round: knob to the right, accent track and the "on" icon while the setting is on.
/// </summary>
public sealed class SettingSwitch : Component
{
    /// <summary>How far the knob sits from the track's centre.</summary>
    public const float KnobTravel = 48f;

    public Toggle m_Toggle = null!;

    public Image m_Track = null!;

    public SceneObject m_Knob = null!;

    public Icon m_Icon = null!;

    public IconKind m_OnIcon;

    public IconKind m_OffIcon;

    private bool _shown;
    private bool _settingOn;

    /// <summary>True while the switch shows the setting as on.</summary>
    public bool ShowsOn => _shown && _settingOn;

    protected override void OnEnable() => Show(force: true);

    protected override void OnFrame() => Show(force: false);

    private void Show(bool force)
    {
        var settingOn = !m_Toggle.IsOn;
        if (!force && _shown && settingOn == _settingOn)
        {
            return;
        }

        _shown = true;
        _settingOn = settingOn;
        m_Track.Color = settingOn ? UiStyle.Accent : UiStyle.ButtonColor;
        m_Knob.Rect().AnchoredPosition = new Vector2(settingOn ? KnobTravel : -KnobTravel, 0f);
        m_Icon.Kind = settingOn ? m_OnIcon : m_OffIcon;
        m_Icon.Color = settingOn ? UiStyle.Text : UiStyle.TextDim;
    }
}
