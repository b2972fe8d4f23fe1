/*
 * Compares HintSolver.NextHop with a simple search that tries each way to the end. Walk leads the
 * player through the reachable positions of a level and calls a check at each one, where
 * Finishable decides which answer is right. Both work on one shared set of standing tiles, so
 * whoever removes a tile must put it back. The remaining tests cover the last tile, a player off
 * the board, and a search stopped by its work limit.
 */
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

/// <summary>
/// The hint's hop on shipped levels, against a plain exhaustive search: from every position a player can reach, the
/// hop keeps the level finishable whenever it can still be finished, and the hint says no way is left when it cannot.
/// </summary>
public sealed class HintSolverTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(50)]
    public void FromEveryReachablePositionTheHopKeepsTheLevelSolvableOrTheHintSaysNoneIsLeft(int level)
    {
        var rows = Rows(level);
        var tiles = Tiles(rows, out var start);
        var hops = 0;
        var deadEnds = 0;
        // The player stands on the start tile, so it does not count among the tiles still to
        // visit.
        var standing = new HashSet<(int, int)>(tiles);
        standing.Remove(start);
        Walk(start, standing, (at, left) =>
        {
            // The level is finished here; there is no hop to ask for.
            if (left.Count == 0)
            {
                return;
            }

            var answer = HintSolver.NextHop(rows, Grid(rows, left, at), at.Item1, at.Item2);
            if (Finishable(at, left))
            {
                Assert.Equal(HintKind.Hop, answer.Kind);
                var to = (answer.Row, answer.Column);
                // The move and the target are given separately, so they are checked against each
                // other: the target must be one step from the player in the move's direction, on a
                // tile still standing.
                var (dr, dc) = LevelSolver.Delta(answer.Move);
                Assert.Equal((at.Item1 + dr, at.Item2 + dc), to);
                Assert.Contains(to, left);
                // Tries the hop on the shared set and takes it back, because Walk goes on with the
                // same set afterwards.
                left.Remove(to);
                Assert.True(Finishable(to, left), $"level {level}: the hop {answer.Move} from {at} loses the level");
                left.Add(to);
                hops++;
            }
            else
            {
                Assert.Equal(HintKind.NoWayLeft, answer.Kind);
                deadEnds++;
            }
        });

        // Without this, a walk that never reached the hop check would pass.
        Assert.True(hops > 0);
        // Levels 2 and 3 are excused, as they may have no wrong turn; from 5 on, the dead-end
        // answer must have been tested.
        Assert.True(level < 5 || deadEnds > 0, $"level {level} has no wrong turn, so the table tests nothing of the dead end");
    }

    [Fact]
    public void TheLastTileAndAPlayerOffTheBoardGetNoHop()
    {
        var rows = new[] { "1", "0" };
        // Only the player's own tile stands, so the level is done. The next call puts the player
        // at (5,5), outside the 2 by 1 grid, and the last one has a tile to hop to.
        Assert.Equal(HintKind.Done, HintSolver.NextHop(rows, new bool[2, 1] { { false }, { true } }, 1, 0).Kind);
        Assert.Equal(HintKind.NoWayLeft, HintSolver.NextHop(rows, new bool[2, 1] { { true }, { true } }, 5, 5).Kind);
        Assert.Equal(HintKind.Hop, HintSolver.NextHop(rows, new bool[2, 1] { { true }, { true } }, 0, 0).Kind);
    }

    [Fact]
    public void ASearchCutShortClaimsNothing()
    {
        var rows = Rows(200);
        // Called only for the start position; the set of tiles is not needed.
        Tiles(rows, out var start);
        var all = new bool[rows.Length, rows.Max(r => r.Length)];
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < rows[i].Length; j++)
            {
                all[i, j] = rows[i][j] is '0' or '1';
            }
        }

        // Three units of work cannot settle so large a level. The answer must then be Unknown, not
        // NoWayLeft, while the default limit on the same board finds a hop.
        Assert.Equal(HintKind.Unknown, HintSolver.NextHop(rows, all, start.Item1, start.Item2, workLimit: 3).Kind);
        Assert.Equal(HintKind.Hop, HintSolver.NextHop(rows, all, start.Item1, start.Item2).Kind);
    }

    private static string[] Rows(int level) =>
        LevelFile.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Game", "Resources", $"Level{level}.json")), out _)!.level!;

    /// <summary>
    /// The start stays (-1,-1) on a board without one, and the last one found wins if there are
    /// several.
    /// </summary>
    private static HashSet<(int, int)> Tiles(string[] rows, out (int, int) start)
    {
        var tiles = new HashSet<(int, int)>();
        start = (-1, -1);
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < rows[i].Length; j++)
            {
                if (rows[i][j] is '0' or '1')
                {
                    tiles.Add((i, j));
                }

                if (rows[i][j] == '1')
                {
                    start = (i, j);
                }
            }
        }

        return tiles;
    }

    /// <summary>
    /// Rows may differ in length, so the grid is as wide as the longest, and places past a row's
    /// end stay false.
    /// </summary>
    private static bool[,] Grid(string[] rows, HashSet<(int, int)> left, (int, int) at)
    {
        var grid = new bool[rows.Length, rows.Max(r => r.Length)];
        foreach (var (i, j) in left)
        {
            grid[i, j] = true;
        }

        // The solver expects the player's own tile to be standing, though the walk has already
        // taken it out of the set.
        grid[at.Item1, at.Item2] = true;
        return grid;
    }

    private static readonly (int, int)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    // Every position a player can reach by any hops, each visited once.
    private static void Walk((int, int) at, HashSet<(int, int)> left, Action<(int, int), HashSet<(int, int)>> visit)
    {
        // The visitor gets the live set and must leave it unchanged, or the hops below would start
        // from the wrong tiles.
        visit(at, left);
        foreach (var (dr, dc) in Steps)
        {
            var next = (at.Item1 + dr, at.Item2 + dc);
            // Remove is false for holes, places off the board and tiles already used, so no bounds
            // check is needed.
            if (left.Remove(next))
            {
                Walk(next, left, visit);
                left.Add(next);
            }
        }
    }

    // The oracle: plain depth-first search with no pruning at all.
    private static bool Finishable((int, int) at, HashSet<(int, int)> left)
    {
        // No tile is left, so the hops so far have finished the level.
        if (left.Count == 0)
        {
            return true;
        }

        foreach (var (dr, dc) in Steps)
        {
            var next = (at.Item1 + dr, at.Item2 + dc);
            if (left.Remove(next))
            {
                var ok = Finishable(next, left);
                // Put back before the result is looked at, so the set is whole again on success as
                // well as on failure.
                left.Add(next);
                if (ok)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
