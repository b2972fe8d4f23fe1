/*
 * Checks how PlayerMover turns the player, hops and steps to the next tile. Each test lays out a
 * small PlayerBoard, asks for a move by key or by calling the mover, and lets frames run. A move
 * is a turn with a hop, followed by a step only if something to stand on is found ahead; isMoving
 * is true during the step alone, so tests that need the middle of a step wait for that flag.
 * Settle or a fixed time then brings the player to rest before position and facing are compared.
 */
using System.Numerics;
using Engine.Input;
using Tilefall.player;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Player;

[Collection(GameCollection.Name)]
public sealed class MoverTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// A yaw of -90 has quaternion Y = sin(-45°) = -0.707, and 270 has sin(135°) = +0.707, though
    /// both face the same way. Only a start yaw of 0 gives the negative one.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(90f, 1f)]
    [InlineData(180f, 1f)]
    public void MoveLeftTargetsMinus90FacingYawZeroAnd270OtherwiseAndEndsFacingMinusX(float startYaw, float ySign)
    {
        using var board = new PlayerBoard(["S"]);
        board.Player.Transform.LocalEulerAngles = new Vector3(0f, startYaw, 0f);

        board.Mover.MoveLeft();
        board.Host.Seconds(0.2f);

        // −90 and 270 are one rotation; the quaternion's sign tells which target the turn was given.
        Assert.Equal(ySign * MathF.Sqrt(0.5f), board.Player.Transform.LocalRotation.Y, Tolerance);
        AssertClose(-Vector3.UnitX, board.Facing);
    }

    [Theory]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    public void EachDirectionTurnsThenStepsOntoTheNeighboursCentre(Key key, float dx, float dz)
    {
        using var board = new PlayerBoard([".G.", "GSG", ".G."]);
        var start = board.Position;

        board.Host.Input.Press(key);
        board.Host.Step();
        board.Host.Input.Release(key);
        board.Host.Seconds(0.2f);
        // The turn is over by now and the step has begun, which shows that the two run in
        // sequence.
        Assert.True(board.Mover.isMoving);
        board.Settle();

        AssertClose(new Vector3(dx, 0f, dz), board.Facing);
        // Compared exactly, unlike the facing: the step must end on the tile's centre with no
        // rounding left over.
        Assert.Equal(start + new Vector3(dx, 0f, dz), board.Position);
        Assert.Equal(board.Position, board.State.Playerpos);
        Assert.Equal(1, board.Animator.PlayCount);
    }

    [Fact]
    public void AStepFromSlightlyOffCentreEndsExactlyOnTheNeighboursCentreAtTheMoversOwnHeight()
    {
        // X and Z come from the tile and Y from the player: (0.02, 0.05, -0.02) ends at (1, 0.05,
        // 0), so small offsets do not add up over many steps.
        using var board = new PlayerBoard(["SG"], playerOffset: new Vector3(0.02f, 0.05f, -0.02f));

        board.Tap(Key.Right);

        Assert.Equal(new Vector3(1f, 0.05f, 0f), board.Position);
        Assert.Equal(new Vector3(1f, 0.05f, 0f), board.State.Playerpos);
        Assert.False(board.Mover.isMoving);
    }

    [Fact]
    public void AHitObjectWithoutATileNameStillTakesTheStepButToExactlyOneCellOn()
    {
        using var board = new PlayerBoard(["S"], playerOffset: new Vector3(0.02f, 0f, 0.02f));
        var rock = board.World.CreateObject("Rock");
        rock.Layer = TileLayout.TileLayer;
        // The rock stands 0.2 off the row. The expected end is the player's own 0.02 plus one
        // cell, with Z unchanged, so the rock's position plays no part in it.
        rock.Transform.Position = new Vector3(1f, 0f, 0.2f);
        rock.AddComponent<Engine.Physics.BoxCollider>().Size = TileLayout.TileBoxSize;

        board.Tap(Key.Right);

        AssertClose(new Vector3(1.02f, 0f, 0.02f), board.Position);
    }

    [Fact]
    public void ATurnDuringAStepHappensButItsStepIsDropped()
    {
        // There is a gem tile above the one stepped onto, at (1, 0, 1), so a second step would be
        // possible and its absence means it was dropped.
        using var board = new PlayerBoard(["SG.", ".GG"]);

        board.Mover.MoveRight();
        Assert.True(board.Host.StepUntil(() => board.Mover.isMoving, 30));
        board.Host.Step();
        board.Mover.MoveUp();
        board.Host.Seconds(0.2f);
        Assert.True(board.Mover.isMoving, "the first step should still be running when the second turn ends");
        board.Settle();
        // Extra time in which a step that was merely postponed would show itself.
        board.Host.Seconds(0.5f);

        Assert.Equal(new Vector3(1f, 0f, 0f), board.Position);
        AssertClose(Vector3.UnitZ, board.Facing);
        Assert.Equal(2, board.Animator.PlayCount);
    }

    [Fact]
    public void NoStepIntoAHoleOrOverTheEdgeButTheTurnAndTheHopStillHappen()
    {
        using var board = new PlayerBoard(["S.G"]);

        board.Mover.MoveRight();
        // The flag is gathered on every frame, since a look at the end alone would miss a step
        // that had begun and finished.
        var everMoved = false;
        for (var i = 0; i < 40; i++)
        {
            board.Host.Step();
            everMoved |= board.Mover.isMoving;
        }

        board.Mover.MoveDown();
        board.Host.Seconds(0.5f);

        Assert.False(everMoved);
        Assert.Equal(Vector3.Zero, board.Position);
        AssertClose(-Vector3.UnitZ, board.Facing);
        Assert.Equal(2, board.Animator.PlayCount);
    }

    [Fact]
    public void TheTileJustLeftStartsFallingAndCanNeverBeSteppedOnAgain()
    {
        using var board = new PlayerBoard(["SGG"]);
        var start = PlayerBoard.FallingPart(board.TileAt(0, 0));

        board.Mover.MoveRight();
        Assert.True(board.Host.StepUntil(() => !start.GetComponent<Engine.Physics.BoxCollider>()!.Enabled, 40));
        Assert.True(board.Mover.isMoving, "the tile should go while the step is still under way");
        board.Settle();
        // The tile to the left is gone, so this tap can only turn the player, who must stay at x =
        // 1.
        board.Tap(Key.Left);

        Assert.Equal(new Vector3(1f, 0f, 0f), board.Position);
        Assert.True(start.Transform.Position.Y < 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterAModelSwapTheNewModelHops(bool toldOfTheChange)
    {
        using var board = new PlayerBoard(["SG"]);
        var old = board.Animator;
        board.World.Destroy(old.SceneObject);
        var model = board.World.CreateObject("Model2", board.Player.Transform);
        var hop = new Engine.Animation.AnimationClip("TakeMove", false, new Engine.Animation.AnimationTrack(string.Empty, Engine.Animation.TrackProperty.Position, new Engine.Animation.Keyframe(0f, Vector3.Zero)));
        var animator = model.AddComponent<Engine.Animation.Animator>().AddState(hop);
        // Without the call the mover has to find the new animator by itself; both ways must end
        // with the same Ani.
        if (toldOfTheChange)
        {
            board.Mover.ChangeModeAni();
        }

        board.Host.Step(2);
        board.Tap(Key.Right);

        Assert.Equal(new Vector3(1f, 0f, 0f), board.Position);
        Assert.Equal(1, animator.PlayCount);
        Assert.Equal(0, old.PlayCount);
        Assert.Same(animator, board.Mover.Ani);
    }

    [Fact]
    public void WithoutAModelTheStepStillHappens()
    {
        using var board = new PlayerBoard(["SG"]);
        board.World.DestroyImmediate(board.Animator.SceneObject);

        board.Tap(Key.Right);

        Assert.Equal(new Vector3(1f, 0f, 0f), board.Position);
        // The position alone would not show that a missing animator had been reported as an error
        // on the way.
        Assert.DoesNotContain(board.World.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// For values that come out of rotations, where rounding rules out exact equality. A NaN fails
    /// too, because no comparison with it is true.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
