using Tilefall.Cli;
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

/// <summary>Generated boards from a level's size to the largest the reader takes, as verify measures them.</summary>
public sealed class LargeBoardTests
{
    [Theory]
    [InlineData(50, 1)]
    [InlineData(50, 2)]
    [InlineData(120, 3)]
    [InlineData(250, 4)]
    [InlineData(500, 5)]
    [InlineData(1000, 6)]
    [InlineData(2000, 7)]
    [InlineData(4096, 8)]
    public void VerifyNeverCallsAGeneratedBoardUnsolvable(int tiles, int seed)
    {
        var rows = LevelGenerator.GenerateBoard(tiles, seed);
        var text = "{\"level\":[" + string.Join(",", rows.Select(r => "\"" + r + "\"")) + "]}";

        var check = LevelCheck.Run("Level1.json", text, LevelsCommand.VerifyWorkLimit, LevelsCommand.VerifyBoardWork);

        Assert.Equal(tiles, check.Tiles);
        Assert.True(LevelFile.CheckRows(rows, out var reason), reason);
        Assert.NotNull(check.Solution);
        // Every generated board has a way through, the one it was cut along: the solver finds one or says it
        // could not tell, never that there is none.
        Assert.True(check.Solution.Solved || check.Solution.GaveUp, check.Solution.Failure);
        if (check.Solution.Solved)
        {
            Assert.Equal(tiles, check.Solution.Path.Distinct().Count());
        }
    }
}
