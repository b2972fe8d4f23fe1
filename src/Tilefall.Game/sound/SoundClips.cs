using Engine.Audio;

namespace Tilefall.sound;

/// <summary>One entry of the sound manager's lists: the name callers ask for, the clip, and how loud it plays.</summary>
public sealed class SoundClips
{
    public string clipName = string.Empty;

    public AudioClip? clip;

    /// <summary>Playback volume, 0 to 1.</summary>
    public float volume = 1f;
}
