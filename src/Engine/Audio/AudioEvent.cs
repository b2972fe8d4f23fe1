namespace Engine.Audio;

/// <summary>One voice as the <see cref="RecordingAudioBackend"/> heard it: which clip, from which source, when and how loud.</summary>
public sealed class AudioEvent
{
    internal AudioEvent(AudioClip clip, AudioSource source, bool loop, double startTime, float sourceVolume, float masterVolume)
    {
        Clip = clip;
        Source = source;
        Loop = loop;
        StartTime = startTime;
        SourceVolume = sourceVolume;
        StartVolume = sourceVolume * masterVolume;
        Volume = StartVolume;
    }

    public AudioClip Clip { get; }

    public string ClipName => Clip.Name;

    /// <summary>The source that played it.</summary>
    public AudioSource Source { get; }

    /// <summary>Whether it repeats (the last value it was given).</summary>
    public bool Loop { get; internal set; }

    /// <summary>World time at which it started, in seconds.</summary>
    public double StartTime { get; }

    /// <summary>World time at which it ended (stopped, silenced or run out); null while it is heard.</summary>
    public double? StopTime { get; internal set; }

    /// <summary>The effective volume (source volume times master volume) it started with.</summary>
    public float StartVolume { get; }

    /// <summary>The effective volume now, or when it ended.</summary>
    public float Volume { get; internal set; }

    /// <summary>The source's own volume now, or when it ended.</summary>
    public float SourceVolume { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>True until it has ended.</summary>
    public bool IsPlaying => StopTime is null;

    public override string ToString() =>
        $"{ClipName} at {StartTime:0.###} s, volume {StartVolume:0.###}{(Loop ? ", looping" : string.Empty)}, " +
        (StopTime is { } stop ? $"stopped at {stop:0.###} s" : "playing");
}
