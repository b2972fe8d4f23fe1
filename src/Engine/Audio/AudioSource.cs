using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// Plays a clip from its scene object. Any number of sources may play at once, the same clip too. A source
/// falls silent when it, or its object, is switched off or destroyed. What is heard is
/// <see cref="Volume"/> times <see cref="Gain"/> times the world's <see cref="AudioSystem.MasterVolume"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _gain = 1f;
    private bool _loop;
    private bool _playing;
    private bool _paused;
    private int _voice = -1;
    private double _position;

    // The frame in which playback (re)started; that frame's time lies before the start and is not counted.
    private long _heldFrame = -1;

    /// <summary>The clip to play. Changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    /// <summary>The source's own volume, 0 to 1 (clamped); takes effect at once on what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var clamped = value >= 0f ? Math.Min(value, 1f) : 0f;
            if (clamped == _volume)
            {
                return;
            }

            _volume = clamped;
            SendVolume();
        }
    }

    /// <summary>
    /// A mixer's share on top of <see cref="Volume"/>, 0 to 1 (clamped): the player's music or effects level, kept
    /// apart so that what the game does with <see cref="Volume"/> (fades, a clip's own level) reads back unchanged.
    /// </summary>
    public float Gain
    {
        get => _gain;
        set
        {
            var clamped = value >= 0f ? Math.Min(value, 1f) : 0f;
            if (clamped == _gain)
            {
                return;
            }

            _gain = clamped;
            SendVolume();
        }
    }

    /// <summary>What is heard: <see cref="Volume"/> times <see cref="Gain"/> times the master volume.</summary>
    public float EffectiveVolume => _volume * _gain * World.Audio.MasterVolume;

    /// <summary>Whether the clip repeats; when off it plays once and stops at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
            {
                return;
            }

            _loop = value;
            if (_playing && _voice >= 0)
            {
                World.Audio.Backend.SetLoop(_voice, value);
            }
        }
    }

    /// <summary>When on, the source starts playing each time it becomes active and enabled, its creation included.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or the source is stopped;
    /// false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>True while playback is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _playing && _paused;

    /// <summary>Playback position in seconds, from 0 to the clip's length; back at 0 when stopped. (The world's clock
    /// stays reachable as <c>World.Time</c>.)</summary>
    public new float Time => (float)_position;

    /// <summary>Plays the clip from its beginning, restarting it if it is already playing. Does nothing without a
    /// clip; on a source that is switched off it logs an error and plays nothing.</summary>
    public void Play()
    {
        if (_clip is null || IsDestroyed)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            World.Log.Error($"audio: \"{_clip.Name}\" cannot play on '{Name}': the source is switched off");
            return;
        }

        if (_playing)
        {
            World.Audio.StopVoice(this, _voice, World.Time.Time);
        }

        _playing = true;
        _paused = false;
        _position = 0d;
        _heldFrame = World.Time.FrameCount;
        _voice = World.Audio.StartVoice(this, _clip, _volume * _gain, _loop);
    }

    /// <summary>Stops playing and goes back to the beginning.</summary>
    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        World.Audio.StopVoice(this, _voice, World.Time.Time);
        Reset();
    }

    /// <summary>Holds playback where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!_playing || _paused)
        {
            return;
        }

        _paused = true;
        if (_voice >= 0)
        {
            World.Audio.Backend.SetPaused(_voice, true, World.Time.Time);
        }
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!_playing || !_paused)
        {
            return;
        }

        _paused = false;
        _heldFrame = World.Time.FrameCount;
        if (_voice >= 0)
        {
            World.Audio.Backend.SetPaused(_voice, false, World.Time.Time);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    // One frame of playback; false once a one-shot has run out (the system then drops the source).
    internal bool Advance(float deltaTime, long frame, double now)
    {
        if (_paused || frame == _heldFrame)
        {
            return true;
        }

        _position += deltaTime;
        var length = (double)_clip!.Length;
        if (_position < length)
        {
            return true;
        }

        if (_loop)
        {
            _position = length > 0d ? _position % length : 0d;
            return true;
        }

        // The sound ran out part-way through the frame: that is when it stopped being heard.
        if (_voice >= 0)
        {
            World.Audio.Backend.Stop(_voice, now - (_position - length));
        }

        Reset();
        return false;
    }

    private void Reset()
    {
        _playing = false;
        _paused = false;
        _voice = -1;
        _position = 0d;
    }

    private void SendVolume()
    {
        if (_playing && _voice >= 0)
        {
            World.Audio.Backend.SetVolume(_voice, _volume * _gain, World.Time.Time);
        }
    }
}
