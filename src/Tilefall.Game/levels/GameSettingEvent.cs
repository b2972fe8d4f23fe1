using Tilefall.platform;

namespace Tilefall.levels;

/// <summary>
/// The sound and vibration settings in the preferences store: the first-run defaults, the master volume,
/// and the flags handed to the in-level screen. Keeps nothing in memory; every read goes to the store.
/// </summary>
/// <remarks>
/// The level's state applies the settings while the screen sits above it, out of its reach; so the screen hands
/// in, as it is made, where its two flags go (<see cref="ShowFlags"/>).
/// </remarks>
public static class GameSettingEvent
{
    public const string SettingKey = "Setting";

    public const string SoundKey = "Sound";

    public const string VibrationKey = "Vibration";

    /// <summary>Where the music and vibration flags are shown; the in-level screen sets it when it is made.</summary>
    public static Action<bool, bool>? ShowFlags { get; set; }

    internal static void ResetStatics() => ShowFlags = null;

    /// <summary>Writes the first-run defaults if they were never written, applies the volume and hands the flags on.</summary>
    public static void SetStartingSetting()
    {
        var store = GamePlatform.Store;
        if (store.GetInt(SettingKey) <= 0)
        {
            store.SetInt(SettingKey, 1);
            SetSound(1f);
            SetVibration(true);
        }

        GamePlatform.World.Audio.MasterVolume = GetSound();
        ShowFlags?.Invoke(GetSound() >= 1f, GetVibration());
    }

    public static void SetSound(float _volume)
    {
        GamePlatform.Store.SetFloat(SoundKey, _volume);
        GamePlatform.World.Audio.MasterVolume = _volume;
    }

    public static float GetSound() => GamePlatform.Store.GetFloat(SoundKey);

    public static void SetVibration(bool _on) => GamePlatform.Store.SetInt(VibrationKey, _on ? 1 : 0);

    public static bool GetVibration() => GamePlatform.Store.GetInt(VibrationKey) > 0;
}
