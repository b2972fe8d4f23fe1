using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Real sound through Raylib's audio device. Each clip is loaded once and gets a small pool of voices (the
/// loaded sound and aliases of it sharing its samples), so several sources can play one clip at once.
/// Without a sound device (no sound card, a server) the backend stays silent and the game runs on unchanged:
/// the playback clock lives in <see cref="AudioSystem"/>, not here.
/// </summary>
/// <remarks>
/// Call <see cref="Open"/> before putting the backend into the world, so the clips are loaded onto the open
/// device, and <see cref="Close"/> when the host shuts down. Raylib sounds do not repeat by themselves: a
/// looping voice that has run out is started again on the next frame.
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Log _log;
    private readonly List<ClipVoices> _clips = [];
    private readonly List<Voice?> _voices = [];
    private readonly Stack<int> _freeVoices = new();
    private float _masterVolume = 1f;

    public RaylibAudioBackend(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>True while the sound device is open and playing.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Opens the sound device. When there is none it logs one line and the backend stays silent; nothing
    /// fails. Returns whether sound will be heard.
    /// </summary>
    public bool Open()
    {
        if (IsOpen)
        {
            return true;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            // Raylib must not be asked to load or play anything now: sounds made without a device crash it.
            _log.Info("audio: no sound device could be opened; the game runs without sound");
            return false;
        }

        IsOpen = true;
        Raylib.SetMasterVolume(_masterVolume);
        return true;
    }

    /// <summary>Stops every voice, frees every clip and closes the device.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        for (var i = _clips.Count - 1; i >= 0; i--)
        {
            Free(_clips[i]);
        }

        _clips.Clear();
        _voices.Clear();
        _freeVoices.Clear();
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }

    public void Dispose() => Close();

    public object? LoadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsOpen || clip.FilePath is null)
        {
            return null;
        }

        var sound = Raylib.LoadSound(clip.FilePath);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error($"audio: \"{clip.Name}\" ({clip.FilePath}) cannot be loaded by the sound device; it plays silently");
            return null;
        }

        var voices = new ClipVoices(sound);
        _clips.Add(voices);
        return voices;
    }

    public void UnloadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.BackendHandle is ClipVoices voices && _clips.Remove(voices))
        {
            Free(voices);
        }
    }

    public int Start(AudioClip clip, float volume, bool loop, AudioSource source, double time)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsOpen || clip.BackendHandle is not ClipVoices voices || voices.Freed)
        {
            return -1;
        }

        var slot = voices.IdleSlot();
        if (slot < 0)
        {
            var alias = Raylib.LoadSoundAlias(voices.Sounds[0]);
            if (!Raylib.IsSoundValid(alias))
            {
                return -1;
            }

            voices.Sounds.Add(alias);
            voices.Busy.Add(false);
            slot = voices.Sounds.Count - 1;
        }

        voices.Busy[slot] = true;
        var sound = voices.Sounds[slot];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);

        var voice = new Voice(voices, slot, loop);
        if (_freeVoices.Count > 0)
        {
            var id = _freeVoices.Pop();
            _voices[id] = voice;
            return id;
        }

        _voices.Add(voice);
        return _voices.Count - 1;
    }

    public void Stop(int voice, double time)
    {
        if (Live(voice) is { } v)
        {
            Raylib.StopSound(v.Sound);
            v.Clip.Busy[v.Slot] = false;
            _voices[voice] = null;
            _freeVoices.Push(voice);
        }
    }

    public void SetVolume(int voice, float volume, double time)
    {
        if (Live(voice) is { } v)
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Live(voice) is { } v)
        {
            v.Loop = loop;
        }
    }

    public void SetPaused(int voice, bool paused, double time)
    {
        if (Live(voice) is { } v)
        {
            v.Paused = paused;
            if (paused)
            {
                Raylib.PauseSound(v.Sound);
            }
            else
            {
                Raylib.ResumeSound(v.Sound);
            }
        }
    }

    public void SetMasterVolume(float volume)
    {
        _masterVolume = volume;
        if (IsOpen)
        {
            Raylib.SetMasterVolume(volume);
        }
    }

    public void Update(double time)
    {
        if (!IsOpen)
        {
            return;
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v is { Loop: true, Paused: false } && !Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    private Voice? Live(int voice) =>
        IsOpen && voice >= 0 && voice < _voices.Count && _voices[voice] is { Clip.Freed: false } v ? v : null;

    // Aliases go before the sound whose samples they share.
    private void Free(ClipVoices voices)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i] is { } v && v.Clip == voices)
            {
                _voices[i] = null;
                _freeVoices.Push(i);
            }
        }

        for (var i = voices.Sounds.Count - 1; i >= 1; i--)
        {
            Raylib.StopSound(voices.Sounds[i]);
            Raylib.UnloadSoundAlias(voices.Sounds[i]);
        }

        Raylib.StopSound(voices.Sounds[0]);
        Raylib.UnloadSound(voices.Sounds[0]);
        voices.Freed = true;
    }

    // One loaded clip: slot 0 is the sound itself, the others are aliases made when every slot was busy.
    private sealed class ClipVoices(Sound sound)
    {
        public List<Sound> Sounds { get; } = [sound];

        public List<bool> Busy { get; } = [false];

        public bool Freed { get; set; }

        public int IdleSlot()
        {
            for (var i = 0; i < Busy.Count; i++)
            {
                if (!Busy[i])
                {
                    return i;
                }
            }

            return -1;
        }
    }

    private sealed class Voice(ClipVoices clip, int slot, bool loop)
    {
        public ClipVoices Clip { get; } = clip;

        public int Slot { get; } = slot;

        public Sound Sound => Clip.Sounds[Slot];

        public bool Loop { get; set; } = loop;

        public bool Paused { get; set; }
    }
}
