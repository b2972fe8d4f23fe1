using Tilefall.Bench;

namespace Tilefall.Tests.Bench;

public sealed class EngineLoopBenchTests
{
    [Fact]
    public void TheSteadyFrameLoopAllocatesNothing()
    {
        var result = EngineLoopBench.Measure(300);
        Assert.Equal(EngineLoopBench.Components, result.FrameHooks);
        Assert.Equal(EngineLoopBench.Routines, result.RunningRoutines);
        Assert.Equal(EngineLoopBench.Tweens, result.RunningTweens);
        Assert.Equal(0, result.TotalBytes);
        Assert.Equal(0, result.Collections);
    }
}
