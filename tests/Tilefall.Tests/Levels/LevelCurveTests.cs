/*
 * Measures the shipped levels with the solver and holds the results to rules about difficulty,
 * gentle openings and distinct shapes. The measurements are made once, in a static lazy list that
 * several tests share, where index i holds Level(i + 1). The remaining tests check the solver
 * itself: on small boards with known counts, under a tiny work limit, and against Exhaustive, a
 * simpler counter that works independently.
 */
using Xunit.Abstractions;
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

/// <summary>The promises of the shipped levels' curve, and the solver's counts against a plain exhaustive count.</summary>
public sealed class LevelCurveTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fewest levels the exhaustive count must finish. Levels beyond its budget are skipped, so
    /// without this floor the comparison could pass having compared almost nothing.
    /// </summary>
    private const int MinimumCompared = 180;

    private static readonly string _shipped = Path.Combine(AppContext.BaseDirectory, "Game", "Resources");

    /// <summary>
    /// xUnit builds a new instance for each test, so the list is static to keep the costly
    /// measuring to one run. The loop stops at the first missing number, so a gap in the numbering
    /// shortens the list, which the count assertion in the curve test catches.
    /// </summary>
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
            // Bounds would make the comparisons below meaningless, so an inexact measure fails
            // before its numbers are used.
            Assert.True(measure.Solution.Solved && measure.Exact, $"Level{i + 1} is not measured exactly");
            if (i + 1 >= 5)
            {
                Assert.True(measure.LosingTurns >= 1, $"Level{i + 1} can be walked without a losing turn");
            }

            // Keyed by a form that is the same for a board and its turned or mirrored copies; the
            // value is the level number, so the message can name the earlier twin.
            var shape = LevelGenerator.CanonicalShape(rows);
            Assert.False(shapes.TryGetValue(shape, out var earlier), $"Level{i + 1} has the shape of Level{earlier}, turned or mirrored");
            shapes[shape] = i + 1;
            // Opens a new group at Level1, Level11, Level21 and so on. Each level adds a tenth of
            // its difficulty, so the sum is the average only for full groups of ten.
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

    /// <summary>
    /// On "100" over "00", stepping right first strands either the far right tile or the lower row,
    /// while going down first walks all five tiles: one losing first move and one solution. From
    /// the centre of the 3 × 3 board, four first steps and two ways round the rim give 8.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1" }, 0, 0, 1)]
    [InlineData(new[] { "100", "00" }, 1, 1, 1)]
    [InlineData(new[] { "000", "010", "000" }, 0, 0, 8)]
    public void MeasuresSmallBoardsAsCountedByHand(string[] rows, int firstLosing, int turns, int solutions)
    {
        var measure = new LevelSolver(rows).Measure();

        Assert.True(measure.Exact);
        Assert.Equal((firstLosing, turns, solutions), (measure.LosingFirstMoves, measure.LosingTurns, (int)measure.Solutions));
        // Checks the exhaustive counter against the same hand counts, since a later test relies on
        // it as the reference.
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
        // The solution was found beforehand without this limit, so the 200 units restrict the
        // counting and not the search for a first path.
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
            // Each iteration writes only its own slot of verdicts, so that array needs no lock;
            // the shared counter is raised with Interlocked.
            var (rows, measure) = levels[i];
            if (Exhaustive.Measure(rows, measure.Solution.Path, measure.SolutionCap, 1_000_000) is not { } exhaustive)
            {
                return;
            }

            Interlocked.Increment(ref compared);
            var (first, turns, solutions) = exhaustive;
            // The measured solution count stops at SolutionCap, so the exhaustive one is clipped
            // to the same cap before the two are compared.
            if ((first, turns, Math.Min(solutions, measure.SolutionCap)) != (measure.LosingFirstMoves, measure.LosingTurns, measure.Solutions))
            {
                verdicts[i] = $"Level{i + 1}: exhaustive {first} losing first moves, {turns} losing turns, {solutions} solutions; measured {measure.LosingFirstMoves}, {measure.LosingTurns}, {measure.Solutions}";
            }
        });

        // Joining the verdicts shows every disagreeing level in one failure instead of only the
        // first.
        Assert.Equal(string.Empty, string.Join("\n", verdicts.Where(v => v is not null)));
        output.WriteLine($"{compared} of {levels.Count} levels counted exhaustively");
        // The plain count has no pruning beyond a flood fill, so the largest open boards are beyond its budget.
        Assert.True(compared >= MinimumCompared, $"only {compared} levels were small enough to count exhaustively");
    }
}
