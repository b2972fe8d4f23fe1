using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Tilefall.screens;

/// <summary>
/// The main menu without a pointer. Esc, Backspace or the game-pad's east button go back (settings to the main
/// panel, change consent to settings); the arrow keys, W/A/S/D and the d-pad move the selection within the
/// panel on screen, as Tab does; Enter, Space and the south button press it (the interface does that part).
/// Each panel that comes up selects its first button, so Enter on the main panel plays. A ring shows the
/// selection once the keyboard or the game-pad is in use, and hides again when the pointer is.
/// </summary>
public sealed class MenuKeys : Component
{
    /// <summary>The game-pad's east button.</summary>
    public const int BackPadButton = 1;

    public Menu m_Menu = null!;

    /// <summary>The ring laid around the selected button; it sits on the menu's canvas, drawn last.</summary>
    public Image m_Focus = null!;

    private readonly List<Selectable> _found = [];
    private SceneObject? _shownPanel;
    private bool _keyboard;
    private AxisSteps _steps;

    /// <summary>The panel on screen, front-most first: the consent panels lie over the others.</summary>
    public SceneObject? ShownPanel =>
        m_Menu.m_GdprPannel.ActiveSelf ? m_Menu.m_GdprPannel
        : m_Menu.m_ChangeConcent.ActiveSelf ? m_Menu.m_ChangeConcent
        : m_Menu.m_SettingPannel.ActiveSelf ? m_Menu.m_SettingPannel
        : m_Menu.m_MainMenupannel.ActiveSelf ? m_Menu.m_MainMenupannel
        : null;

    protected override void OnEnable()
    {
        _shownPanel = null;
        m_Focus.Enabled = false;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            _keyboard = false;
        }
        else if (input.AnyKeyDown || input.GetPadButtonDown(0) || input.GetPadButtonDown(BackPadButton))
        {
            _keyboard = true;
        }

        var panel = ShownPanel;
        if (panel != _shownPanel)
        {
            _shownPanel = panel;
            Select(panel, 0);
        }

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetPadButtonDown(BackPadButton))
        {
            Back(panel);
        }
        else
        {
            Navigate(input, panel);
        }

        PlaceFocus(panel);
    }

    private void Back(SceneObject? panel)
    {
        if (panel == m_Menu.m_ChangeConcent)
        {
            m_Menu.m_GdprClose.Click();
        }
        else if (panel == m_Menu.m_SettingPannel)
        {
            m_Menu.m_HomeButton.Click();
        }

        // The consent panel has to be answered, and the main panel is where going back ends.
    }

    private void Navigate(InputState input, SceneObject? panel)
    {
        var step = _steps.Next(input);
        if (step == 0 || panel is null)
        {
            return;
        }

        Collect(panel);
        var at = IndexOfSelected();
        Select(panel, at < 0 ? 0 : (at + step + _found.Count) % Math.Max(_found.Count, 1));
    }

    private void Select(SceneObject? panel, int index)
    {
        if (panel is null)
        {
            return;
        }

        Collect(panel);
        if (_found.Count > 0)
        {
            World.Ui.SetSelected(_found[Math.Clamp(index, 0, _found.Count - 1)].SceneObject);
        }

        _found.Clear();
    }

    private void Collect(SceneObject panel)
    {
        _found.Clear();
        panel.GetComponentsInChildren(_found);
        for (var i = _found.Count - 1; i >= 0; i--)
        {
            if (!_found[i].IsInteractable)
            {
                _found.RemoveAt(i);
            }
        }
    }

    private int IndexOfSelected()
    {
        var selected = World.Ui.CurrentSelected;
        for (var i = 0; i < _found.Count; i++)
        {
            if (_found[i].SceneObject == selected)
            {
                return i;
            }
        }

        return -1;
    }

    private void PlaceFocus(SceneObject? panel)
    {
        var selected = World.Ui.CurrentSelected;
        var show = _keyboard && panel is not null && selected is { ActiveInHierarchy: true } && IsBelow(selected, panel);
        m_Focus.Enabled = show;
        if (!show || selected is null)
        {
            return;
        }

        const float pad = 14f;
        var rect = selected.Rect().GetCanvasRect();
        m_Focus.SceneObject.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(rect.X - pad, rect.Y - pad), new Vector2(rect.Width + (2f * pad), rect.Height + (2f * pad)));
        var image = selected.GetComponent<Image>();
        m_Focus.CornerRadius = (image?.CornerRadius ?? 0f) + pad;
    }

    private static bool IsBelow(SceneObject obj, SceneObject panel)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == panel)
            {
                return true;
            }
        }

        return false;
    }
}
