namespace Engine.Audio;

/// <summary>
/// The headless backend: plays nothing and writes down what would be heard, with world time stamps, so a
/// test can say "Collect started at 1.5 s at volume 0.8 and stopped 0.3 s later".
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = [];
    private readonly List<AudioClip> _loaded = [];

    // Voice numbers go on counting across Clear, so a voice from before it never lands on a new event.
    private int _firstVoice;

    /// <summary>Every voice started since the last <see cref="Clear"/>, in start order.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The master volume last set.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>The clips loaded and not unloaded.</summary>
    public IReadOnlyList<AudioClip> LoadedClips => _loaded;

    /// <summary>Number of events still heard.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _events.Count; i++)
            {
                if (_events[i].IsPlaying)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Forgets the events; voices still heard are no longer followed.</summary>
    public void Clear()
    {
        _firstVoice += _events.Count;
        _events.Clear();
    }

    public object? LoadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _loaded.Add(clip);
        return clip;
    }

    public void UnloadClip(AudioClip clip) => _loaded.Remove(clip);

    public int Start(AudioClip clip, float volume, bool loop, AudioSource source, double time)
    {
        _events.Add(new AudioEvent(clip, source, loop, time, volume, MasterVolume));
        return _firstVoice + _events.Count - 1;
    }

    public void Stop(int voice, double time)
    {
        if (Find(voice) is { } e)
        {
            e.StopTime = time;
        }
    }

    public void SetVolume(int voice, float volume, double time)
    {
        if (Find(voice) is { } e)
        {
            e.SourceVolume = volume;
            e.Volume = volume * MasterVolume;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is { } e)
        {
            e.Loop = loop;
        }
    }

    public void SetPaused(int voice, bool paused, double time)
    {
        if (Find(voice) is { } e)
        {
            e.IsPaused = paused;
        }
    }

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.IsPlaying)
            {
                e.Volume = e.SourceVolume * volume;
            }
        }
    }

    public void Update(double time)
    {
    }

    // Null for a voice forgotten by Clear, or one that has already ended.
    private AudioEvent? Find(int voice)
    {
        var index = voice - _firstVoice;
        return index >= 0 && index < _events.Count && _events[index].IsPlaying ? _events[index] : null;
    }
}
