using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class FixedStepClockTests
{
    // A wait written in seconds is a whole number of frames: never one short (1/60 does not add up exactly in
    // floats) and never one too many for a time that is a whole number of steps.
    [Theory]
    [InlineData(1f / 60f, 1.5f, 90)]
    [InlineData(1f / 60f, 0.2f, 12)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.001f, 1)]
    [InlineData(1f / 60f, 0f, 0)]
    [InlineData(1f / 60f, -1f, 0)]
    [InlineData(0.1f, 0.25f, 3)]
    public void FramesForCoverTheTimeAndNoMore(float step, float seconds, int frames)
    {
        var clock = new FixedStepClock(step);
        Assert.Equal(frames, clock.FramesFor(seconds));
        Assert.Equal(step, clock.NextFrame());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AStepThatIsNoTimeIsRefused(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(step));
}
