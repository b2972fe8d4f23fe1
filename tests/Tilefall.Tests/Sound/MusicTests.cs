/*
 * Checks how SoundManager plays looping music on its two sources: the start, the change of track,
 * the stop, an unknown name and the sound setting. Tracks take turns: the current source fades out
 * over two seconds, then the other becomes m_CurrentSource and rises over two more. Tests ask
 * through the static SoundEvents, step the host at 60 frames a second, and compare source volumes
 * with the recorded audio events. Most wait three seconds first, so that the opening rise is over.
 */
using Engine.Audio;
using Tilefall.screens;
using Tilefall.sound;
using Tilefall.Tests.Support;
using Tilefall.levels;
using static Tilefall.Tests.Sound.SoundBoard;

namespace Tilefall.Tests.Sound;

[Collection(GameCollection.Name)]
public sealed class MusicTests
{
    /// <summary>
    /// Less than half of one frame's rise, 0.5 / 120 = 0.0042, so a fade that runs one frame early
    /// or late fails.
    /// </summary>
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// Each frame adds 0.5 / 120, so frame 30 gives 0.125. The case of 119 is one step short of the
    /// top; 121 and 400 check that the volume then stays there.
    /// </summary>
    [Theory]
    // Frames after the manager appears → music source 1's volume: a straight rise to the entry's 0.5 over 2 s.
    [InlineData(1, 0.5f * 1 / 120)]
    [InlineData(30, 0.125f)]
    [InlineData(60, 0.25f)]
    [InlineData(90, 0.375f)]
    [InlineData(119, 0.5f * 119 / 120)]
    [InlineData(121, 0.5f)]
    [InlineData(400, 0.5f)]
    public void TheMusicStartsOnItsOwnAndRisesInAStraightLineOverTwoSeconds(int frames, float volume)
    {
        using var game = new GameWorld();
        var manager = Add(game);

        // Enabling only asks for the track; it starts on a later frame.
        Assert.Empty(Recording(game).Events);
        game.Host.Step(frames);

        Assert.Same(manager.m_AudioSource1, manager.m_CurrentSource);
        Assert.Equal(volume, manager.m_AudioSource1!.Volume, Tolerance);
        var music = Assert.Single(Recording(game).Events);
        // One event whatever the frame count, started in the first frame: the rise changes the
        // volume of one play and does not restart it.
        Assert.Equal(("BGMUSIC1", 1f / 60), (music.ClipName, (float)music.StartTime));
        Assert.False(manager.m_AudioSource2!.IsPlaying);
    }

    [Fact]
    public void TheMusicRepeatsInsteadOfFallingSilentAfterOnePlay()
    {
        using var game = new GameWorld();
        var manager = Add(game);
        // Two and a half lengths, so a clip played once would have ended. A single event shows
        // that it loops and is not started anew.
        game.Host.Seconds(Music.Length * 2.5f);

        var music = Assert.Single(Recording(game).Events);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.True(manager.m_AudioSource1!.IsPlaying);
        Assert.Equal(MusicVolume, music.Volume);
    }

    [Fact]
    public void ANewTrackDiesAwayOnOneSourceThenRisesOnTheOtherAndTheThirdGoesBack()
    {
        using var game = new GameWorld();
        var manager = Add(game);
        AudioSource one = manager.m_AudioSource1!, two = manager.m_AudioSource2!;
        game.Host.Seconds(3f);

        SoundEvents.PlayLoopSounds("Calm");
        // The request alone leaves the volume as it was; the fade begins with the next frame.
        Assert.Equal(MusicVolume, one.Volume);

        // The fade-out takes a growing share of what is left each frame: a curve, far under a straight line.
        var expected = MusicVolume;
        for (var frame = 1; frame <= 15; frame++)
        {
            game.Host.Step();
            // Frame 1 keeps 119/120 of the volume, frame 2 keeps 118/120 of that, and so on. After
            // 15 frames about 0.35 of the 0.5 is left, or 0.176, where a straight line would still
            // be at 0.44.
            expected *= 1f - (frame / 120f);
            Assert.Equal(expected, one.Volume, 1e-4f);
        }

        Assert.InRange(one.Volume, 0.15f, 0.25f);
        Assert.False(two.IsPlaying);

        // 15 + 106 = 121 frames, just past the two-second fade: the sources have changed over and
        // the new track is barely audible.
        game.Host.Step(106);
        Assert.Same(two, manager.m_CurrentSource);
        Assert.Equal((0f, "Calm"), (one.Volume, two.Clip!.Name));
        Assert.True(one.IsPlaying, "the faded source plays on silently");
        Assert.InRange(two.Volume, 0f, 0.01f);
        game.Host.Step(60);
        // Half of the two-second rise. The allowance of 0.01 is about three frames' worth, at 0.4
        // / 120 each.
        Assert.Equal(0.4f * 0.5f, two.Volume, 0.01f);

        game.Host.Seconds(1.1f);
        Assert.Equal(0.4f, two.Volume);

        SoundEvents.PlayLoopSounds("BGMUSIC1");
        // Two seconds out, two in, and a few frames to spare.
        game.Host.Seconds(4.1f);
        Assert.Same(one, manager.m_CurrentSource);
        Assert.Equal((MusicVolume, 0f), (one.Volume, two.Volume));
        Assert.Equal(["BGMUSIC1", "Calm", "BGMUSIC1"], Recording(game).Events.Select(e => e.ClipName));
    }

    [Fact]
    public void AskingForTheTrackThatIsPlayingFadesItOutAndStartsItAgainFromTheTop()
    {
        using var game = new GameWorld();
        var manager = Add(game);
        game.Host.Seconds(3f);
        var asked = game.World.Time.Time;

        // The same name is not treated as already done: it goes through the full change to the
        // other source.
        SoundEvents.PlayLoopSounds("BGMUSIC1");
        game.Host.Seconds(2.5f);

        var plays = EventsOf(game, "BGMUSIC1");
        Assert.Equal(2, plays.Count);
        Assert.Same(manager.m_AudioSource2, plays[1].Source);
        Assert.InRange(plays[1].StartTime - asked, 2d, 2.05d);
        // The new play began about 2 s after the request, so at 2.5 s it is some half a second in.
        // That is a quarter of its rise, hence the quarter volume below.
        Assert.InRange(manager.m_AudioSource2!.Time, 0.4f, 0.55f);
        Assert.Equal(MusicVolume * 0.25f, manager.m_AudioSource2.Volume, 0.02f);
    }

    [Fact]
    public void AStopFallsFromFullVolumeToSilenceOverTwoSecondsAndTheNextTrackStartsOnSourceOne()
    {
        using var game = new GameWorld();
        var manager = Add(game);
        game.Host.Seconds(3f);
        SoundEvents.PlayLoopSounds("Calm");
        game.Host.Seconds(4.5f);
        var two = manager.m_AudioSource2!;
        Assert.Same(two, manager.m_CurrentSource);
        Assert.Equal(0.4f, two.Volume);

        // The first step is taken at once, from full volume whatever the track's own volume was.
        SoundEvents.StopLoopSounds();
        // The track was at 0.4, so the volume jumps up before it falls.
        Assert.Equal(1f, two.Volume);
        game.Host.Step(30);
        // A straight fall from 1 over 120 frames: 1 - 30/120 = 0.75, then 1 - 90/120 = 0.25, and
        // zero by frame 121.
        Assert.Equal(0.75f, two.Volume, Tolerance);
        game.Host.Step(60);
        Assert.Equal(0.25f, two.Volume, Tolerance);
        game.Host.Step(31);
        Assert.Equal(0f, two.Volume);
        Assert.Null(manager.m_CurrentSource);
        Assert.True(two.IsPlaying, "a stop silences the source without stopping it");

        SoundEvents.PlayLoopSounds("Calm");
        // With no current source there is nothing to fade out, so the track starts within two
        // frames. It goes to source one, although source two was the last in use.
        game.Host.Step(2);
        Assert.Same(manager.m_AudioSource1, manager.m_CurrentSource);
        Assert.Equal("Calm", manager.m_AudioSource1!.Clip!.Name);
    }

    [Fact]
    public void AnUnknownTrackChangesNothing()
    {
        using var game = new GameWorld();
        var manager = Add(game);
        game.Host.Seconds(3f);

        // Differs from the real name only in case. Five seconds would cover a whole fade out and
        // in, had one begun.
        SoundEvents.PlayLoopSounds("bgmusic1");
        game.Host.Seconds(5f);

        Assert.Same(manager.m_AudioSource1, manager.m_CurrentSource);
        Assert.Equal(MusicVolume, manager.m_AudioSource1!.Volume);
        Assert.Single(Recording(game).Events);
    }

    [Fact]
    public void TheSoundSettingSilencesMusicAndEffectsAlikeAndBringsThemBack()
    {
        using var game = new GameWorld();
        var manager = Add(game);
        game.Host.Seconds(3f);
        var music = Assert.Single(Recording(game).Events);

        GameSettingEvent.SetSound(0f);
        SoundEvents.PlaySingleShotSounds("Click");
        game.Host.Step(2);

        var click = Assert.Single(EventsOf(game, "Click"));
        // The events carry the volume as heard, with the setting applied, while the source keeps
        // its own. A muted effect is still played and recorded, at zero.
        Assert.Equal((0f, 0f), (music.Volume, click.StartVolume));
        Assert.Equal(MusicVolume, manager.m_AudioSource1!.Volume);

        GameSettingEvent.SetSound(1f);
        // No frame is stepped in between: the setting acts at once on a sound already playing.
        Assert.Equal(MusicVolume, music.Volume);
    }
}
