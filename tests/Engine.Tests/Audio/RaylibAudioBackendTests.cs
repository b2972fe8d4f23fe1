using Engine.Audio;
using Engine.Desktop;
using Engine.Diagnostics;

namespace Engine.Tests.Audio;

/// <summary>
/// The real backend on the machine at hand. CI has no sound card (at most ALSA's null device), so this checks
/// the one thing that matters there: with or without a device, nothing crashes and the game's clock goes on.
/// </summary>
public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly AudioFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void WithoutASoundCardOrWithOnePlayingAndClosingNeverCrashes()
    {
        SoundFiles.Wav(_f.File("Audio/Click.wav"), 8000, 1, 16, 800);
        using var backend = new RaylibAudioBackend(_f.Log);
        var opened = backend.Open();
        _f.World.Audio.Backend = backend;

        var clip = _f.World.Audio.LoadClip("Audio/Click")!;
        var one = _f.Source("one", clip, loop: true);
        var two = _f.Source("two", clip);
        one.Play();
        two.Play();
        _f.World.Audio.MasterVolume = 0.5f;
        _f.Frames(4);

        Assert.Equal(opened, clip.BackendHandle is not null);
        if (!opened)
        {
            Assert.True(_f.Log.Contains("no sound device", LogLevel.Info));
        }

        // The clock is the engine's own, so the one-shot ends on time whether or not anything was heard.
        Assert.True(one.IsPlaying);
        Assert.False(two.IsPlaying);

        one.Stop();
        backend.Close();
        Assert.False(backend.IsOpen);
        one.Play(); // after closing, a voice is silently refused
        _f.Frames(1);
        Assert.True(one.IsPlaying);
    }

    [Fact]
    public void ALongClipStreamsFromItsFileAndTwoSourcesCanPlayItAtOnce()
    {
        var seconds = (int)RaylibAudioBackend.StreamFromSeconds + 2;
        SoundFiles.Wav(_f.File("Audio/Music.wav"), 8000, 1, 16, 8000 * seconds);
        using var backend = new RaylibAudioBackend(_f.Log);
        var opened = backend.Open();
        _f.World.Audio.Backend = backend;

        var clip = _f.World.Audio.LoadClip("Audio/Music")!;
        var first = _f.Source("first", clip, loop: true);
        var second = _f.Source("second", clip, loop: true);
        first.Play();
        second.Play();
        _f.Frames(8);
        first.Pause();
        _f.Frames(2);
        first.UnPause();
        first.Volume = 0.3f;
        second.Stop();
        _f.Frames(2);

        Assert.Equal(opened, clip.BackendHandle is not null);
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level == LogLevel.Error);

        backend.Close();
        Assert.False(backend.IsOpen);
    }
}
