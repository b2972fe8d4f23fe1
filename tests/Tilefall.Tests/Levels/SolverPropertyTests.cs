using CsCheck;
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

/// <summary>The solver's measure of random small boards against the plain exhaustive count.</summary>
public sealed class SolverPropertyTests
{
    // Up to 5 × 6 with about one hole in five and the start on any tile: small enough to count every path,
    // large enough for rooms joined at one tile, dead ends and boards with no way through.
    private static readonly Gen<string[]> _boards =
        from rows in Gen.Int[1, 5]
        from columns in Gen.Int[1, 6]
        from holes in Gen.Bool.Array[rows * columns]
        from odds in Gen.Int[0, 4].Array[rows * columns]
        from pick in Gen.Int[0, 1000]
        select Board(rows, columns, holes, odds, pick);

    private static string[] Board(int rows, int columns, bool[] holes, int[] odds, int pick)
    {
        var cells = new char[rows][];
        var tiles = new List<(int, int)>();
        for (var i = 0; i < rows; i++)
        {
            cells[i] = new char[columns];
            for (var j = 0; j < columns; j++)
            {
                var hole = holes[(i * columns) + j] && odds[(i * columns) + j] == 0;
                cells[i][j] = hole ? ' ' : '0';
                if (!hole)
                {
                    tiles.Add((i, j));
                }
            }
        }

        if (tiles.Count == 0)
        {
            cells[0][0] = '0';
            tiles.Add((0, 0));
        }

        var (r, c) = tiles[pick % tiles.Count];
        cells[r][c] = '1';
        return [.. cells.Select(row => new string(row))];
    }

    [Fact]
    public void MeasuresAgreeWithTheExhaustiveCountOnRandomSmallBoards()
    {
        _boards.Sample(rows =>
        {
            var serial = new LevelSolver(rows).Measure();
            // Every step its own stretch (side by side needs a budget): the turns must add up to the same.
            var stretching = new LevelSolver(rows) { ParallelTurnsFrom = 1 };
            var stretched = stretching.Measure(stretching.Solve(), LevelSolver.DefaultWorkLimit, LevelMeasure.DefaultSolutionCap, 1L << 40);
            var (count, complete) = Exhaustive.CountPaths(rows, [Exhaustive.Start(rows)], LevelMeasure.DefaultSolutionCap, long.MaxValue);
            Assert.True(complete);
            var board = string.Join("|", rows);
            Assert.True(serial.Exact, board);
            Assert.Equal(count > 0, serial.Solution.Solved);
            Assert.Equal(Math.Min(count, LevelMeasure.DefaultSolutionCap), serial.Solutions);
            if (!serial.Solution.Solved)
            {
                return;
            }

            var (first, turns, _) = Exhaustive.Measure(rows, serial.Solution.Path, LevelMeasure.DefaultSolutionCap, long.MaxValue)!.Value;
            Assert.True((first, turns) == (serial.LosingFirstMoves, serial.LosingTurns), $"{board}: exhaustive {first} losing first moves and {turns} losing turns, measured {serial.LosingFirstMoves} and {serial.LosingTurns}");
            Assert.True(stretched.Exact, board);
            Assert.Equal(serial.LosingTurns, stretched.LosingTurns);
        }, iter: 3000);
    }
}
