/*
 * Builds a sound manager in a test world, with two one-shot clips and two loop clips, and reads
 * back what the recording audio backend heard. A test calls Add, lets the host run, and then picks
 * the recorded events by clip name. The clip objects are shared by the tests, while each Add makes
 * a new manager.
 */
using Engine.Audio;
using Tilefall.sound;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Sound;

/// <summary>A sound manager over clips made in code, so lengths are round numbers and no file is read.</summary>
internal static class SoundBoard
{
    public const float MusicVolume = 0.5f;

    public static readonly AudioClip Click = new("Click", 0.5f);
    public static readonly AudioClip Collect = new("Collect", 0.3f);
    public static readonly AudioClip Music = new("BGMUSIC1", 5f);
    public static readonly AudioClip Calm = new("Calm", 5f);

    public static SoundManager Add(GameWorld game, int poolCount = 2)
    {
        // Add returns this right after Build, so the callback must have run by then.
        SoundManager manager = null!;
        game.World.Build(() =>
        {
            var obj = game.World.CreateObject("Sound");
            manager = obj.AddComponent<SoundManager>();
            manager.m_PoolCount = poolCount;
            manager.m_SingleShotSound.Add(new SoundClips { clipName = "Click", clip = Click, volume = 0.8f });
            manager.m_SingleShotSound.Add(new SoundClips { clipName = "Collect", clip = Collect, volume = 0.6f });
            manager.m_LoopSound.Add(new SoundClips { clipName = "BGMUSIC1", clip = Music, volume = MusicVolume });
            manager.m_LoopSound.Add(new SoundClips { clipName = "Calm", clip = Calm, volume = 0.4f });
        });
        return manager;
    }

    public static RecordingAudioBackend Recording(GameWorld game) => game.World.Audio.Recording!;

    /// <summary>
    /// The list is a snapshot: events recorded later need another call.
    /// </summary>
    public static List<AudioEvent> EventsOf(GameWorld game, string clip) =>
        Recording(game).Events.Where(e => e.ClipName == clip).ToList();
}
