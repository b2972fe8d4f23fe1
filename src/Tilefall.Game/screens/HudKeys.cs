using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;

namespace Tilefall.screens;

/// <summary>
/// The desktop's keys for the HUD of a level: Restart's key (R unless the player chose another in the settings for
/// eyes and hands) or the pad's north button restarts, M switches the music, Esc opens and closes the settings
/// drop-down. Each goes through its button, so it sounds and acts as a press of it would. They work only while
/// the HUD is the screen on top: a panel over it (shop, wheel, an ad, the share sheet) holds the game's input,
/// so none of them reaches the level behind it.
/// </summary>
public sealed class HudKeys : Component
{
    public InGameUI m_Screen = null!;

    protected override void OnFrame()
    {
        var ui = m_Screen;
        if (ui.m_HUDUI is not { ActiveInHierarchy: true } || World.Ui.TopModal is not null)
        {
            return;
        }

        var input = World.Input;
        // The switch sits in the drop-down, out of Tab's reach while that is tucked away; M works it either way.
        if (input.GetKeyDown(Key.M) && ui.MusicBtn is { IsActiveAndEnabled: true } music)
        {
            music.Click();
        }

        if (input.GetKeyDown(AccessOptions.KeyOf(KeyAction.Restart)) || input.GetPadButtonDown(AccessOptions.RestartPadButton))
        {
            Press(ui.m_RestartButton);
        }

        if (input.GetKeyDown(Key.Escape))
        {
            Press(ui.SetupBtn);
        }
    }

    private static void Press(Button? button)
    {
        if (button is { IsInteractable: true })
        {
            button.Click();
        }
    }
}
