using Engine.Scenes;

namespace Engine.Routines;

/// <summary>A running stepped routine, owned by the component that started it.</summary>
public sealed class Routine
{
    // Nested routines are a stack: the top one runs, the ones below wait for it to end.
    private readonly Stack<IEnumerator<Wait>> _stack = new();

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The component the routine belongs to.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has run to its end, was stopped, or lost its owner.</summary>
    public bool IsDone { get; private set; }

    internal Wait Current { get; set; }

    internal long WaitFrame { get; set; }

    internal double ResumeAt { get; set; }

    // An end-of-frame wait yielded while the end-of-frame pass runs belongs to the next frame's pass.
    internal bool EndOfFrameYieldedInPass { get; set; }

    internal bool EndOfFrameWaitsForNext(long frame) => EndOfFrameYieldedInPass && WaitFrame == frame;

    /// <summary>Ends the routine; it never resumes again.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        while (_stack.Count > 0)
        {
            var e = _stack.Pop();
            try
            {
                e.Dispose();
            }
            catch (Exception ex)
            {
                Owner.World.Log.Error($"Routine of {Owner} failed while stopping", ex);
            }
        }
    }

    internal bool HasFrames => _stack.Count > 0;

    internal IEnumerator<Wait> Top => _stack.Peek();

    internal void Push(IEnumerator<Wait> nested) => _stack.Push(nested);

    internal void PopFinished()
    {
        var e = _stack.Pop();
        e.Dispose();
    }

    internal void MarkDone() => IsDone = true;
}
