/*
 * Checks how SoundManager plays single-shot effects: how its pool of sources grows and is reused,
 * how delays and timed repeats run, and what an unknown name does. A test adds a manager to a
 * fresh world, asks for sounds through the static SoundEvents, and lets the host run frames so
 * that shots can start, end and release their sources. It then compares m_PoolList with the
 * recorded audio events, whose start and stop times show what was heard.
 */
using Tilefall.sound;
using Tilefall.Tests.Support;
using static Tilefall.Tests.Sound.SoundBoard;

namespace Tilefall.Tests.Sound;

[Collection(GameCollection.Name)]
public sealed class EffectTests
{
    /// <summary>
    /// The frame clock acts only on whole frames, so a timed start or stop may come up to this much
    /// late.
    /// </summary>
    private const double Frame = 1d / 60;

    [Fact]
    public void ThePoolGrowsToOneMoreThanItsThresholdThenReusesIdleSources()
    {
        using var game = new GameWorld();
        var manager = Add(game, poolCount: 2);
        game.Host.Step();

        // One at a time, each released before the next: the first three still each get a source of their own.
        foreach (var name in new[] { "Click", "Collect", "Click", "Collect", "Click" })
        {
            SoundEvents.PlaySingleShotSounds(name);
            game.Host.Seconds(0.6f);
        }

        // With a threshold of 2, requests one to three each add a source. The fourth and fifth add
        // none: each finds source 0 idle and takes it.
        Assert.Equal(["Click", "Collect", "Click"], manager.m_PoolList.Select(s => s.SceneObject.Name));
        Assert.All(manager.m_PoolList, s => Assert.Same(manager.Transform, s.Transform.Parent));
        Assert.All(manager.m_PoolList, s => Assert.False(s.SceneObject.ActiveSelf));

        // The manager starts its music unasked, so that event is left out before the shots are
        // counted.
        var shots = Recording(game).Events.Where(e => e.ClipName != "BGMUSIC1").ToList();
        Assert.Equal(["Click", "Collect", "Click", "Collect", "Click"], shots.Select(e => e.ClipName));

        // New sources and reused ones alike play their clips out.
        Assert.All(shots.Skip(3), e => Assert.Same(manager.m_PoolList[0], e.Source));
        // Heard needs a stop time, so this also proves that each of the five shots has ended.
        Assert.All(shots, e => Assert.Equal(e.Clip.Length, Heard(e), 1e-3f));
        Assert.All(shots, e => Assert.False(e.Loop));
        Assert.Equal(0.6f * 1f, shots[1].StartVolume);
    }

    [Fact]
    public void TheFirstSoundOfALaunchIsHeardToTheEndOfItsClip()
    {
        // The shipped manager, threshold and clips: the first request makes the pool's first source.
        using var game = new GameWorld();
        var manager = SoundSetup.Create(game.World)!.GetComponent<SoundManager>()!;
        game.Host.Step();

        SoundEvents.PlaySingleShotSounds("Collect");
        SoundEvents.PlaySingleShotSounds("Click");
        game.Host.Seconds(1.5f);

        var collect = Assert.Single(EventsOf(game, "Collect"));
        var click = Assert.Single(EventsOf(game, "Click"));
        // Both requests come in the same frame, so the second cannot share the first one's source.
        Assert.Equal(2, manager.m_PoolList.Count);
        // Heard to the clip's end, which the frame clock sees at the first frame on or after it.
        Assert.InRange(collect.Clip.Length, 0.1f, 1f);
        Assert.All([collect, click], e => Assert.InRange(Heard(e), e.Clip.Length - 1e-4, e.Clip.Length + Frame));
    }

    [Fact]
    public void WithEverySourceBusyPastTheThresholdTheSoundStillPlaysInFullOnOneMore()
    {
        using var game = new GameWorld();
        var manager = Add(game, poolCount: 2);
        game.Host.Step();
        for (var i = 0; i < 3; i++)
        {
            // No delay and a duration of one second: the clicks keep all three sources busy while
            // Collect is asked for.
            SoundEvents.PlaySingleShotSounds("Click", 0f, 1f, null);
        }

        game.Host.Step();
        SoundEvents.PlaySingleShotSounds("Collect");
        // Long enough for Collect to end, which Heard needs, yet short of the clicks' full second,
        // so they must still be playing.
        game.Host.Seconds(0.5f);

        Assert.Equal(4, manager.m_PoolList.Count);
        var collect = Assert.Single(EventsOf(game, "Collect"));
        // Index 3 is the fourth source, made because none of the first three was idle.
        Assert.Same(manager.m_PoolList[3], collect.Source);
        Assert.Equal(Collect.Length, Heard(collect), 1e-3f);
        Assert.All(EventsOf(game, "Click"), e => Assert.True(e.IsPlaying));

        // Once they are idle again the pool stays at four.
        game.Host.Seconds(1f);
        SoundEvents.PlaySingleShotSounds("Collect");
        game.Host.Step(2);
        Assert.Equal(4, manager.m_PoolList.Count);
        // Index 1 is the second Collect. It takes the first idle source, not the one Collect used
        // before.
        Assert.Same(manager.m_PoolList[0], EventsOf(game, "Collect")[1].Source);
    }

    [Fact]
    public void ATimedShotRepeatsForItsTimeThenStopsReleasesItsSourceAndCallsBackOnce()
    {
        using var game = new GameWorld();
        var manager = Add(game);
        game.Host.Step();
        var asked = game.World.Time.Time;
        var calls = new List<(double Time, bool SourceActive)>();

        // The callback notes whether the source is still active at that moment, which shows the
        // order of release and callback.
        SoundEvents.PlaySingleShotSounds("Collect", 0.5f, 3f, () => calls.Add((game.World.Time.Time, manager.m_PoolList[0].SceneObject.ActiveSelf)));
        game.Host.Seconds(3f);
        // The shot starts at about 0.5 s and lasts 3 s, so it ends near 3.5 s: still looping here
        // at 3 s, finished at the next check at 4 s.
        Assert.Empty(calls);
        var shot = Assert.Single(EventsOf(game, "Collect"));
        Assert.True(shot.IsPlaying && shot.Loop);
        Assert.InRange(shot.StartTime - asked, 0.5d, 0.5d + Frame);

        game.Host.Seconds(1f);
        var call = Assert.Single(calls);
        // The source was already inactive when the callback ran, so a callback may ask for another
        // sound and find it free.
        Assert.False(call.SourceActive);
        Assert.InRange(shot.StopTime!.Value - shot.StartTime, 3d, 3d + Frame);
        // Stop and callback fall in the same frame.
        Assert.Equal(shot.StopTime!.Value, call.Time, 1e-6);
    }

    [Fact]
    public void AnUnknownShotTakesNoSourceAndNeverCallsBack()
    {
        using var game = new GameWorld();
        var manager = Add(game);
        var called = false;

        // Names are matched with their case: "click" is not "Click". The callback is dropped along
        // with the sound, so a caller cannot rely on it to go on.
        SoundEvents.PlaySingleShotSounds("click", 0f, () => called = true);
        game.Host.Seconds(1f);

        Assert.Empty(manager.m_PoolList);
        Assert.False(called);
        Assert.Empty(EventsOf(game, "click"));
    }

    /// <summary>
    /// Seconds from start to stop. Throws for an event that is still playing, as it has no stop
    /// time yet.
    /// </summary>
    private static float Heard(Engine.Audio.AudioEvent e) => (float)(e.StopTime!.Value - e.StartTime);
}
