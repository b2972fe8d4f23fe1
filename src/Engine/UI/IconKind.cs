namespace Engine.UI;

/// <summary>The vector icons an <see cref="Icon"/> can draw.</summary>
public enum IconKind
{
    MusicOn,
    MusicOff,
    VibrationOn,
    VibrationOff,
    Settings,
    Wheel,
    Shop,
    Share,
    Home,
    Restart,
    Skip,
    Next,
    Close,
    Coin,
    Play,
}
