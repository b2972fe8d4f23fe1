using Tilefall.Bench;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Bench;

// Collections are counted for the whole process: other tests allocating on their threads meanwhile would trigger one.
[Collection(GameCollection.Name)]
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
