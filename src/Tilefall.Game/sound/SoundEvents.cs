namespace Tilefall.sound;

/// <summary>
/// Where every part of the game asks for a sound by its clip name. The sound manager listens; with no
/// listener a request is simply dropped.
/// </summary>
public static class SoundEvents
{
    public delegate void PlaySingleShot(string _ClipName, float delay, float timeToRun, Action? callback);

    public delegate void PlayLoop(string _ClipName);

    public delegate void StopLoop();

    public static event PlaySingleShot? OnPlaySingleShotSound;

    public static event PlayLoop? OnPlayLoopSound;

    public static event StopLoop? OnStopLoopSound;

    public static void PlaySingleShotSounds(string _ClipName) => PlaySingleShotSounds(_ClipName, 0f, 0f, null);

    public static void PlaySingleShotSounds(string _ClipName, float _delay, Action? callback) =>
        PlaySingleShotSounds(_ClipName, _delay, 0f, callback);

    public static void PlaySingleShotSounds(string _ClipName, float _delay, float _timeToRun, Action? callback)
    {
        var handlers = OnPlaySingleShotSound;
        handlers?.Invoke(_ClipName, _delay, _timeToRun, callback);
    }

    public static void PlayLoopSounds(string _ClipName)
    {
        var handlers = OnPlayLoopSound;
        handlers?.Invoke(_ClipName);
    }

    public static void StopLoopSounds()
    {
        var handlers = OnStopLoopSound;
        handlers?.Invoke();
    }

    internal static void ResetStatics()
    {
        OnPlaySingleShotSound = null;
        OnPlayLoopSound = null;
        OnStopLoopSound = null;
    }
}
