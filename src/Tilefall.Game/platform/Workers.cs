namespace Tilefall.platform;

/// <summary>
/// Work the game hands to pool threads (a level's check, a solver's search, the ad SDK's answers), whose results
/// come back to the main thread through the world's queue. Each is kept until it ends, so a host that steps the
/// game frame by frame can let them finish before the next frame: a count of frames then means the same on a
/// loaded machine as on an idle one.
/// </summary>
internal static class Workers
{
    private static readonly Lock Gate = new();
    private static readonly List<Task> Running = [];

    /// <summary>Runs <paramref name="work"/> on a pool thread and keeps it until it ends.</summary>
    public static Task Run(Action work, CancellationToken cancel = default) => Keep(Task.Run(work, cancel));

    /// <summary>Runs <paramref name="work"/> on a pool thread and keeps it until it ends.</summary>
    public static Task<T> Run<T>(Func<T> work) => Keep(Task.Run(work));

    /// <summary>
    /// Waits until every piece of work started so far has ended (work it starts in turn included); false if some
    /// was still running after <paramref name="patience"/>. A failed piece counts as ended: its owner reports it.
    /// </summary>
    public static bool WaitIdle(TimeSpan patience)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            // Called before every frame of a test, so the usual case (nothing running) allocates nothing.
            Task[] running;
            lock (Gate)
            {
                Running.RemoveAll(t => t.IsCompleted);
                if (Running.Count == 0)
                {
                    return true;
                }

                running = [.. Running];
            }

            var left = patience - System.Diagnostics.Stopwatch.GetElapsedTime(started);
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            // WaitAll would throw for a faulted piece; waiting on a continuation of all of them does not.
            Task.WhenAll(running).ContinueWith(_ => { }, TaskScheduler.Default).Wait(left);
        }
    }

    private static T Keep<T>(T task)
        where T : Task
    {
        lock (Gate)
        {
            Running.RemoveAll(t => t.IsCompleted);
            Running.Add(task);
        }

        return task;
    }
}
