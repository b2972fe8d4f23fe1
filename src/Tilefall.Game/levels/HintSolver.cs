namespace Tilefall.levels;

/// <summary>What a hint found from where the player stands.</summary>
public enum HintKind
{
    /// <summary><see cref="HintAnswer.Move"/> keeps the level solvable.</summary>
    Hop,

    /// <summary>No way over the tiles left takes every gem: the level can no longer be finished.</summary>
    NoWayLeft,

    /// <summary>The search ran out of work before it could tell; nothing is claimed either way.</summary>
    Unknown,

    /// <summary>Every tile has been stood on: nothing is left to hop to.</summary>
    Done,
}

/// <param name="Kind">The answer.</param>
/// <param name="Move">The hop, for <see cref="HintKind.Hop"/>.</param>
/// <param name="Row">The row the hop lands on.</param>
/// <param name="Column">The column the hop lands on.</param>
public readonly record struct HintAnswer(HintKind Kind, LevelMove Move = LevelMove.Up, int Row = -1, int Column = -1);

/// <summary>
/// The next safe hop of a level in play: the board that is left (the tiles still standing, the player's tile as the
/// start) handed to <see cref="LevelSolver"/>, whose first move of a full path is a hop after which the level can
/// still be finished. Pure: the in-level hint runs it off the main thread on a copy of the board.
/// </summary>
public static class HintSolver
{
    /// <summary>
    /// The hint for a player on (<paramref name="row"/>, <paramref name="column"/>) of <paramref name="rows"/> (the
    /// level file's rows), where <paramref name="standing"/>[r, c] tells which tiles have not fallen yet.
    /// </summary>
    public static HintAnswer NextHop(string[] rows, bool[,] standing, int row, int column, long workLimit = LevelSolver.DefaultWorkLimit)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(standing);
        var left = new string[rows.Length];
        var buffer = new char[rows.Length == 0 ? 0 : rows.Max(r => r?.Length ?? 0)];
        var onBoard = false;
        for (var i = 0; i < rows.Length; i++)
        {
            var line = rows[i] ?? string.Empty;
            for (var j = 0; j < buffer.Length; j++)
            {
                var tile = j < line.Length && line[j] is '0' or '1';
                var up = tile && i < standing.GetLength(0) && j < standing.GetLength(1) && standing[i, j];
                if (i == row && j == column && tile)
                {
                    buffer[j] = '1';
                    onBoard = true;
                }
                else
                {
                    buffer[j] = up ? '0' : ' ';
                }
            }

            left[i] = new string(buffer);
        }

        if (!onBoard)
        {
            // Off the board (between levels, or falling): no hop can help.
            return new HintAnswer(HintKind.NoWayLeft);
        }

        var solver = new LevelSolver(left);
        if (solver.GemCount == 0)
        {
            return new HintAnswer(HintKind.Done);
        }

        var solution = solver.Solve(workLimit);
        if (!solution.Solved)
        {
            return new HintAnswer(solution.GaveUp ? HintKind.Unknown : HintKind.NoWayLeft);
        }

        var move = solution.Moves[0];
        var (dr, dc) = LevelSolver.Delta(move);
        return new HintAnswer(HintKind.Hop, move, row + dr, column + dc);
    }
}
