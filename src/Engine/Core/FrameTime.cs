namespace Engine.Core;

/// <summary>The clock of one world: frame time, total time and the frame counter.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the world started, summed from the frame times.</summary>
    public double Time { get; private set; }

    /// <summary>Total time as a float, for game code that works in floats.</summary>
    public float TimeF => (float)Time;

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Upper bound for one frame's time, so a stall (a debugger, a dragged window) never becomes one huge step.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    internal void Advance(float seconds)
    {
        if (!(seconds >= 0f))
        {
            seconds = 0f;
        }

        DeltaTime = Math.Min(seconds, MaxDeltaTime);
        Time += DeltaTime;
        FrameCount++;
    }
}
