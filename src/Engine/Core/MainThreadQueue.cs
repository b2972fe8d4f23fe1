using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Hands work from other threads to the main thread. Any thread may post; the frame loop runs what was
/// posted before the frame began, once a frame, in the order posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Number of actions waiting.</summary>
    public int Count => _queue.Count;

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs the actions queued so far; an action that throws is logged and the rest still run.
    /// Actions posted while this runs wait for the next frame.</summary>
    internal void RunPending(Log log)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                log.Error("A queued main-thread action failed", ex);
            }
        }
    }
}
