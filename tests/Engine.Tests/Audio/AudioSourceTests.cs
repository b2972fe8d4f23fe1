/*
 * Checks how an AudioSource starts, advances, pauses and ends when its time comes only from the
 * world's frames. Each test builds sources through the shared AudioFixture, runs a counted number
 * of 1/16 s frames, and compares the source's own state with the events of the recording backend.
 * Events are listed in the order of the Play calls and carry start and stop times on the world
 * clock, so many expected values are written as a frame count times Step.
 */
using Engine.Audio;
using Engine.Scenes;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// 1/16 s has an exact binary form, so multiples of it can be compared without a tolerance.
    /// </summary>
    private const float Step = AudioFixture.Step;

    private readonly AudioFixture _f = new();
    /// <summary>
    /// Half a second is exactly 8 frames, so the clip ends on a frame boundary.
    /// </summary>
    private readonly AudioClip _collect = new("Collect", 0.5f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AOneShotRunsForItsLengthOnTheFrameClockThenEnds()
    {
        var source = _f.Source("gem", _collect, volume: 0.8f);
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Seven frames reach 0.4375 s, still short of the 0.5 s clip; the eighth reaches the end.
        for (var frame = 1; frame < 8; frame++)
        {
            _f.Frames(1);
            Assert.True(source.IsPlaying);
            Assert.Equal(frame * Step, source.Time);
        }

        _f.Frames(1); // 0.5 s: the clip's end
        Assert.False(source.IsPlaying);
        // A sound that has ended reports position 0, not the clip's length.
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, _f.World.Audio.PlayingCount);

        var heard = Assert.Single(_f.Recording.Events);
        // Start and stop are world times; the tuple comparison is exact because 0 and 0.5 carry no
        // rounding.
        Assert.Equal(("Collect", 0d, 0.5d, 0.8f, false), (heard.ClipName, heard.StartTime, heard.StopTime!.Value, heard.StartVolume, heard.Loop));
        Assert.Same(source, heard.Source);
    }

    [Fact]
    public void ALoopWrapsItsPositionAndPlaysOnUntilStopped()
    {
        // 0.3 s is no whole number of frames, so the wrap must carry the part of the frame past the end.
        var source = _f.Source("music", new AudioClip("Theme", 0.3f), loop: true);
        source.Play();

        _f.Frames(12); // 0.75 s: twice round and 0.15 s into the third
        Assert.True(source.IsPlaying);
        // Two laps take 0.6 s, which leaves 0.15 s of the 0.75 s.
        Assert.Equal(0.15f, source.Time, 4);

        _f.Frames(8); // 1.25 s
        // Four laps take 1.2 s, which leaves 0.05 s. Dropping the overshoot at each wrap would
        // make this value drift.
        Assert.Equal(0.05f, source.Time, 4);
        // Wrapping belongs to the same sound, so its event stays open until Stop.
        Assert.Null(_f.Recording.Events[0].StopTime);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(20 * Step, _f.Recording.Events[0].StopTime);
    }

    [Fact]
    public void ASoundStartedInsideAFrameIsStampedWithThatFrameAndCountsFromTheNext()
    {
        var player = _f.World.CreateObject("player").AddComponent<PlaysOnFrame>();
        player.Source = _f.Source("gem", _collect);
        player.OnFrameNumber = 3;

        _f.Frames(3);
        // The sound began during the third frame, and that frame must not be counted as time
        // played.
        Assert.Equal(0f, player.Source.Time);
        _f.Frames(8);

        var heard = Assert.Single(_f.Recording.Events);
        Assert.Equal(3 * Step, heard.StartTime);
        // Eight further frames cover the 0.5 s clip, so the stop falls at 0.1875 + 0.5 = 0.6875 s.
        Assert.Equal(3 * Step + 0.5, heard.StopTime);
        Assert.False(player.Source.IsPlaying);
    }

    [Fact]
    public void TwoSourcesPlayOneClipAtOnceAndStopApart()
    {
        var first = _f.Source("first", _collect, loop: true);
        var second = _f.Source("second", _collect);
        first.Play();
        _f.Frames(2);
        second.Play();
        _f.Frames(2);

        Assert.True(first.IsPlaying && second.IsPlaying);
        // The position belongs to the source and not to the shared clip: four frames for the
        // first, two for the second.
        Assert.Equal((4 * Step, 2 * Step), (first.Time, second.Time));
        Assert.Equal(2, _f.Recording.PlayingCount);

        second.Stop();
        _f.Frames(1);
        Assert.True(first.IsPlaying);
        Assert.Equal(1, _f.Recording.PlayingCount);
        Assert.Null(_f.Recording.Events[0].StopTime);
        // Stop was called before the fifth frame ran, so the stamp is still 4 * Step.
        Assert.Equal(4 * Step, _f.Recording.Events[1].StopTime);
    }

    [Fact]
    public void MasterVolumeMultipliesEverySourceAtOnceAndIsClamped()
    {
        var music = _f.Source("music", _collect, volume: 0.8f, loop: true);
        var click = _f.Source("click", _collect, volume: 0.5f, loop: true);
        music.Play();
        click.Play();

        _f.World.Audio.MasterVolume = 0.5f;
        // 0.8 * 0.5 = 0.4 and 0.5 * 0.5 = 0.25; sounds already playing change without another
        // Play.
        Assert.Equal([0.4f, 0.25f], _f.Recording.Events.Select(e => e.Volume));
        Assert.Equal(0.4f, music.EffectiveVolume);

        _f.World.Audio.MasterVolume = 0f; // the settings' sound switch turned off
        var late = _f.Source("late", _collect, volume: 1f);
        // Started at master volume 0, this sound must still take up its own volume of 1 once the
        // master rises.
        late.Play();
        Assert.All(_f.Recording.Events, e => Assert.Equal(0f, e.Volume));

        _f.World.Audio.MasterVolume = 7f;
        // 7 is clamped to 1, which brings back each source's own volume; NaN below becomes 0.
        Assert.Equal(1f, _f.World.Audio.MasterVolume);
        Assert.Equal([0.8f, 0.5f, 1f], _f.Recording.Events.Select(e => e.Volume));
        _f.World.Audio.MasterVolume = float.NaN;
        Assert.Equal(0f, _f.World.Audio.MasterVolume);

        music.Volume = 3f;
        Assert.Equal(1f, music.Volume);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void ASourceWhoseObjectIsSwitchedOffOrDestroyedFallsSilent(string how)
    {
        var parent = _f.World.CreateObject("manager");
        // The source sits on a child so that the parent case can silence it without touching its
        // own object.
        var obj = _f.World.CreateObject("pool source", parent.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = _collect;
        source.Loop = true;
        source.Play();
        _f.Frames(2);

        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable": source.Enabled = false; break;
            default: _f.World.Destroy(obj); break;
        }

        // Destroy takes effect only at the end of a frame, so one frame has to run before the
        // checks.
        _f.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _f.World.Audio.PlayingCount);
        Assert.NotNull(_f.Recording.Events[0].StopTime);

        // Switched back on, it stays quiet until asked to play again.
        if (how != "destroy")
        {
            // All three switches are turned on, so the same lines undo whichever one the case
            // turned off.
            obj.SetActive(true);
            parent.SetActive(true);
            source.Enabled = true;
            _f.Frames(1);
            Assert.False(source.IsPlaying);
            // A second event here would mean the sound had restarted by itself.
            Assert.Single(_f.Recording.Events);
        }
    }

    [Fact]
    public void PlayRestartsPauseHoldsAndASwitchedOffSourceWillNotPlay()
    {
        var source = _f.Source("gem", _collect);
        source.Play();
        _f.Frames(4);
        source.Pause();
        _f.Frames(10);
        // Ten paused frames add nothing: the position stays at 4 * Step, or 0.25 s.
        Assert.Equal((false, true, 4 * Step), (source.IsPlaying, source.IsPaused, source.Time));

        source.UnPause();
        _f.Frames(2);
        Assert.Equal(6 * Step, source.Time);

        source.Play(); // from the beginning, as a new sound
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, _f.Recording.Events.Count);
        // The replaced sound is closed at world time, 4 + 10 + 2 = 16 frames, although only 6 of
        // them were played.
        Assert.Equal(16 * Step, _f.Recording.Events[0].StopTime);

        // Play on an inactive object is refused with a log line rather than an exception.
        source.SceneObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(_f.Log.Contains("cannot play"));
    }

    [Fact]
    public void PlayOnCreateStartsASourceBuiltWithItOn()
    {
        AudioSource? source = null;
        // Build holds the hooks back until the builder returns, so Clip and PlayOnCreate are set
        // before the source is created.
        _f.World.Build(() =>
        {
            source = _f.World.CreateObject("jingle").AddComponent<AudioSource>();
            source.Clip = _collect;
            source.PlayOnCreate = true;
        });
        var quiet = _f.Source("quiet", _collect);

        Assert.True(source!.IsPlaying);
        Assert.False(quiet.IsPlaying);
    }

    /// <summary>
    /// Calls Play from inside the frame loop, which a test body cannot do between frames. Source
    /// must be set before the chosen frame arrives.
    /// </summary>
    private sealed class PlaysOnFrame : Component
    {
        public AudioSource Source { get; set; } = null!;

        public long OnFrameNumber { get; set; }

        protected override void OnFrame()
        {
            // Equality, not "at least", makes it play on that one frame only; a later match would
            // restart the sound.
            if (World.Time.FrameCount == OnFrameNumber)
            {
                Source.Play();
            }
        }
    }
}
