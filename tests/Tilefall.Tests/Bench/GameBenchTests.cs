using Tilefall.Bench;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Bench;

[Collection(GameCollection.Name)]
public sealed class GameBenchTests
{
    [Fact]
    public void SteadyFramesOfAutoplayOnTheLargestLevelAllocateNothing()
    {
        var result = GameBench.Measure(reloads: 1);

        Assert.Null(result.Failure);
        Assert.True(result.Tiles >= 50, $"Level{result.Level} has only {result.Tiles} tiles");
        Assert.Equal(result.Tiles - 1, result.Moves);

        // Most frames of a level are steps, turns and falls under way; only their beginnings and ends may allocate.
        Assert.True(result.SteadyFrames > result.Frames / 2, $"only {result.SteadyFrames} steady frames of {result.Frames}");
        Assert.Equal(0, result.SteadyBytes);
    }
}
