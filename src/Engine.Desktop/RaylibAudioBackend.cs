using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Real sound through Raylib's audio device. Each clip is loaded once and gets a small pool of voices (the
/// loaded sound and aliases of it sharing its samples), so several sources can play one clip at once. A clip of
/// <see cref="StreamFromSeconds"/> or more (music) is not decoded into memory but streamed from its file, a
/// stream a voice: a minute of music converted for the device is some 20 MiB and a noticeable wait at start-up.
/// Without a sound device (no sound card, a server) the backend stays silent and the game runs on unchanged:
/// the playback clock lives in <see cref="AudioSystem"/>, not here.
/// </summary>
/// <remarks>
/// Call <see cref="Open"/> before putting the backend into the world, so the clips are loaded onto the open
/// device, and <see cref="Close"/> when the host shuts down. Raylib sounds do not repeat by themselves: a
/// looping voice that has run out is started again on the next frame. No start, stop or pause is a step: each
/// voice's samples pass through a <see cref="VoiceFader"/>, and a voice stopped or paused before its end keeps
/// its slot until the fade has reached silence (at most <see cref="FadeDeadline"/>).
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long, in seconds, play as streams from their files.</summary>
    public const float StreamFromSeconds = 10f;

    /// <summary>Seconds of world time after which a voice fading out is stopped even if the device has not played the fade.</summary>
    public const double FadeDeadline = 0.1;

    // Raylib mixes in its device format, two interleaved float channels (AUDIO_DEVICE_CHANNELS).
    private const int DeviceChannels = 2;

    private readonly Log _log;
    private readonly List<ClipVoices> _clips = [];
    private readonly List<Voice?> _voices = [];
    private readonly Stack<int> _freeVoices = new();
    private readonly List<Fading> _fading = [];
    private float _masterVolume = 1f;
    private double _now;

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

        FadeAllBeforeClosing();
        for (var i = _clips.Count - 1; i >= 0; i--)
        {
            Free(_clips[i]);
        }

        _fading.Clear();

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

        ClipVoices? voices = null;
        if (clip.Length >= StreamFromSeconds)
        {
            var music = Raylib.LoadMusicStream(clip.FilePath);
            if (Raylib.IsMusicValid(music))
            {
                voices = new ClipVoices(clip.FilePath, music);
            }
        }
        else
        {
            var sound = Raylib.LoadSound(clip.FilePath);
            if (Raylib.IsSoundValid(sound))
            {
                voices = new ClipVoices(sound);
            }
        }

        if (voices is null)
        {
            _log.Error($"audio: \"{clip.Name}\" ({clip.FilePath}) cannot be loaded by the sound device; it plays silently");
            return null;
        }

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
        if (slot < 0 && !voices.TryAddSlot(out slot))
        {
            return -1;
        }

        voices.Busy[slot] = true;
        voices.SetVolume(slot, volume);
        voices.SetLooping(slot, loop);
        voices.Faders[slot].FadeInFromSilence();
        voices.Play(slot);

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
            _voices[voice] = null;
            _freeVoices.Push(voice);
            _fading.RemoveAll(f => f.Voice == v);
            if (!v.Paused && v.Clip.IsPlaying(v.Slot))
            {
                // Cut before its end: it fades out and lets its slot go once silent.
                v.Clip.Faders[v.Slot].FadeOut();
                _fading.Add(new Fading(v.Clip, v.Slot, Math.Max(time, _now) + FadeDeadline, Pause: false, Voice: null));
                return;
            }

            v.Clip.Stop(v.Slot);
            v.Clip.Busy[v.Slot] = false;
        }
    }

    public void SetVolume(int voice, float volume, double time)
    {
        if (Live(voice) is { } v)
        {
            v.Clip.SetVolume(v.Slot, volume);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Live(voice) is { } v)
        {
            v.Loop = loop;
            v.Clip.SetLooping(v.Slot, loop);
        }
    }

    public void SetPaused(int voice, bool paused, double time)
    {
        if (Live(voice) is not { } v || v.Paused == paused)
        {
            return;
        }

        v.Paused = paused;
        var fader = v.Clip.Faders[v.Slot];
        if (paused)
        {
            // Held once the fade is silent, so it picks up where it went quiet.
            fader.FadeOut();
            _fading.Add(new Fading(v.Clip, v.Slot, Math.Max(time, _now) + FadeDeadline, Pause: true, v));
            return;
        }

        var pending = _fading.FindIndex(f => f.Voice == v);
        if (pending >= 0)
        {
            // Let go before the hold took effect: it never stopped, it only comes back up.
            _fading.RemoveAt(pending);
        }
        else
        {
            v.Clip.SetPaused(v.Slot, false);
        }

        fader.FadeIn();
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
        _now = time;
        if (!IsOpen)
        {
            return;
        }

        SettleFades(time);

        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v is null || v.Paused)
            {
                continue;
            }

            // A stream is fed a little at a time and repeats by itself; a sound is started again once it ran out.
            if (v.Clip.Streamed)
            {
                Raylib.UpdateMusicStream(v.Clip.Streams[v.Slot]);
            }
            else if (v.Loop && !Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    // Voices whose fade out is heard (or overdue) are now stopped, freeing their slot, or held.
    private void SettleFades(double time)
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var f = _fading[i];
            if (f.Clip.Freed)
            {
                _fading.RemoveAt(i);
                continue;
            }

            if (!f.Clip.Faders[f.Slot].IsSilent && time < f.Deadline)
            {
                continue;
            }

            _fading.RemoveAt(i);
            if (f.Pause)
            {
                f.Clip.SetPaused(f.Slot, true);
            }
            else
            {
                f.Clip.Stop(f.Slot);
                f.Clip.Busy[f.Slot] = false;
            }
        }
    }

    // At shut-down every voice still heard fades out before the device closes; a few milliseconds at most.
    private void FadeAllBeforeClosing()
    {
        var any = false;
        foreach (var clip in _clips)
        {
            for (var slot = 0; slot < clip.Busy.Count; slot++)
            {
                if (clip.IsPlaying(slot))
                {
                    clip.Faders[slot].FadeOut();
                    any = true;
                }
            }
        }

        for (var wait = 0; any && wait < 10; wait++)
        {
            Thread.Sleep(5);
            any = false;
            foreach (var clip in _clips)
            {
                for (var slot = 0; slot < clip.Busy.Count; slot++)
                {
                    any |= clip.IsPlaying(slot) && !clip.Faders[slot].IsSilent;
                }
            }
        }
    }

    private Voice? Live(int voice) =>
        IsOpen && voice >= 0 && voice < _voices.Count && _voices[voice] is { Clip.Freed: false } v ? v : null;

    // Every voice of the clip is let go first, then its sounds or streams are freed.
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

        voices.FreeAll();
    }

    // One loaded clip. A sound's slot 0 is the sound itself, the others are aliases made when every slot was
    // busy; a streamed clip has one stream of its file a slot, opened again when every one is busy.
    private sealed unsafe class ClipVoices
    {
        private readonly string? _file;

        public ClipVoices(Sound sound)
        {
            Sounds.Add(sound);
            Busy.Add(false);
            AddFader(sound.Stream);
        }

        public ClipVoices(string file, Music music)
        {
            _file = file;
            Streams.Add(music);
            Busy.Add(false);
            AddFader(music.Stream);
        }

        /// <summary>The fader over each slot's samples.</summary>
        public List<VoiceFader> Faders { get; } = [];

        public List<Sound> Sounds { get; } = [];

        public List<Music> Streams { get; } = [];

        public bool Streamed => _file is not null;

        public List<bool> Busy { get; } = [];

        public bool Freed { get; set; }

        public bool TryAddSlot(out int slot)
        {
            slot = -1;
            if (_file is not null)
            {
                var music = Raylib.LoadMusicStream(_file);
                if (!Raylib.IsMusicValid(music))
                {
                    return false;
                }

                Streams.Add(music);
                AddFader(music.Stream);
            }
            else
            {
                var alias = Raylib.LoadSoundAlias(Sounds[0]);
                if (!Raylib.IsSoundValid(alias))
                {
                    return false;
                }

                Sounds.Add(alias);
                AddFader(alias.Stream);
            }

            Busy.Add(false);
            slot = Busy.Count - 1;
            return true;
        }

        public void Play(int slot)
        {
            if (Streamed)
            {
                Raylib.PlayMusicStream(Streams[slot]);
            }
            else
            {
                Raylib.PlaySound(Sounds[slot]);
            }
        }

        // A stopped stream starts from its beginning when played again, like a sound.
        public void Stop(int slot)
        {
            if (Streamed)
            {
                Raylib.StopMusicStream(Streams[slot]);
            }
            else
            {
                Raylib.StopSound(Sounds[slot]);
            }
        }

        public void SetVolume(int slot, float volume)
        {
            if (Streamed)
            {
                Raylib.SetMusicVolume(Streams[slot], volume);
            }
            else
            {
                Raylib.SetSoundVolume(Sounds[slot], volume);
            }
        }

        // A stream repeats by itself when told to; a sound is started again by Update.
        public void SetLooping(int slot, bool loop)
        {
            if (Streamed)
            {
                var music = Streams[slot];
                music.Looping = loop;
                Streams[slot] = music;
            }
        }

        public void SetPaused(int slot, bool paused)
        {
            switch (Streamed, paused)
            {
                case (true, true):
                    Raylib.PauseMusicStream(Streams[slot]);
                    break;
                case (true, false):
                    Raylib.ResumeMusicStream(Streams[slot]);
                    break;
                case (false, true):
                    Raylib.PauseSound(Sounds[slot]);
                    break;
                default:
                    Raylib.ResumeSound(Sounds[slot]);
                    break;
            }
        }

        public bool IsPlaying(int slot) => Streamed ? Raylib.IsMusicStreamPlaying(Streams[slot]) : Raylib.IsSoundPlaying(Sounds[slot]);

        public void FreeAll()
        {
            for (var i = Streams.Count - 1; i >= 0; i--)
            {
                Raylib.StopMusicStream(Streams[i]);
                Raylib.DetachAudioStreamProcessor(Streams[i].Stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)Faders[i].Pointer);
                Raylib.UnloadMusicStream(Streams[i]);
            }

            // Aliases go before the sound whose samples they share.
            for (var i = Sounds.Count - 1; i >= 1; i--)
            {
                Raylib.StopSound(Sounds[i]);
                Raylib.DetachAudioStreamProcessor(Sounds[i].Stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)Faders[i].Pointer);
                Raylib.UnloadSoundAlias(Sounds[i]);
            }

            if (Sounds.Count > 0)
            {
                Raylib.StopSound(Sounds[0]);
                Raylib.DetachAudioStreamProcessor(Sounds[0].Stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)Faders[0].Pointer);
                Raylib.UnloadSound(Sounds[0]);
            }

            Freed = true;
        }

        private void AddFader(AudioStream stream)
        {
            var fader = new VoiceFader(DeviceChannels);
            Raylib.AttachAudioStreamProcessor(stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)fader.Pointer);
            Faders.Add(fader);
        }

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

    // A voice fading out before it is stopped (its slot still busy) or held; Voice is the one to hold.
    private sealed record Fading(ClipVoices Clip, int Slot, double Deadline, bool Pause, Voice? Voice);

    private sealed class Voice(ClipVoices clip, int slot, bool loop)
    {
        public ClipVoices Clip { get; } = clip;

        public int Slot { get; } = slot;

        public Sound Sound => Clip.Sounds[Slot];

        public bool Loop { get; set; } = loop;

        public bool Paused { get; set; }
    }
}
