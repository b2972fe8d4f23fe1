/*
 * Checks the sound manager across scene changes, where the first one must outlive later copies,
 * and at the times when no manager exists, where requests through the static SoundEvents must do
 * nothing. Both tests step a GameWorld through simulated seconds and judge by the recorded audio
 * events and the log.
 */
using Engine.Diagnostics;
using Tilefall.sound;
using Tilefall.Tests.Support;
using static Tilefall.Tests.Sound.SoundBoard;

namespace Tilefall.Tests.Sound;

/// <summary>
/// SoundManager.Instance and SoundEvents are static, and xUnit runs the tests of one collection one
/// after another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SoundManagerLifeTests
{
    [Fact]
    public void AManagerInANewSceneRemovesItselfAtOnceAndTheMusicGoesOnUnbroken()
    {
        using var game = new GameWorld();
        // The builder runs again at each load, so the second load and the reload each bring a
        // rival manager.
        game.World.Scenes.Register("Level", _ => Add(game));
        game.World.Scenes.LoadSceneNow("Level");
        var first = SoundManager.Instance!;
        Assert.Equal(nameof(SoundManager), first.SceneObject.Name);
        Assert.Same(game.World.Survivors, first.SceneObject.Scene);
        game.Host.Seconds(3f);

        game.World.Scenes.LoadSceneNow("Level");
        game.Host.Seconds(3f);
        game.World.Scenes.ReloadActiveScene();
        game.Host.Seconds(1f);

        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(["11", "22", "22"], game.Log.Lines.Where(l => l.Text is "11" or "22").Select(l => l.Text));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Same(first, Assert.Single(game.World.FindObjectsOfType<SoundManager>()));

        // One unbroken play of the track, at full volume; a shot is heard once, not once per copy.
        var music = Assert.Single(Recording(game).Events);
        // 3 + 3 + 1 = 7 seconds have passed and the clip lasts 5, so a track played only once
        // would have ended.
        Assert.True(music.IsPlaying);
        Assert.Equal(MusicVolume, music.Volume);
        SoundEvents.PlaySingleShotSounds("Click");
        game.Host.Step(2);
        Assert.Single(EventsOf(game, "Click"));
    }

    [Fact]
    public void RequestsWithNoManagerOrAfterItIsGoneDoNothing()
    {
        using var game = new GameWorld();
        SoundEvents.PlaySingleShotSounds("Click");
        SoundEvents.PlaySingleShotSounds("Click", 0.5f, 2f, () => Assert.Fail("no one plays it"));
        SoundEvents.PlayLoopSounds("BGMUSIC1");
        SoundEvents.StopLoopSounds();
        game.Host.Seconds(1f);
        Assert.Empty(Recording(game).Events);

        var manager = Add(game);
        game.Host.Seconds(1f);
        game.World.DestroyImmediate(manager.SceneObject);
        // Drops what the living manager recorded, so the last check sees only events from after
        // its destruction.
        Recording(game).Clear();

        SoundEvents.PlaySingleShotSounds("Click");
        SoundEvents.PlayLoopSounds("Calm");
        SoundEvents.StopLoopSounds();
        game.Host.Seconds(3f);
        Assert.Empty(Recording(game).Events);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
