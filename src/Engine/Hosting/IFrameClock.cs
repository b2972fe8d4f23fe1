namespace Engine.Hosting;

/// <summary>
/// Where a host gets each frame's time. The window plays on the real clock; a test hands the same host a
/// <see cref="FixedStepClock"/>, so that its frames cover a known time and "a second" is a count of frames,
/// however fast or slow the machine draws them.
/// </summary>
public interface IFrameClock
{
    /// <summary>Seconds the frame about to run covers. The world clamps it (<see cref="Core.FrameTime.MaxDeltaTime"/>).</summary>
    float NextFrame();
}
