using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// The menu settings' rows for the desktop: the music and effects levels as sliders beside the "Sound" switch,
/// and the switch that keeps the game playing while its window is in the background. Each change is stored and
/// holds at once (the sound manager and the window's host read the store every frame). The "Sound" switch keeps
/// its meaning: off silences everything, whatever the levels say.
/// </summary>
public sealed class DesktopSettings : Component
{
    public Slider m_MusicSlider = null!;

    public Slider m_EffectsSlider = null!;

    /// <summary>On stands for "wait in the background" (the setting off), as on the menu's other switches.</summary>
    public Toggle m_KeepPlayingButton = null!;

    protected override void OnEnable()
    {
        m_MusicSlider.OnValueChanged.RemoveAllListeners();
        m_MusicSlider.OnValueChanged.AddListener(Slider_Music);
        m_EffectsSlider.OnValueChanged.RemoveAllListeners();
        m_EffectsSlider.OnValueChanged.AddListener(Slider_Effects);
        m_KeepPlayingButton.OnValueChanged.RemoveAllListeners();
        m_KeepPlayingButton.OnValueChanged.AddListener(Button_KeepPlaying);

        m_MusicSlider.SetValueWithoutNotify(GameSettingEvent.GetMusicVolume() / 100f);
        m_EffectsSlider.SetValueWithoutNotify(GameSettingEvent.GetEffectsVolume() / 100f);
        m_KeepPlayingButton.SetIsOnWithoutNotify(!GameSettingEvent.GetKeepPlaying());
    }

    public void Slider_Music(float value) => GameSettingEvent.SetMusicVolume(Level(value));

    // The effects' new level is heard: a click at it, as the player would hear every button.
    public void Slider_Effects(float value)
    {
        GameSettingEvent.SetEffectsVolume(Level(value));
        SoundEvents.PlaySingleShotSounds("Click");
    }

    public void Button_KeepPlaying(bool waits)
    {
        SoundEvents.PlaySingleShotSounds("Click");
        GameSettingEvent.SetKeepPlaying(!waits);
    }

    private static int Level(float value) => (int)MathF.Round(value * 100f);
}
