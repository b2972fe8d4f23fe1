using Tilefall.Cli;
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

/// <summary>Generated boards from a level's size to the largest the reader takes, as verify measures them.</summary>
public sealed class LargeBoardTests
{
    // Exact: every count is settled within verify's limits (the work is counted, not timed, so this holds on
    // any machine); the others may come back with bounds, never with a wrong verdict.
    [Theory]
    [InlineData(50, 1, true)]
    [InlineData(50, 2, true)]
    [InlineData(120, 3, true)]
    [InlineData(250, 4, false)]
    [InlineData(500, 5, false)]
    [InlineData(1000, 6, false)]
    [InlineData(2000, 7, false)]
    [InlineData(4096, 8, true)]
    [InlineData(4096, 11, true)]
    public void VerifyNeverCallsAGeneratedBoardUnsolvable(int tiles, int seed, bool exact)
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

        if (exact)
        {
            Assert.True(check is { Ok: true, Measure.Exact: true }, "the counts came back as bounds");
        }
    }
}
