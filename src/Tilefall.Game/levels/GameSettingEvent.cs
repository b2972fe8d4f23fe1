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

    /// <summary>The music's level, 0 to 100 (int; 100 when absent): a share of what the "Sound" switch lets through.</summary>
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>The effects' level, 0 to 100 (int; 100 when absent).</summary>
    public const string EffectsVolumeKey = "EffectsVolume";

    /// <summary>The player's choice to keep playing while the window is in the background (int, 1 = keep playing).</summary>
    public const string KeepPlayingKey = Engine.Hosting.HostOptions.KeepPlayingInBackgroundKey;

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

    /// <summary>The music's level, 0 to 100; a stored value out of that range reads as its nearest end.</summary>
    public static int GetMusicVolume() => Level(GamePlatform.Store, MusicVolumeKey);

    /// <summary>The effects' level, 0 to 100.</summary>
    public static int GetEffectsVolume() => Level(GamePlatform.Store, EffectsVolumeKey);

    /// <summary>A level (<see cref="MusicVolumeKey"/> or <see cref="EffectsVolumeKey"/>) as a given store holds it, 0 to 100.</summary>
    public static int Level(Engine.Storage.PreferencesStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Clamp(store.GetInt(key, 100), 0, 100);
    }

    /// <summary>Stores the music's level (clamped to 0 to 100); the sound manager hears it the same frame.</summary>
    public static void SetMusicVolume(int level) => GamePlatform.Store.SetInt(MusicVolumeKey, Math.Clamp(level, 0, 100));

    public static void SetEffectsVolume(int level) => GamePlatform.Store.SetInt(EffectsVolumeKey, Math.Clamp(level, 0, 100));

    public static bool GetKeepPlaying() => GamePlatform.Store.GetInt(KeepPlayingKey) == 1;

    /// <summary>Stores the choice; the window's host reads it every frame, so it holds at once.</summary>
    public static void SetKeepPlaying(bool keep) => GamePlatform.Store.SetInt(KeepPlayingKey, keep ? 1 : 0);


    public static void SetVibration(bool _on) => GamePlatform.Store.SetInt(VibrationKey, _on ? 1 : 0);

    public static bool GetVibration() => GamePlatform.Store.GetInt(VibrationKey) > 0;
}
