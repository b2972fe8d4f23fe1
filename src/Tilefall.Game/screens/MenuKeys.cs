using Engine.Scenes;
using Engine.UI;

namespace Tilefall.screens;

/// <summary>
/// The main menu without a pointer: each of its panels is a modal panel of the interface, so Tab, the arrow keys,
/// W/A/S/D and the d-pad move the selection within the panel on screen, and Enter, Space and the south button
/// press it once its ring shows. Esc, Backspace or the game-pad's east button go back (settings to the main panel,
/// change consent to settings). Each panel that comes up selects its first button; Enter on the main panel plays
/// and on the consent panel accepts, even before a key has shown the selection. On the consent panel Esc puts the
/// question off: the main panel shows and, with no answer stored, the question comes again the next time the menu
/// opens.
/// </summary>
public sealed class MenuKeys : Component
{
    /// <summary>The game-pad's east button.</summary>
    public const int BackPadButton = 1;

    public Menu m_Menu = null!;

    protected override void OnCreate()
    {
        var menu = m_Menu;
        Panel(menu.m_MainMenupannel, main: menu.m_PlayButton, back: null);
        Panel(menu.m_SettingPannel, main: null, back: menu.m_HomeButton);
        Panel(menu.m_ChangeConcent, main: null, back: menu.m_GdprClose);
        Panel(menu.m_GdprPannel, main: menu.m_AcceptButton, back: null).Cancel = PutOffConsent;
    }

    private static Modal Panel(SceneObject panel, Button? main, Button? back)
    {
        var modal = panel.GetComponent<Modal>() ?? panel.AddComponent<Modal>();
        modal.DefaultButton = main;
        modal.FirstSelected = main;
        modal.CancelButton = back;
        return modal;
    }

    // Not now: nothing is stored, so the menu asks again next time.
    private void PutOffConsent()
    {
        m_Menu.m_GdprPannel.SetActive(false);
        m_Menu.m_MainMenupannel.SetActive(true);
    }
}
