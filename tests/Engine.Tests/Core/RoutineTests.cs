/*
 * Checks when the segments of a routine run, measured in frames stepped by a headless host. xUnit
 * builds a new instance for each test, and the constructor steps once, so a routine started
 * straight from a test body begins at FrameCount 1. Steps is the usual subject: it writes the
 * frame number to _trace on either side of one wait, and the test steps the host and compares the
 * list. Endless routines count ticks instead, and the exception test also searches the captured
 * log.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class RoutineTests
{
    private readonly World _world = new(Log.Captured());
    private readonly HeadlessHost _host;
    private readonly Owner _owner;
    private readonly List<string> _trace = [];

    public RoutineTests()
    {
        _host = new HeadlessHost(_world);
        _owner = _world.CreateObject("owner").AddComponent<Owner>();
        _owner.Trace = _trace;
        _host.Step(); // frame 1: the owner has started
    }

    /// <summary>
    /// An iterator body does not run when it is called, only when it is advanced, so the "first"
    /// entry shows when the routine was first advanced and not when Steps was called.
    /// </summary>
    private IEnumerator<Wait> Steps(Wait wait, string name)
    {
        _trace.Add($"{name}:first@{_world.Time.FrameCount}");
        yield return wait;
        _trace.Add($"{name}:after@{_world.Time.FrameCount}");
    }

    [Fact]
    public void TheFirstSegmentRunsAtOnce()
    {
        _owner.StartRoutine(Steps(Wait.NextFrame, "r"));
        Assert.Equal(["r:first@1"], _trace);
    }

    public static TheoryData<string, int> Waits => new()
    {
        // wait, frame it resumes in when started outside a frame after frame 1 (fixed step 1/60 s)
        { "next", 2 },
        { "seconds0", 2 },
        { "seconds0.5", 31 },
        { "until3", 4 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesInTheRightFrame(string kind, int resumeFrame)
    {
        // Half a second is 30 steps of 1/60 s, so a routine started in frame 1 resumes in frame 1
        // + 30 = 31. Zero seconds still gives up the current frame and resumes in 2. "until3"
        // takes the default arm, whose condition first holds in frame 4.
        var wait = kind switch
        {
            "next" => Wait.NextFrame,
            "seconds0" => Wait.Seconds(0f),
            "seconds0.5" => Wait.Seconds(0.5f),
            _ => Wait.Until(() => _world.Time.FrameCount >= 4),
        };
        var routine = _owner.StartRoutine(Steps(wait, "r"));
        _host.Step(40);
        Assert.Equal(["r:first@1", $"r:after@{resumeFrame}"], _trace);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void EndOfFrameResumesAfterTheFrameHooksAndDrawingOfTheSameFrame()
    {
        _owner.OnFrameAction = () =>
        {
            // Step(3) runs frames 2 to 4, so the routine starts once, in the middle of frame 3.
            // Its first segment runs inside StartRoutine, ahead of this hook's own "frame@3"
            // entry; the rest follows that entry but comes before frame 4.
            if (_world.Time.FrameCount == 3)
            {
                _owner.StartRoutine(Steps(Wait.EndOfFrame, "eof"));
            }

            _trace.Add($"frame@{_world.Time.FrameCount}");
        };
        _host.Step(3);
        Assert.Equal(["frame@2", "eof:first@3", "frame@3", "eof:after@3", "frame@4"], _trace);
    }

    [Fact]
    public void NestedRoutinesRunTheirFirstSegmentAtOnceAndHandBackWhenDone()
    {
        IEnumerator<Wait> Outer()
        {
            _trace.Add("outer:1");
            // The inner routine finishes in frame 2 and the outer one goes on in that same frame:
            // handing back costs no extra frame.
            yield return Wait.Run(Steps(Wait.NextFrame, "inner"));
            _trace.Add($"outer:2@{_world.Time.FrameCount}");
        }

        _owner.StartRoutine(Outer());
        Assert.Equal(["outer:1", "inner:first@1"], _trace);
        _host.Step();
        Assert.Equal(["outer:1", "inner:first@1", "inner:after@2", "outer:2@2"], _trace);
    }

    [Fact]
    public void WaitingForAnotherRoutine()
    {
        var other = _owner.StartRoutine(Steps(Wait.Seconds(0.1f), "other"));
        IEnumerator<Wait> Waiter()
        {
            // The value StartRoutine returned is itself yielded as the wait. 0.1 s is 6 steps, so
            // the other routine ends in frame 7 and the waiter resumes in that frame, not in the
            // next.
            yield return other;
            _trace.Add($"waiter@{_world.Time.FrameCount}");
        }

        _owner.StartRoutine(Waiter());
        _host.Step(10);
        Assert.Equal(["other:first@1", "other:after@7", "waiter@7"], _trace);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    [InlineData("stop")]
    public void RoutinesEndWithTheirComponent(string how)
    {
        var parent = _world.CreateObject("parent");
        var obj = _world.CreateObject("child", parent.Transform);
        var owner = obj.AddComponent<Owner>();
        var ticks = 0;
        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        var routine = owner.StartRoutine(Forever());
        _host.Step(3);
        // One tick inside StartRoutine and one in each of the three frames.
        Assert.Equal(4, ticks);
        switch (how)
        {
            case "destroy": _world.Destroy(obj); break;
            case "deactivate": obj.SetActive(false); break;
            // The child's own flag stays on here; an inactive ancestor is enough to end the
            // routine.
            case "deactivate-parent": parent.SetActive(false); break;
            default: owner.StopAllRoutines(); break;
        }

        _host.Step(3);
        Assert.True(routine.IsDone);

        // A destroy asked for outside a frame happens at the end of the next one, so the routine runs once more.
        Assert.Equal(how == "destroy" ? 5 : 4, ticks);
        if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Switching the object back on does not bring the routine back.
            obj.SetActive(true);
            parent.SetActive(true);
            _host.Step(2);
            Assert.Equal(4, ticks);
        }
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutinesRunning()
    {
        var ticks = 0;
        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        _owner.StartRoutine(Forever());
        _owner.Enabled = false;
        _host.Step(2);
        // One tick at the start and one in each of two frames with the component disabled. Only
        // the object's active state ends routines, not Enabled.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void AnExceptionEndsTheRoutineIsLoggedAndOthersGoOn()
    {
        IEnumerator<Wait> Bad()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("routine broke");
        }

        var bad = _owner.StartRoutine(Bad());
        // Resumes after 3 steps, in frame 4, two frames after the other routine has thrown in
        // frame 2.
        var good = _owner.StartRoutine(Steps(Wait.Seconds(0.05f), "good"));
        _host.Step(5);
        Assert.True(bad.IsDone);
        Assert.Contains("good:after@4", _trace);
        Assert.True(_world.Log.Contains("routine broke", LogLevel.Error));
        // The log entry has to name the component's type and its object, so that a failure can be
        // traced to its owner.
        Assert.True(_world.Log.Contains("Owner on 'owner'", LogLevel.Error));
    }

    public sealed class Owner : Component
    {
        public List<string> Trace = [];
        public Action? OnFrameAction;

        protected override void OnFrame() => OnFrameAction?.Invoke();
    }
}
