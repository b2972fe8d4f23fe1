using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The world's audio: clips by resource path, the playing sources and the listener's master volume.
/// Playback time is kept here from the frame clock, the same with every backend: a source started during a
/// frame is at 0 s until the next frame, then moves on by each frame's time; a one-shot ends on the first
/// frame at or past its clip's length, a loop wraps. What is heard is the backend's business
/// (<see cref="RecordingAudioBackend"/> by default; the desktop host puts in the real one).
/// </summary>
public sealed class AudioSystem
{
    private static readonly string[] ClipExtensions = [".wav", ".ogg"];

    private readonly World _world;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _prepared = [];
    private readonly List<AudioSource> _playing = [];
    private readonly List<AudioSource> _heldByHost = [];
    private IAudioBackend _backend = new RecordingAudioBackend();
    private float _masterVolume = 1f;

    internal AudioSystem(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>
    /// What makes the sound. Putting in another backend silences every source first (they must be played
    /// again) and frees the clips on the old one; the new one gets the master volume.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
            {
                return;
            }

            StopAll();
            for (var i = 0; i < _prepared.Count; i++)
            {
                _backend.UnloadClip(_prepared[i]);
                _prepared[i].BackendHandle = null;
            }

            _prepared.Clear();
            _backend = value;
            _backend.SetMasterVolume(_masterVolume);
            foreach (var clip in _clips.Values)
            {
                Prepare(clip);
            }
        }
    }

    /// <summary>The recording backend when that is the one in use (always in tests), else null.</summary>
    public RecordingAudioBackend? Recording => _backend as RecordingAudioBackend;

    /// <summary>The listener's volume, 0 to 1 (clamped), multiplying every source at once.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var clamped = value >= 0f ? Math.Min(value, 1f) : 0f;
            if (clamped == _masterVolume)
            {
                return;
            }

            _masterVolume = clamped;
            _backend.SetMasterVolume(clamped);
        }
    }

    /// <summary>Number of sources playing now (paused ones included).</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>
    /// The clip at a resource path: "Audio/Click" is Audio/Click.wav, else Audio/Click.ogg, from the first
    /// resources folder that has one. Loaded once and then shared. A path that leaves the resources folder, a missing file or one whose
    /// headers cannot be read gives null and an error line in the log.
    /// </summary>
    /// <param name="path">Resource path without extension, '/' between folders.</param>
    public AudioClip? LoadClip(string path)
    {
        // The resources' stack decides which file: a clip saved in the data folder plays over the shipped one.
        var file = _world.Resources.FindFile(path, ClipExtensions, "audio clip");
        if (file is null)
        {
            return null;
        }

        if (_clips.TryGetValue(file, out var cached))
        {
            return cached;
        }

        ClipFormat format;
        string error;
        bool read;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            read = file.EndsWith(".wav", StringComparison.Ordinal)
                ? ClipHeaderReader.TryReadWav(stream, out format, out error)
                : ClipHeaderReader.TryReadOgg(stream, out format, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"audio: clip \"{path}\" ({file}) cannot be read: {ex.Message}");
            return null;
        }

        if (!read)
        {
            _world.Log.Error($"audio: clip \"{path}\" ({file}) cannot be used: {error}");
            return null;
        }

        var clip = new AudioClip(NameOf(path), (float)format.Length, format.Channels, format.SampleRate, file)
        {
            ResourcePath = path,
        };
        _clips[file] = clip;
        Prepare(clip);
        return clip;
    }

    /// <summary>Stops every playing source.</summary>
    /// <summary>
    /// Holds every source that is playing (not those the game holds itself) until <see cref="ResumeAll"/>: the
    /// host's pause while the window is in the background.
    /// </summary>
    public void PauseAll()
    {
        for (var i = 0; i < _playing.Count; i++)
        {
            var source = _playing[i];
            if (source.IsPlaying)
            {
                source.Pause();
                _heldByHost.Add(source);
            }
        }
    }

    /// <summary>Lets go what <see cref="PauseAll"/> held; a source stopped or destroyed meanwhile stays as it is.</summary>
    public void ResumeAll()
    {
        for (var i = 0; i < _heldByHost.Count; i++)
        {
            if (!_heldByHost[i].IsDestroyed)
            {
                _heldByHost[i].UnPause();
            }
        }

        _heldByHost.Clear();
    }

    public void StopAll()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            _playing[i].Stop();
        }
    }

    /// <summary>Called once a frame after the routines and tweens: moves every playing source on by the frame's time.</summary>
    internal void Update()
    {
        var time = _world.Time;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (!_playing[i].Advance(time.DeltaTime, time.FrameCount, time.Time))
            {
                _playing.RemoveAt(i);
            }
        }

        _backend.Update(time.Time);
    }

    // Starts a voice for the source; the source keeps the number.
    internal int StartVoice(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (clip.BackendHandle is null && !_prepared.Contains(clip))
        {
            Prepare(clip);
        }

        if (!_playing.Contains(source))
        {
            _playing.Add(source);
        }

        return _backend.Start(clip, volume, loop, source, _world.Time.Time);
    }

    internal void StopVoice(AudioSource source, int voice, double time)
    {
        _playing.Remove(source);
        if (voice >= 0)
        {
            _backend.Stop(voice, time);
        }
    }

    private void Prepare(AudioClip clip)
    {
        _prepared.Add(clip);
        try
        {
            clip.BackendHandle = _backend.LoadClip(clip);
        }
        catch (Exception ex)
        {
            // A clip the device cannot take plays silently; the game goes on.
            _world.Log.Error($"audio: clip \"{clip.Name}\" cannot be loaded for playing", ex);
            clip.BackendHandle = null;
        }
    }

    private static string NameOf(string path)
    {
        var slash = path.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
