using Engine.Audio;
using Engine.Routines;
using Engine.Scenes;
using Tilefall.levels;

namespace Tilefall.sound;

/// <summary>
/// Plays every sound of the game. Short effects go to a pool of sources, each on its own child object (idle
/// while that object is switched off); music goes to two sources that cross-fade. One manager lives for the
/// whole run: it survives scene loads, and any later copy destroys itself as it is created.
/// </summary>
public sealed class SoundManager : Component
{
    public const float MusicFadeTime = 2f;

    public static SoundManager? Instance;

    public readonly List<AudioSource> m_PoolList = [];

    /// <summary>"Single Shot Sounds"</summary>
    public List<SoundClips> m_SingleShotSound = [];

    /// <summary>"LoopSounds"</summary>
    public List<SoundClips> m_LoopSound = [];

    public AudioSource? m_AudioSource1;

    public AudioSource? m_AudioSource2;

    public AudioSource? m_CurrentSource;

    private int _musicLevel = -1;
    private int _effectsLevel = -1;

    // Up to this many sources (plus one) the pool makes a new source per request; past it, idle ones are reused.
    internal int m_PoolCount;

    public void PlaySingleShotSount(string _ClipName, float delay, float timeToRun, Action? callback) =>
        StartRoutine(PlaySound(_ClipName, delay, timeToRun, callback));

    public void OnPlayLoopSound(string _ClipName) => StartRoutine(PlayLoopSound(_ClipName));

    public void OnStopLoopSound() => StartRoutine(StopLoopSound());

    /// <summary>Silences every effect at once; their routines still run out as usual.</summary>
    public void StopAllSingleShotSound()
    {
        for (var i = 0; i < m_PoolList.Count; i++)
        {
            m_PoolList[i].SceneObject.SetActive(false);
        }
    }

    public IEnumerator<Wait> PlaySound(string _ClipName, float delay, float timeToRun, Action? callback)
    {
        yield return Wait.Seconds(delay);
        var entry = Find(m_SingleShotSound, _ClipName);
        if (entry?.clip is null)
        {
            yield break;
        }

        var source = TakeSource(_ClipName);
        source.Gain = (_effectsLevel < 0 ? GameSettingEvent.Level(World.Store, GameSettingEvent.EffectsVolumeKey) : _effectsLevel) / 100f;
        source.Clip = entry.clip;
        source.Volume = entry.volume;
        source.Loop = timeToRun > 0f;
        source.Play();

        if (timeToRun > 0f)
        {
            yield return Wait.Seconds(timeToRun);
            source.Stop();
        }
        else
        {
            // Every untimed sound is heard to its end, on a new source as on a reused one: a fixed cut-off of
            // 0.078 s for new sources took most of the first sound of every launch and ended it in a click.
            yield return Wait.Seconds(entry.clip.Length);
        }

        source.SceneObject.SetActive(false);
        callback?.Invoke();
    }

    public IEnumerator<Wait> PlayLoopSound(string _ClipName)
    {
        yield return Wait.Seconds(0f);
        var entry = Find(m_LoopSound, _ClipName);
        if (entry?.clip is null || m_AudioSource1 is null || m_AudioSource2 is null)
        {
            yield break;
        }

        AudioSource next;
        if (m_CurrentSource is null)
        {
            next = m_AudioSource1;
        }
        else
        {
            var old = m_CurrentSource;
            next = ReferenceEquals(old, m_AudioSource1) ? m_AudioSource2 : m_AudioSource1;

            // Each step takes a share of what is left, so the old track dies away rather than falling in a line.
            var elapsed = 0f;
            while (elapsed < MusicFadeTime)
            {
                old.Volume = Lerp(old.Volume, 0f, elapsed / MusicFadeTime);
                elapsed += Time.DeltaTime;
                yield return Wait.EndOfFrame;
            }

            // Left playing silently: a quick request after this one may still be fading the same source.
            old.Volume = 0f;
        }

        m_CurrentSource = next;
        next.Clip = entry.clip;
        next.Volume = 0f;
        next.Play();
        var rise = 0f;
        while (rise < MusicFadeTime)
        {
            next.Volume = entry.volume * rise / MusicFadeTime;
            rise += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }

        next.Volume = entry.volume;
    }

    public IEnumerator<Wait> StopLoopSound()
    {
        var source = m_CurrentSource;
        if (source is null)
        {
            yield break;
        }

        var elapsed = 0f;
        while (elapsed < MusicFadeTime)
        {
            source.Volume = 1f - (elapsed / MusicFadeTime);
            elapsed += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }

        source.Volume = 0f;
        m_CurrentSource = null;
    }

    protected override void OnCreate()
    {
        SceneObject.Name = nameof(SoundManager);
        m_AudioSource1 = MusicSource();
        m_AudioSource2 = MusicSource();
        if (Instance is null || Instance.IsDestroyed)
        {
            Instance = this;
            World.DontDestroyOnLoad(SceneObject);
            World.Log.Info("11");
        }
        else
        {
            World.DestroyImmediate(SceneObject);
            World.Log.Info("22");
        }
    }

    protected override void OnEnable()
    {
        SoundEvents.OnPlaySingleShotSound += PlaySingleShotSount;
        SoundEvents.OnPlayLoopSound += OnPlayLoopSound;
        SoundEvents.OnStopLoopSound += OnStopLoopSound;
        SoundEvents.PlayLoopSounds("BGMUSIC1");
    }

    // The player's music and effects levels ride on every source as its gain, so that the fades and the clips'
    // own volumes stay as they are and the "Sound" switch above them still silences everything. Read every
    // frame, so a slider is heard as it moves.
    protected override void OnFrame()
    {
        // The world's own store: a manager may play in a world the game's platform is not bound to.
        var music = GameSettingEvent.Level(World.Store, GameSettingEvent.MusicVolumeKey);
        var effects = GameSettingEvent.Level(World.Store, GameSettingEvent.EffectsVolumeKey);
        if (music != _musicLevel)
        {
            _musicLevel = music;
            m_AudioSource1?.Gain = music / 100f;
            m_AudioSource2?.Gain = music / 100f;
        }

        if (effects != _effectsLevel)
        {
            _effectsLevel = effects;
            for (var i = 0; i < m_PoolList.Count; i++)
            {
                m_PoolList[i].Gain = effects / 100f;
            }
        }
    }

    protected override void OnDestroy()
    {
        SoundEvents.OnPlaySingleShotSound -= PlaySingleShotSount;
        SoundEvents.OnPlayLoopSound -= OnPlayLoopSound;
        SoundEvents.OnStopLoopSound -= OnStopLoopSound;
    }

    internal static void ResetStatics() => Instance = null;

    private static SoundClips? Find(List<SoundClips> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].clipName, name, StringComparison.Ordinal))
            {
                return list[i];
            }
        }

        return null;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    // The music repeats: a track that played once and then left the rest of the session silent is no music.
    private AudioSource MusicSource()
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.Loop = true;
        return source;
    }

    // Past the threshold an idle source is reused. When every one is busy the sound still plays, on one more
    // source added to the pool, heard in full like a reused one; so the pool grows only as far as the most
    // sounds ever heard at once.
    private AudioSource TakeSource(string clipName)
    {
        if (m_PoolList.Count > m_PoolCount)
        {
            for (var i = 0; i < m_PoolList.Count; i++)
            {
                var idle = m_PoolList[i];
                if (!idle.SceneObject.ActiveSelf)
                {
                    idle.SceneObject.SetActive(true);
                    return idle;
                }
            }
        }

        return NewSource(clipName);
    }

    private AudioSource NewSource(string clipName)
    {
        var obj = World.CreateObject(clipName, Transform);
        var source = obj.AddComponent<AudioSource>();
        m_PoolList.Add(source);
        return source;
    }
}
