using Xunit.Abstractions;
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

/// <summary>The promises of the shipped levels' curve, and the solver's counts against a plain exhaustive count.</summary>
public sealed class LevelCurveTests(ITestOutputHelper output)
{
    private const int MinimumCompared = 180;

    private static readonly string _shipped = Path.Combine(AppContext.BaseDirectory, "Game", "Resources");

    private static readonly Lazy<List<(string[] Rows, LevelMeasure Measure)>> _levels = new(() =>
    {
        var levels = new List<(string[], LevelMeasure)>();
        for (var n = 1; File.Exists(Path.Combine(_shipped, $"Level{n}.json")); n++)
        {
            var rows = LevelFile.Parse(File.ReadAllText(Path.Combine(_shipped, $"Level{n}.json")), out _)!.level!;
            levels.Add((rows, new LevelSolver(rows).Measure(Tilefall.Cli.LevelsCommand.VerifyWorkLimit)));
        }

        return levels;
    });

    [Fact]
    public void TheCurveRisesWithALosingTurnOnEveryLevelFromFiveAndNoShapeTwice()
    {
        var levels = _levels.Value;
        Assert.Equal(LevelGenerator.ShippedCount, levels.Count);
        var shapes = new Dictionary<string, int>();
        var groupAverages = new List<double>();
        for (var i = 0; i < levels.Count; i++)
        {
            var (rows, measure) = levels[i];
            Assert.True(measure.Solution.Solved && measure.Exact, $"Level{i + 1} is not measured exactly");
            if (i + 1 >= 5)
            {
                Assert.True(measure.LosingTurns >= 1, $"Level{i + 1} can be walked without a losing turn");
            }

            var shape = LevelGenerator.CanonicalShape(rows);
            Assert.False(shapes.TryGetValue(shape, out var earlier), $"Level{i + 1} has the shape of Level{earlier}, turned or mirrored");
            shapes[shape] = i + 1;
            if (i % 10 == 0)
            {
                groupAverages.Add(0);
            }

            groupAverages[^1] += measure.Difficulty / 10;
        }

        for (var g = 1; g < groupAverages.Count; g++)
        {
            Assert.True(groupAverages[g] > groupAverages[g - 1], $"levels {(g * 10) + 1}-{(g * 10) + 10} average {groupAverages[g]:0.00}, not above {groupAverages[g - 1]:0.00} before them");
        }
    }

    [Fact]
    public void TheFirstLevelsStayGentle()
    {
        var levels = _levels.Value;
        Assert.Equal(["1", "0", "0", "0"], levels[0].Rows);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(0, levels[i].Measure.LosingTurns);
        }
    }

    [Theory]
    [InlineData(new[] { "1" }, 0, 0, 1)]
    [InlineData(new[] { "100", "00" }, 1, 1, 1)]
    [InlineData(new[] { "000", "010", "000" }, 0, 0, 8)]
    public void MeasuresSmallBoardsAsCountedByHand(string[] rows, int firstLosing, int turns, int solutions)
    {
        var measure = new LevelSolver(rows).Measure();

        Assert.True(measure.Exact);
        Assert.Equal((firstLosing, turns, solutions), (measure.LosingFirstMoves, measure.LosingTurns, (int)measure.Solutions));
        Assert.Equal(solutions, Exhaustive.CountPaths(rows, [Exhaustive.Start(rows)], 1000, long.MaxValue).Count);
    }

    [Fact]
    public void AWorkLimitGivesBoundsNeverALoss()
    {
        // An open 8 × 8 floor: solvable, with far more paths than a tiny limit lets the count see.
        var rows = Enumerable.Repeat(new string('0', 8), 8).ToArray();
        rows[0] = "1" + new string('0', 7);
        var solver = new LevelSolver(rows);
        var solution = solver.Solve();
        var measure = solver.Measure(solution, workLimit: 200);

        Assert.True(solution.Solved);
        Assert.False(measure.SolutionsComplete);
        Assert.False(measure.Exact);
        Assert.StartsWith("≥", LevelMeasure.Shown(measure.Solutions, measure.SolutionsComplete));
        var cut = solver.Solve(workLimit: 10);
        Assert.True(cut.GaveUp && !cut.Solved);
    }

    [Fact]
    public void ExactCountsAgreeWithAPlainExhaustiveCount()
    {
        var levels = _levels.Value;
        var verdicts = new string?[levels.Count];
        var compared = 0;
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var (rows, measure) = levels[i];
            if (Exhaustive.Measure(rows, measure.Solution.Path, measure.SolutionCap, 1_000_000) is not { } exhaustive)
            {
                return;
            }

            Interlocked.Increment(ref compared);
            var (first, turns, solutions) = exhaustive;
            if ((first, turns, Math.Min(solutions, measure.SolutionCap)) != (measure.LosingFirstMoves, measure.LosingTurns, measure.Solutions))
            {
                verdicts[i] = $"Level{i + 1}: exhaustive {first} losing first moves, {turns} losing turns, {solutions} solutions; measured {measure.LosingFirstMoves}, {measure.LosingTurns}, {measure.Solutions}";
            }
        });

        Assert.Equal(string.Empty, string.Join("\n", verdicts.Where(v => v is not null)));
        output.WriteLine($"{compared} of {levels.Count} levels counted exhaustively");
        // The plain count has no pruning beyond a flood fill, so the largest open boards are beyond its budget.
        Assert.True(compared >= MinimumCompared, $"only {compared} levels were small enough to count exhaustively");
    }

    /// <summary>
    /// A count with nothing clever in it: every path from a position, one step at a time, cut only where the
    /// standing tiles are no longer all reachable from the player. Slow, and for that reason a fair judge.
    /// </summary>
    private static class Exhaustive
    {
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
                path.Add(cells[index]);
            }

            var first = 0;
            var turns = 0;
            for (var k = 0; k + 1 < path.Count; k++)
            {
                var lost = false;
                foreach (var next in Neighbours(path[k]))
                {
                    if (!cells.Contains(next) || next == path[k + 1] || path.GetRange(0, k + 1).Contains(next))
                    {
                        continue;
                    }

                    var (count, done) = CountPaths(rows, [.. path.GetRange(0, k + 1), next], 1, budget);
                    if (!done)
                    {
                        return null;
                    }

                    if (count == 0)
                    {
                        lost = true;
                        first += k == 0 ? 1 : 0;
                    }
                }

                turns += lost ? 1 : 0;
            }

            var (solutions, complete) = CountPaths(rows, [path[0]], cap, budget);
            return complete ? (first, turns, solutions) : null;
        }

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
                if (++work > budget)
                {
                    return false;
                }

                if (standing.Count == 0)
                {
                    count++;
                    return true;
                }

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
                    standing.Add(next);
                    if (!finished)
                    {
                        return false;
                    }

                    if (count >= cap)
                    {
                        return true;
                    }
                }

                return true;
            }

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

        private static (int, int)[] Neighbours((int Row, int Column) at) =>
            [(at.Row + 1, at.Column), (at.Row, at.Column + 1), (at.Row - 1, at.Column), (at.Row, at.Column - 1)];
    }
}
