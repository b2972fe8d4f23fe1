/*
 * Drives the tweens of a World frame by frame with a fixed step and checks where objects stand,
 * when callbacks run and when tweens end. Tests create tweens through _world.Tweens, advance time
 * with Frames and then read the transform, the tween's state or the captured log. Most durations
 * are chosen so that a frame count falls on a simple share of the way. Rotations are compared
 * through AngleBetween or against Placed, because one facing has many angles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class TweenServiceTests
{
    /// <summary>
    /// Sixty frames make one second, so a tween of 0.5 s ends on its 30th frame.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so worlds, their tweens and
    /// their logs are not shared.
    /// </summary>
    private readonly World _world = new(Log.Captured());

    /// <summary>
    /// From 350 to 10 the difference of −340 becomes +20, so half way is 360, which is yaw 0. From
    /// 0 to 750 the two whole turns drop out, leaving 30, with 15 half way.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)] // +20 through 0, not −340
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, -90f, -45f)] // a quarter turn to the left
    [InlineData(0f, 270f, -45f)] // the same facing, so the same short way
    [InlineData(90f, 0f, 45f)]
    [InlineData(0f, 720f + 30f, 15f)] // whole turns are dropped
    public void ShortestRotationTakesTheShortWayAndEndsExactlyOnTheTarget(float fromYaw, float toYaw, float midYaw)
    {
        var mover = _world.CreateObject("mover").Transform;
        mover.LocalEulerAngles = new Vector3(0f, fromYaw, 0f);
        // Linear makes half the time half the angle. The default ease would already be at three
        // quarters.
        var tween = _world.Tweens.RotateLocal(mover, new Vector3(0f, toYaw, 0f), 1f).SetEase(Ease.Linear);

        Frames(30);
        // Comparing the difference to 0 lets −45 match a reading of 315, and a hair below 360
        // match 0.
        Assert.Equal(0f, AngleBetween(midYaw, mover.LocalEulerAngles.Y), 2);

        Frames(30);
        Assert.True(tween.IsComplete);

        // Exactly what setting the angles gives: a turn to yaw 0 leaves y exactly 0, which the mover tests.
        Assert.Equal(Placed(new Vector3(0f, toYaw, 0f)), mover.LocalRotation);
    }

    [Fact]
    public void FullRotationTurnsEveryDegreeAskedFor()
    {
        var wheel = _world.CreateObject("wheel").Transform;
        var tween = _world.Tweens.RotateLocal(wheel, new Vector3(0f, 720f, 0f), 1f, RotateMode.Full).SetEase(Ease.Linear);

        // The final yaw of 720 looks the same as 0, so the turning is summed frame by frame. At
        // 12° a frame each step is far below 180°, beyond which AngleBetween would report the
        // other direction.
        var turned = 0f;
        var last = 0f;
        for (var frame = 1; frame <= 60; frame++)
        {
            _world.RunFrame(Step);
            var yaw = wheel.LocalEulerAngles.Y;
            turned += AngleBetween(last, yaw);
            last = yaw;
            if (frame == 15)
            {
                Assert.Equal(180f, yaw, 2); // a quarter of the way is half a turn
            }
        }

        Assert.Equal(720f, turned, 1);
        Assert.True(tween.IsComplete);
        Assert.Equal(Placed(new Vector3(0f, 720f, 0f)), wheel.LocalRotation);
    }

    /// <summary>
    /// The target is −2580, which is 300 − 2880. The shortest way from 300 is therefore no turn at
    /// all, while the full one is eight turns backwards.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Shortest, 0f)]
    [InlineData(RotateMode.Full, -2880f)]
    public void APrizeWheelComesToRestOnItsSectorWhateverItsAngleBefore(RotateMode mode, float expectedTurn)
    {
        // At 300° a draw of sector 1 asks for −60 − 2520, which is 300° again.
        var wheel = _world.CreateObject("wheel").Transform;
        wheel.LocalEulerAngles = new Vector3(0f, 0f, 300f);
        // Counted so that the case without any visible turn still has to run its 8 s, or 480
        // frames, and complete once.
        var done = 0;
        _world.Tweens.RotateLocal(wheel, new Vector3(0f, 0f, -60f - 2520f), 8f, mode).OnComplete(() => done++);

        var turned = 0f;
        var last = 300f;
        for (var frame = 0; frame < 480; frame++)
        {
            _world.RunFrame(Step);
            turned += AngleBetween(last, wheel.LocalEulerAngles.Z);
            last = wheel.LocalEulerAngles.Z;
        }

        Assert.Equal(1, done);
        Assert.Equal(300f, wheel.LocalEulerAngles.Z, 2);
        // Compared to whole degrees because rounding adds up over 480 differences.
        Assert.Equal(expectedTurn, turned, 0);
    }

    [Fact]
    public void AHeightDropMovesOnlyTheHeight()
    {
        var tile = _world.CreateObject("tile").Transform;
        tile.Position = new Vector3(3f, 0f, 7f);
        var tween = _world.Tweens.MoveY(tile, -100f, 2f).SetEase(Ease.Linear);

        Frames(60);
        Assert.Equal(-50f, tile.Position.Y, 3);
        // Taking Y from the tile itself makes this an exact check that X and Z have not changed.
        Assert.Equal(new Vector3(3f, 0f, 7f) with { Y = tile.Position.Y }, tile.Position);

        // Sideways motion by someone else is kept: the tween owns the height alone.
        tile.Position = tile.Position with { X = 5f };
        // The tween must write the height into the position as it now is. Writing back a position
        // remembered from the start would reset X to 3.
        Frames(60);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(5f, -100f, 7f), tile.Position);
    }

    [Fact]
    public void AHeightDropUnderAParentLeavesLocalXAndZBitForBit()
    {
        var root = _world.CreateObject("tile root").Transform;
        root.Position = new Vector3(2.1f, 0.5f, -3.3f);
        var part = _world.CreateObject("falling part", root).Transform;
        part.LocalPosition = new Vector3(0.1f, 0.02f, 0.3f);
        _world.Tweens.MoveY(part, -100f, 2f);

        Frames(120);
        // Exact equality rules out a detour of X and Z through world space and back, which could
        // change their last bits.
        Assert.Equal(0.1f, part.LocalPosition.X);
        Assert.Equal(0.3f, part.LocalPosition.Z);
        // The target is a world height: under a parent at 0.5 the local height ends near −100.5.
        Assert.Equal(-100f, part.Position.Y, 4);
        Assert.Equal(0.5f, root.Position.Y);
    }

    [Fact]
    public void WorldAndLocalMovesStartWhereTheObjectStandsAndEndOnTheTarget()
    {
        var parent = _world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        // With the parent moved and turned, local and world coordinates differ, so a tween that
        // confused them would miss its points.
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var coin = _world.CreateObject("coin", parent).Transform;
        coin.LocalPosition = new Vector3(1f, 1f, 1f);
        var icon = _world.CreateObject("icon").Transform;
        icon.LocalPosition = new Vector3(1f, 2f, 3f);
        var start = coin.Position;

        var world = _world.Tweens.Move(coin, new Vector3(-4f, 5f, 6f), 1f).SetEase(Ease.Linear);
        var local = _world.Tweens.MoveLocal(icon, new Vector3(3f, 2f, 1f), 0.5f);

        Frames(30);
        // The small tolerance allows for rounding, as the world position is worked out through the
        // parent's rotation.
        Assert.True(Vector3.Distance(Vector3.Lerp(start, new Vector3(-4f, 5f, 6f), 0.5f), coin.Position) < 1e-4f);
        Assert.True(local.IsComplete);
        Assert.Equal(new Vector3(3f, 2f, 1f), icon.LocalPosition);

        Frames(30);
        Assert.True(world.IsComplete);
        Assert.True(Vector3.Distance(new Vector3(-4f, 5f, 6f), coin.Position) < 1e-4f);
    }

    [Fact]
    public void TwoTweensOnOnePositionBothRunAndTheLaterOneWritesLast()
    {
        var mover = _world.CreateObject("mover").Transform;
        var doneFirst = 0;
        var first = _world.Tweens.MoveLocal(mover, new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(() => doneFirst++);
        var second = _world.Tweens.MoveLocal(mover, new Vector3(-10f, 0f, 0f), 1f).SetEase(Ease.Linear);

        Frames(15);
        // After 15 frames the first tween is half way at 5 and the second a quarter of the way at
        // −2.5. The later one's value stands.
        Assert.Equal(-2.5f, mover.LocalPosition.X, 4);
        Frames(15);
        Assert.Equal(1, doneFirst);
        Assert.True(first.IsComplete);
        Assert.True(second.IsActive);
        Frames(30);
        Assert.Equal(-10f, mover.LocalPosition.X);
    }

    /// <summary>
    /// The last frame is the duration times 60, so 0.05 s gives 3. Zero and negative durations
    /// still take one frame, so their callbacks run in a pass and not inside the creating call.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.05f, 3)]
    [InlineData(0.2f, 12)]
    [InlineData(0.5f, 30)]
    [InlineData(2f, 120)]
    public void AValueTweenEndsOnItsLastFrameWithTheExactEndValueThenCompletesOnce(float duration, int lastFrame)
    {
        var updates = new List<(long Frame, float Value)>();
        // Keeping the number of updates seen so far shows that the final update comes before the
        // completion.
        var completions = new List<(long Frame, int UpdatesBefore)>();
        var tween = _world.Tweens.Float(50f, 100f, duration, v => updates.Add((_world.Time.FrameCount, v)))
            .SetEase(Ease.Linear)
            .OnComplete(() => completions.Add((_world.Time.FrameCount, updates.Count)));

        Frames(lastFrame - 1);
        Assert.Empty(completions);
        Assert.True(tween.IsActive);
        // The five extra frames would reveal a second completion or an update after the end.
        Frames(lastFrame + 5);

        // A single entry: completed on the last frame, with one update per frame already made.
        Assert.Equal([(lastFrame, lastFrame)], completions);
        Assert.Equal(lastFrame, updates.Count);
        Assert.Equal((lastFrame, 100f), updates[^1]);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Elapsed is held at the duration even when the last step passes it.
        Assert.Equal(tween.Duration, tween.Elapsed);
        Assert.Equal(0, _world.Tweens.Count);

        // Every value on the way is the linear one for its frame.
        for (var i = 0; i < updates.Count - 1; i++)
        {
            // For 0.05 s the first update is 50 + 50/3, about 66.67. The final value was checked
            // exactly above, and leaving it out also keeps a duration of 0 from being divided by,
            // since such a tween has one update.
            Assert.Equal(50f + (50f * (i + 1) * Step / duration), updates[i].Value, 3);
        }
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        var value = 0f;
        var tween = _world.Tweens.Float(0f, 100f, 1f, v => value = v);

        Frames(30);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Half way through, OutQuad stands at 1 − 0.5² = 0.75, hence 75 of 100.
        Assert.Equal(75f, value, 3);
    }

    [Fact]
    public void ATweenMadeDuringAFrameFirstMovesOnTheNextOne()
    {
        // One made by a frame hook (before the pass) and one made by a callback inside the pass: both are timed
        // from the frame they were made in, like a routine's timed wait, so both end at frame 1 + 30.
        var log = new List<string>();
        var spawner = _world.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Spawn = () => _world.Tweens.Float(0f, 1f, 0.5f, _ => log.Add("hook update " + _world.Time.FrameCount))
            .OnComplete(() => log.Add("hook done " + _world.Time.FrameCount));
        Tween? inner = null;
        // The outer delay of 0 completes in the pass of frame 1, so the inner one is created while
        // that pass is running.
        _world.Tweens.Delay(0f, () => inner = _world.Tweens.Delay(0.5f, () => log.Add("inner done " + _world.Time.FrameCount)));

        _world.RunFrame(Step);
        // Neither new tween may move in frame 1, and both still show an elapsed time of 0.
        Assert.Empty(log);
        Assert.Equal(0f, spawner.Made!.Elapsed);
        Assert.Equal(0f, inner!.Elapsed);

        Frames(30);
        Assert.Equal("hook update 2", log[0]);
        // Thirty frames after frame 1 is frame 31. There the value gets its last update before its
        // completion, and the inner delay, created later, follows.
        Assert.Equal(["hook update 31", "hook done 31", "inner done 31"], log[^3..]);
    }

    public static TheoryData<string> TargetKinds() => ["rotation", "move of a child", "height", "bound value", "bound delay"];

    [Theory]
    [MemberData(nameof(TargetKinds))]
    public void TweensDieSilentlyWithTheirTarget(string kind)
    {
        var screen = _world.CreateObject("screen");
        // The coin is a child of the screen, so destroying the screen takes it along and ends
        // tweens aimed at either.
        var coin = _world.CreateObject("coin", screen.Transform);
        var calls = 0;
        var tween = kind switch
        {
            "rotation" => _world.Tweens.RotateLocal(screen.Transform, new Vector3(0f, 0f, 90f), 1f),
            "move of a child" => _world.Tweens.Move(coin.Transform, new Vector3(5f, 0f, 0f), 1f),
            "height" => _world.Tweens.MoveY(coin.Transform, -100f, 1f),
            "bound value" => _world.Tweens.Float(screen, 0f, 1f, 1f, _ => calls++),
            _ => _world.Tweens.Delay(1f, () => calls++, coin),
        };
        // Adding 100 makes a wrongly run completion stand out from updates, which add 1.
        tween.OnComplete(() => calls += 100);
        // A tween bound to no object serves as the control: it has to finish normally although the
        // others die.
        var free = _world.Tweens.Float(0f, 1f, 1f, _ => { });

        Frames(10);
        var updatesBefore = calls;
        _world.Destroy(screen);
        Assert.True(tween.IsActive); // destruction lands at the end of the frame
        Frames(60);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);

        // A bound value still moves in the frame of the request (the object goes at its end), then nothing: no
        // further update and never the completion callback.
        Assert.Equal(kind == "bound value" ? updatesBefore + 1 : 0, calls);
        Assert.True(free.IsComplete);
        Assert.Empty(_world.Log.Lines);
        // Neither dead nor finished tweens may remain in the service.
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void ATweenOnAnObjectAlreadyDestroyedNeverRuns()
    {
        var gone = _world.CreateObject("gone");
        _world.DestroyImmediate(gone);
        var called = false;
        // With a duration of 0 a running tween would update and complete on the first frame, so
        // two frames are enough to show that it does not.
        var tween = _world.Tweens.Float(gone, 0f, 1f, 0f, _ => called = true).OnComplete(() => called = true);

        Frames(2);
        Assert.False(tween.IsActive);
        Assert.False(called);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndEndsOnlyItsOwnTween()
    {
        // Throws on its first update, so it must end there: neither complete nor be called again.
        var thrower = _world.Tweens.Float(0f, 1f, 0.5f, v => throw new InvalidOperationException("update broke"))
            .OnComplete(() => Assert.Fail("a tween that threw must not complete"));
        var badEnd = _world.Tweens.Delay(0.1f, () => throw new InvalidOperationException("completion broke"));
        var later = 0f;
        var done = 0;
        var good = _world.Tweens.Float(0f, 1f, 0.5f, v => later = v).OnComplete(() => done++);

        Frames(40);

        Assert.False(thrower.IsActive);
        Assert.False(thrower.IsComplete);
        // The tween counts as complete although its callback threw, since the time had already run
        // out.
        Assert.True(badEnd.IsComplete);
        Assert.True(good.IsComplete);
        // This tween was made after the two that throw, and it still reaches its end value and
        // completes once.
        Assert.Equal((1f, 1), (later, done));
        var errors = _world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Two errors in 40 frames: a tween that throws on updating is reported once, not on each
        // frame.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("update broke", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("completion broke", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete, float expectedX, int expectedCompletions)
    {
        var mover = _world.CreateObject("mover").Transform;
        var completions = 0;
        var tween = _world.Tweens.MoveLocal(mover, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Frames(30);

        tween.Kill(complete);
        // The second call must do nothing. With complete set, it would otherwise run the
        // completion callback again.
        tween.Kill(complete);
        Frames(60);

        // Thirty of 60 frames bring the linear move to 5, where a plain kill leaves it. Completing
        // puts it at 10 and runs the callback once.
        Assert.Equal(expectedX, mover.LocalPosition.X, 4);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void KillAllEndsTheTweensOfOneObjectOnly()
    {
        var a = _world.CreateObject("a");
        var b = _world.CreateObject("b");
        var onA1 = _world.Tweens.MoveLocal(a.Transform, Vector3.One, 1f);
        // Tied to the object as a bound value rather than through its transform; KillAll has to
        // find both kinds and returns how many it ended.
        var onA2 = _world.Tweens.Float(a, 0f, 1f, 1f, _ => { });
        var onB = _world.Tweens.MoveLocal(b.Transform, Vector3.One, 1f);

        Assert.Equal(2, _world.Tweens.KillAll(a));
        Assert.False(onA1.IsActive || onA2.IsActive);
        Assert.True(onB.IsActive);
    }

    [Fact]
    public void ThePassAllocatesNothingInTheSteadyState()
    {
        var obj = _world.CreateObject("obj");
        var sink = 0f;
        Action<float> update = v => sink = v;
        // The durations of 100 s keep these tweens running throughout, so the measured passes
        // cover rotation, movement, height and value updates.
        _world.Tweens.RotateLocal(obj.Transform, new Vector3(0f, 180f, 0f), 100f);
        _world.Tweens.RotateLocal(obj.Transform, new Vector3(0f, 900f, 0f), 100f, RotateMode.Full);
        _world.Tweens.MoveY(_world.CreateObject("child", obj.Transform).Transform, -100f, 100f);
        _world.Tweens.Move(obj.Transform, Vector3.One, 100f).SetEase(Ease.InOutBack);
        _world.Tweens.Float(0f, 1f, 100f, update).SetEase(Ease.OutSine);
        // Ends after 30 frames, so it finishes inside the 60 measured passes.
        var ending = _world.Tweens.Delay(0.5f, () => sink++, obj);
        // Two frames first, so that one-time costs of the first passes are not measured.
        Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // Calls the tween pass directly, so what the rest of a frame may allocate does not
            // count.
            _world.Tweens.Advance();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ending.IsComplete); // finishing and compacting are part of what was measured
    }

    /// <summary>
    /// Creates a tween from a component's frame hook, which runs before the tween pass of the same
    /// frame.
    /// </summary>
    private sealed class Spawner : Component
    {
        public Func<Tween>? Spawn { get; set; }

        public Tween? Made { get; private set; }

        /// <summary>
        /// Once a tween is made the assignment is skipped, so later frames do not spawn more. While
        /// Spawn is null, Made stays null.
        /// </summary>
        protected override void OnFrame() => Made ??= Spawn?.Invoke();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _world.RunFrame(Step);
        }
    }

    /// <summary>
    /// Sets the angles on a fresh object and reads the rotation back. The expected value thus goes
    /// through the same conversion and rounding as a direct assignment, which is what lets the
    /// tests compare quaternions exactly.
    /// </summary>
    private Quaternion Placed(Vector3 eulerDegrees)
    {
        var reference = _world.CreateObject("reference").Transform;
        reference.LocalEulerAngles = eulerDegrees;
        return reference.LocalRotation;
    }

    // Signed shortest difference from a to b in degrees, in [−180, 180).
    private static float AngleBetween(float a, float b) => ((((b - a) % 360f) + 540f) % 360f) - 180f;
}
