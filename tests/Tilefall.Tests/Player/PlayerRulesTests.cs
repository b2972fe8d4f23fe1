/*
 * Checks what follows from the player's moves: gems collected, the level completed, and input that
 * must be ignored. The tests hold or tap keys on a PlayerBoard and then read the stored totals,
 * the analytics list, the recorded sounds and the scene objects. Completion is a timed chain that
 * starts at the last gem, with the effect 30 frames later and the level event 120 frames after
 * that, so the frame counts in the tests depend on 60 frames a second. Counters and listeners are
 * set up before the first key, as the chain runs by itself once started.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Player;

/// <summary>
/// GameEvents and AnalyticsService are static and shared by every board, so these tests must not
/// overlap with others that use them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlayerRulesTests
{
    [Fact]
    public void TheEighthGemCompletesTheLevelAtOnceThenTheEffectAfterHalfASecondThenTheEventTwoSecondsLater()
    {
        using var board = new PlayerBoard(["SGGGGGGGG"]);
        var completions = 0;
        GameEvents.OnLevelComplete += () => completions++;
        Assert.Equal(8, board.State.GemToCollect);

        // Held, not tapped: the player walks the whole row on one press, with 600 frames (ten
        // seconds) as the limit for eight steps.
        board.Host.Input.Press(Key.Right);
        Assert.True(board.Host.StepUntil(() => board.State.CurrentGemCollected == 8, 600));
        board.Host.Input.Release(Key.Right);
        var picked = board.Frame;

        Assert.Equal(1, board.World.Store.GetInt("Level"));
        Assert.Equal(["Level1"], AnalyticsService.Sent);
        Assert.True(board.Rules.endanim);
        Assert.Equal(8, board.Sounds.Count(s => s.Name == "Collect"));
        // Both are fetched now, while the player is still on the last tile; the shadow is the
        // first child the board gives the player.
        var shadow = board.Player.Transform.GetChild(0).SceneObject;
        var lastTile = PlayerBoard.FallingPart(board.TileAt(8, 0)).GetComponent<BoxCollider>()!;

        // One frame short of half a second, to pin the delay from below; the single step after it
        // pins it from above.
        board.Host.Step(29);
        Assert.True(shadow.ActiveSelf);
        Assert.Null(board.World.Find("CompleteEffect"));
        Assert.DoesNotContain(board.Sounds, s => s.Name == "Win");

        board.Host.Step();
        Assert.False(shadow.ActiveSelf);
        var effect = board.World.Find("CompleteEffect");
        Assert.NotNull(effect);
        // The effect stands where the player was, at x = 8, although the player has been moved to
        // (20, 20, 20) by the same frame.
        Assert.True(Vector3.Distance(new Vector3(8f, 0f, 0f), effect.Transform.Position) < 0.01f);
        Assert.Equal([("Win", picked + 30)], board.Sounds.Where(s => s.Name == "Win"));
        Assert.Equal(new Vector3(20f, 20f, 20f), board.Position);
        Assert.False(lastTile.Enabled, "the last tile falls once the player is taken off it");

        // The same bracket for the two seconds: 119 frames with nothing, then the event and the
        // AdsCount entry on the 120th.
        board.Host.Step(119);
        Assert.Equal(0, completions);
        Assert.False(board.World.Store.HasKey("AdsCount"));

        board.Host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(1, board.World.Store.GetInt("AdsCount"));

        board.Host.Seconds(3f);
        Assert.Equal(1, completions);
        Assert.Equal(1, board.World.Store.GetInt("Level"));
    }

    [Fact]
    public void AGemBeyondTheCountedTotalDoesNotCountTheLevelTwice()
    {
        using var board = new PlayerBoard(["SGG"]);
        var completions = 0;
        GameEvents.OnLevelComplete += () => completions++;

        // As a gem made after the count was taken would leave it.
        board.State.GemToCollect = 1;
        board.Host.Input.Press(Key.Right);
        Assert.True(board.Host.StepUntil(() => board.State.CurrentGemCollected == 1, 60));
        // 29 frames is the last moment before the effect takes the player off the board, after
        // which the second gem could not be reached.
        Assert.True(board.Host.StepUntil(() => board.State.CurrentGemCollected == 2, 29), "the second gem should be reached within the half second");
        board.Host.Input.Release(Key.Right);
        // Covers the whole chain of 2.5 seconds, so a second completion would have shown up by
        // now.
        board.Host.Seconds(3f);

        Assert.Equal(2, board.World.Store.GetInt("Gems"));
        Assert.Equal(1, board.World.Store.GetInt("Level"));
        Assert.Equal(["Level1"], AnalyticsService.Sent);
        Assert.Equal(1, completions);
        Assert.Equal(1, board.World.Store.GetInt("AdsCount"));
    }

    [Fact]
    public void EveryPickUpHidesTheGemSpawnsTheBurstAndAddsToTheStoredGemTotal()
    {
        // Three gems and two taps, so the level stays unfinished and Level must remain 0.
        using var board = new PlayerBoard(["SGGG"]);
        board.World.Store.SetInt("Gems", 5);

        board.Tap(Key.Right);
        board.Tap(Key.Right);

        // 5 stored beforehand plus 2 picked up; a total that started from zero would give 2.
        Assert.Equal(7, board.World.Store.GetInt("Gems"));
        Assert.Equal(2, board.State.CurrentGemCollected);
        Assert.Equal(0, board.World.Store.GetInt("Level"));
        Assert.Empty(AnalyticsService.Sent);
        Assert.Equal(2, board.Sounds.Count(s => s.Name == "Collect"));
        foreach (var x in new[] { 1, 2 })
        {
            var gem = PlayerBoard.FallingPart(board.TileAt(x, 0)).Transform.GetChild(0).SceneObject;
            Assert.False(gem.ActiveSelf);
            Assert.False(gem.GetComponent<BoxCollider>()!.Enabled);
        }

        var bursts = board.World.Scenes.ActiveScene.Roots.Where(r => r.Name == "GemBurst").ToList();
        Assert.Equal(2, bursts.Count);
        // A dot product above 0.9999 means the two rotations differ by less than about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(-90f, 0f, 0f), bursts[0].Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void BothAxesHeldAskForNothing()
    {
        using var board = new PlayerBoard(["SG", "GG"]);
        // Both keys go down before the next frame, so there is no frame with one axis alone. There
        // is a tile above, so Up winning would move the player.
        board.Host.Input.Press(Key.Left);
        board.Host.Input.Press(Key.Up);

        for (var i = 0; i < 60; i++)
        {
            board.Host.Step();
            // A turn would appear as a tween in the frame it starts, even if the player ended up
            // facing as before.
            Assert.Equal(0, board.World.Tweens.Count);
        }

        Assert.Equal(Vector3.Zero, board.Position);
        Assert.Equal(Quaternion.Identity, board.Player.Transform.LocalRotation);
    }

    [Fact]
    public void WhileAStepRunsTheAxesAreIgnoredAndTheEndSpinWaits()
    {
        using var board = new PlayerBoard(["SGG", ".GG"]);
        board.Rules.endanim = true;
        board.Host.Step();
        // The end spin is 400 degrees a second, so one frame gives 400 / 60 = 6.67 degrees.
        Assert.Equal(400f / 60f, board.Player.Transform.LocalEulerAngles.Y, 0.01f);

        board.Mover.MoveRight();
        Assert.True(board.Host.StepUntil(() => board.Mover.isMoving, 30));
        var facing = board.Player.Transform.LocalRotation;
        // A tile lies above the next one, so Up is a move that could be made if the axes were read
        // during the step.
        board.Host.Input.Press(Key.Up);
        while (board.Mover.isMoving)
        {
            board.Host.Step();
            Assert.Equal(facing, board.Player.Transform.LocalRotation);
        }

        board.Host.Step();
        Assert.NotEqual(facing, board.Player.Transform.LocalRotation);
    }

    [Fact]
    public void ANeverMovingPlayerTurnsButStaysOnItsTile()
    {
        using var board = new PlayerBoard(["SG"]);
        board.Mover.dontmove = true;
        board.Host.Input.Press(Key.Right);

        for (var i = 0; i < 90; i++)
        {
            board.Host.Step();
            Assert.False(board.Mover.isMoving);
        }

        // A held key asks for a new turn every idle frame; the last of them ends the turn once the key is let go.
        board.Host.Input.Release(Key.Right);
        board.Host.Seconds(0.25f);
        Assert.Equal(Vector3.Zero, board.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, board.Facing) < 1e-4f);
        // The start tile falls only when the player leaves it, so an enabled collider confirms
        // that no step took place.
        Assert.True(PlayerBoard.FallingPart(board.TileAt(0, 0)).GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void TheMoverRegistersThePlayerAndItsRestingPlaceWithTheGameState()
    {
        using var board = new PlayerBoard(["SG"]);

        Assert.Same(board.Player.Transform, board.State.Players);
        Assert.Equal(Vector3.Zero, board.State.Playerpos);
        Assert.Same(board.Animator, board.Mover.Ani);
    }
}
