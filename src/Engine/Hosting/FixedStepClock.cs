namespace Engine.Hosting;

/// <summary>A frame clock on which every frame covers the same step, whatever the wall clock says.</summary>
public sealed class FixedStepClock : IFrameClock
{
    /// <summary>A clock of <paramref name="step"/> seconds a frame.</summary>
    public FixedStepClock(float step = 1f / 60f)
    {
        if (!(step > 0f) || float.IsInfinity(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "a frame step is a positive number of seconds");
        }

        Step = step;
    }

    /// <summary>Seconds each frame covers.</summary>
    public float Step { get; }

    /// <summary>Whole frames that cover at least <paramref name="seconds"/> (never fewer than one for a positive time).</summary>
    public int FramesFor(float seconds) => seconds <= 0f ? 0 : Math.Max(1, (int)MathF.Ceiling((seconds / Step) - 1e-3f));

    /// <inheritdoc/>
    public float NextFrame() => Step;
}
