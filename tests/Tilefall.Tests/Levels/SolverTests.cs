using Tilefall.levels;

namespace Tilefall.Tests.Levels;

public sealed class SolverTests
{
    // Plays the moves the way the game does: each step onto a standing neighbour, the tile left behind gone.
    private static void AssertPlaysThrough(string[] rows, IReadOnlyList<LevelMove> moves)
    {
        var standing = new HashSet<(int, int)>();
        (int Row, int Column) at = (-1, -1);
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < rows[i].Length; j++)
            {
                if (rows[i][j] is '0' or '1')
                {
                    standing.Add((i, j));
                }

                if (rows[i][j] == '1')
                {
                    at = (i, j);
                }
            }
        }

        foreach (var move in moves)
        {
            standing.Remove(at);
            var (di, dj) = LevelSolver.Delta(move);
            at = (at.Row + di, at.Column + dj);
            Assert.Contains(at, standing);
        }

        standing.Remove(at);
        Assert.Empty(standing);
    }

    [Theory]
    [InlineData(true, "1000")]
    [InlineData(false, "0100")]
    [InlineData(true, "000", "010", "000")]
    [InlineData(false, "010", "000", "000")]
    [InlineData(true, "10", "00")]
    [InlineData(false, "000", " 1 ")]
    [InlineData(false, "10", "  ", "00")]
    [InlineData(true, "1")]
    [InlineData(true, "100", "00")]
    [InlineData(true, "1  ", "0  ", "000", "0 0", "000")]
    [InlineData(false, "1000", "0000", "0000", "000 ")]
    public void FindsAPathOverEveryTileOrNoneWhereThereIsNone(bool solvable, params string[] rows)
    {
        var solution = new LevelSolver(rows).Solve();

        Assert.Equal(solvable, solution.Solved);
        Assert.False(solution.GaveUp);
        if (solvable)
        {
            AssertPlaysThrough(rows, solution.Moves);
        }
        else
        {
            Assert.NotNull(solution.Failure);
        }
    }

    [Theory]
    [InlineData("the board has no start tile", "000")]
    [InlineData("the board has 2 start tiles", "1001")]
    public void NeedsExactlyOneStartTile(string failure, params string[] rows)
    {
        var solution = new LevelSolver(rows).Solve();

        Assert.False(solution.Solved);
        Assert.StartsWith(failure, solution.Failure);
    }

    [Fact]
    public void MovesUpGoToTheNextRowOfTheFile()
    {
        var solution = new LevelSolver(["100", "00"]).Solve();

        Assert.Equal([LevelMove.Up, LevelMove.Right, LevelMove.Down, LevelMove.Right], solution.Moves);
    }

    [Theory]
    // Right first walks into the corner and strands the top row: the one wrong turn of the board.
    [InlineData(1, "100", "00")]
    [InlineData(0, "1000")]
    [InlineData(0, "000", "010", "000")]
    public void CountsTheWrongTurnsThatLoseTheLevel(int traps, params string[] rows)
    {
        var solver = new LevelSolver(rows);

        Assert.Equal(traps, solver.CountTraps(solver.Solve()));
    }

    [Fact]
    public void TwoSpursOnALargeBoardAreSeenAsLostBeforeAnyStep()
    {
        // Colours balance and every tile is reachable, but each spur at the top can only be the path's end.
        var rows = Enumerable.Repeat(new string('0', 8), 10).ToArray();
        rows[0] = "1" + new string('0', 7);
        rows = [.. rows, "0      0"];
        var solution = new LevelSolver(rows).Solve();

        Assert.False(solution.Solved);
        Assert.Equal(0, solution.Nodes);
    }
}
