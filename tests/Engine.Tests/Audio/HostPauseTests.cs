/*
 * Checks PauseAll and ResumeAll on three sources: one playing, one the game paused itself, and one
 * stopped during the hold; only the first may sound again.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The host's hold on every sound while the window is in the background.</summary>
public sealed class HostPauseTests : IDisposable
{
    private readonly AudioFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void PausingAllHoldsWhatPlaysAndResumingLeavesTheGamesOwnPausesAlone()
    {
        // Five seconds far outlast the seven frames run here, so no clip ends by itself.
        var music = _f.Source("music", new AudioClip("Theme", 5f), loop: true);
        var held = _f.Source("held", new AudioClip("Held", 5f));
        var stopped = _f.Source("stopped", new AudioClip("Stopped", 5f));
        music.Play();
        held.Play();
        stopped.Play();
        _f.Frames(2);
        // Paused before PauseAll, so ResumeAll has to tell this pause from its own.
        held.Pause();

        _f.World.Audio.PauseAll();
        _f.Frames(4);
        Assert.True(music.IsPaused);
        var at = music.Time;

        // Stopped while the window was away: it stays stopped.
        stopped.Stop();
        _f.World.Audio.ResumeAll();
        _f.Frames(1);

        Assert.True(music.IsPlaying);
        // At most one frame may be added; the four held frames must not be caught up.
        Assert.InRange(music.Time, at, at + AudioFixture.Step + 1e-4f);
        Assert.True(held.IsPaused);
        Assert.False(stopped.IsPlaying);
        Assert.Contains(_f.Recording.Events, e => e.ClipName == "Theme" && e.IsPlaying && !e.IsPaused);
    }
}
