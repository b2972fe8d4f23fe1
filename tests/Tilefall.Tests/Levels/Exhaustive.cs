/*
 * Counts a level's solutions and wrong turns by brute force, as a reference for faster code.
 * Measure follows a given solution and asks CountPaths, at each position, whether the other
 * possible hops can still finish the level. CountPaths walks depth first over a shared set of
 * standing tiles, taking a tile out before a hop and putting it back afterwards. A budget limits
 * the steps of each count, and a count that runs out is reported as unfinished, not as a result.
 */
namespace Tilefall.Tests.Levels;

/// <summary>
/// A count with nothing clever in it: every path from a position, one step at a time, cut only where the
/// standing tiles are no longer all reachable from the player. Slow, and for that reason a fair judge.
/// </summary>
internal static class Exhaustive
{
    /// <summary>
    /// Scans row by row and returns the first start tile; a board without one is an error in the
    /// caller.
    /// </summary>
    public static (int Row, int Column) Start(string[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var j = rows[i].IndexOf('1', StringComparison.Ordinal);
            if (j >= 0)
            {
                return (i, j);
            }
        }

        throw new InvalidOperationException("no start");
    }

    // Losing first moves, losing turns along the path and solutions; null when the budget runs out.
    public static (int First, int Turns, long Solutions)? Measure(string[] rows, IReadOnlyList<int> solverPath, int cap, long budget)
    {
        var cells = Cells(rows);
        var path = new List<(int, int)>();
        foreach (var index in solverPath)
        {
            // The solver's path holds tile indices, which must follow the order of Cells: row by
            // row, left to right, holes not counted.
            path.Add(cells[index]);
        }

        var first = 0;
        var turns = 0;
        // Stops before the last position, where no hop is left to choose.
        for (var k = 0; k + 1 < path.Count; k++)
        {
            var lost = false;
            foreach (var next in Neighbours(path[k]))
            {
                // Passes over places without a tile, the hop the solution itself takes, and tiles
                // already left behind.
                if (!cells.Contains(next) || next == path[k + 1] || path.GetRange(0, k + 1).Contains(next))
                {
                    continue;
                }

                // A cap of 1 is enough, because only whether some way through exists matters here.
                var (count, done) = CountPaths(rows, [.. path.GetRange(0, k + 1), next], 1, budget);
                if (!done)
                {
                    return null;
                }

                if (count == 0)
                {
                    lost = true;
                    // Counts each losing hop from the start, while turns grows by at most one per
                    // position, however many hops lose there.
                    first += k == 0 ? 1 : 0;
                }
            }

            turns += lost ? 1 : 0;
        }

        // Counts from the start tile alone. The result stops at cap, so a value equal to cap may
        // stand for more solutions.
        var (solutions, complete) = CountPaths(rows, [path[0]], cap, budget);
        return complete ? (first, turns, solutions) : null;
    }

    /// <summary>
    /// The prefix lists the tiles already visited and ends with the player's position, so it must
    /// not be empty. When Done is false the budget ran out and Count is only partial.
    /// </summary>
    public static (long Count, bool Done) CountPaths(string[] rows, List<(int, int)> prefix, int cap, long budget)
    {
        var cells = Cells(rows);
        var standing = new HashSet<(int, int)>(cells);
        foreach (var cell in prefix)
        {
            standing.Remove(cell);
        }

        long count = 0;
        var work = 0L;
        var done = Walk(prefix[^1]);
        return (count, done);

        bool Walk((int, int) at)
        {
            // Each call of Walk costs one unit, across the whole search and not per branch.
            if (++work > budget)
            {
                return false;
            }

            if (standing.Count == 0)
            {
                count++;
                return true;
            }

            // A tile that is cut off can never be visited, so this branch holds no solution. It
            // returns true because it was searched to the end.
            if (!AllReachable(at))
            {
                return true;
            }

            foreach (var next in Neighbours(at))
            {
                if (!standing.Remove(next))
                {
                    continue;
                }

                var finished = Walk(next);
                // The tile goes back before either early return, so the caller finds the set as it
                // was.
                standing.Add(next);
                if (!finished)
                {
                    return false;
                }

                // Once the cap is reached, each caller returns here in turn, so count does not go
                // past it.
                if (count >= cap)
                {
                    return true;
                }
            }

            return true;
        }

        // A flood fill from the player's neighbours; the player's own tile is no longer standing.
        // The tiles seen are a subset of the standing ones, so equal counts mean that none is cut
        // off.
        bool AllReachable((int, int) from)
        {
            var seen = new HashSet<(int, int)>();
            var queue = new Queue<(int, int)>();
            foreach (var n in Neighbours(from))
            {
                if (standing.Contains(n) && seen.Add(n))
                {
                    queue.Enqueue(n);
                }
            }

            while (queue.Count > 0)
            {
                foreach (var n in Neighbours(queue.Dequeue()))
                {
                    if (standing.Contains(n) && seen.Add(n))
                    {
                        queue.Enqueue(n);
                    }
                }
            }

            return seen.Count == standing.Count;
        }
    }

    /// <summary>
    /// The order of this list is what gives a tile its index in Measure.
    /// </summary>
    private static List<(int Row, int Column)> Cells(string[] rows)
    {
        var cells = new List<(int, int)>();
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < rows[i].Length; j++)
            {
                if (rows[i][j] is '0' or '1')
                {
                    cells.Add((i, j));
                }
            }
        }

        return cells;
    }

    /// <summary>
    /// The results may lie off the board or on holes; callers filter them through a set or list of
    /// tiles.
    /// </summary>
    private static (int, int)[] Neighbours((int Row, int Column) at) =>
        [(at.Row + 1, at.Column), (at.Row, at.Column + 1), (at.Row - 1, at.Column), (at.Row, at.Column - 1)];
}
