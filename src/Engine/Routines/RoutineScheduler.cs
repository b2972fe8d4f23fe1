using Engine.Core;
using Engine.Scenes;

namespace Engine.Routines;

/// <summary>
/// Resumes the world's stepped routines: those waiting on time, the next frame or a condition once a
/// frame after the frame hooks, and those waiting for the end of the frame after drawing.
/// </summary>
public sealed class RoutineScheduler
{
    private const double TimeEpsilon = 1e-6;
    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private bool _inEndOfFramePass;

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    /// <summary>Number of routines that have not ended.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _routines.Count; i++)
            {
                if (!_routines[i].IsDone)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Routine cannot be started: {owner} is inactive or destroyed");
            routine.Stop();
            return routine;
        }

        _routines.Add(routine);

        // The first segment runs now, inside the caller.
        Advance(routine);
        return routine;
    }

    internal void StopAllOf(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].Stop();
            }
        }
    }

    internal void StopAllOnObject(SceneObject obj)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner.SceneObject == obj)
            {
                _routines[i].Stop();
            }
        }
    }

    /// <summary>The pass after the frame hooks: time, next-frame and condition waits.</summary>
    internal void ResumeFramePass()
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.Time;

        // Routines started during this pass are appended and have waited in this frame, so none resumes twice.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.WaitFrame >= frame)
            {
                continue;
            }

            var wait = r.Current;
            var ready = wait.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + TimeEpsilon >= r.ResumeAt,
                WaitKind.Until => Check(r, wait.Condition!),
                WaitKind.Routine => wait.OtherRoutine!.IsDone,
                _ => false,
            };

            if (ready)
            {
                Advance(r);
            }
        }

        Compact();
    }

    /// <summary>The pass after drawing: routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFramePass()
    {
        _inEndOfFramePass = true;
        var frame = _world.Time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Current.Kind == WaitKind.EndOfFrame && r.WaitFrame <= frame && !r.EndOfFrameWaitsForNext(frame))
            {
                Advance(r);
            }
        }

        _inEndOfFramePass = false;
        Compact();
    }

    private bool Check(Routine r, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Routine of {r.Owner} failed in its wait condition", ex);
            r.Stop();
            return false;
        }
    }

    // Runs the routine up to its next wait. Nested routines run their first segment at once, and a nested
    // routine that ends hands control straight back to the one that waited for it.
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                return;
            }

            bool moved;
            try
            {
                moved = r.Top.MoveNext();
            }
            catch (Exception ex)
            {
                _world.Log.Error($"Routine of {r.Owner} failed", ex);
                r.Stop();
                return;
            }

            if (r.IsDone)
            {
                // The routine stopped itself (or its owner went away) inside its own segment.
                return;
            }

            if (!moved)
            {
                r.PopFinished();
                if (!r.HasFrames)
                {
                    r.MarkDone();
                    return;
                }

                continue;
            }

            var wait = r.Top.Current;
            if (wait.Kind == WaitKind.Nested)
            {
                r.Push(wait.NestedRoutine!);
                continue;
            }

            if (wait.Kind == WaitKind.Routine && wait.OtherRoutine!.IsDone)
            {
                continue;
            }

            r.Current = wait;
            r.WaitFrame = _world.Time.FrameCount;
            r.ResumeAt = _world.Time.Time + wait.SecondsValue;
            r.EndOfFrameYieldedInPass = _inEndOfFramePass;
            return;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (!r.IsDone)
            {
                _routines[write++] = r;
            }
        }

        if (write < _routines.Count)
        {
            _routines.RemoveRange(write, _routines.Count - write);
        }
    }
}
