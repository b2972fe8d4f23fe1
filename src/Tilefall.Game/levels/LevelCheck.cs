namespace Tilefall.levels;

/// <summary>The verdict on one level file: its size and gems, whether it can be played through, and why not.</summary>
public sealed class LevelCheck
{
    internal LevelCheck(string file, int rows, int columns, int gems, LevelSolution? solution, TimeSpan solveTime, string? failure, LevelMeasure? measure = null, int tiles = 0)
    {
        Measure = measure;
        Tiles = tiles;
        File = file;
        Rows = rows;
        Columns = columns;
        Gems = gems;
        Solution = solution;
        SolveTime = solveTime;
        Failure = failure;
    }

    /// <summary>The file's name, such as "Level7.json".</summary>
    public string File { get; }

    public int Rows { get; }

    public int Columns { get; }

    public int Gems { get; }

    /// <summary>Start tile and gem tiles together.</summary>
    public int Tiles { get; }

    /// <summary>How hard the board is; null when the file was refused before solving.</summary>
    public LevelMeasure? Measure { get; }

    /// <summary>The solver's answer; null when the file was refused before solving.</summary>
    public LevelSolution? Solution { get; }

    public TimeSpan SolveTime { get; }

    /// <summary>What is wrong with the level; null when it is sound.</summary>
    public string? Failure { get; }

    public bool Ok => Failure is null;

    /// <summary>The verdict on a file that could not be read at all.</summary>
    public static LevelCheck Refused(string file, string reason) => new(file, 0, 0, 0, null, TimeSpan.Zero, reason);

    /// <summary>
    /// Checks a level file's text: it reads, has one start tile and a gem, and can be played through; and
    /// measures it, each search given <paramref name="workLimit"/> and all of them <paramref name="totalWork"/>. A board
    /// the limit leaves undecided is reported as such, never as unsolvable.
    /// </summary>
    public static LevelCheck Run(string file, string? text, long workLimit = LevelSolver.DefaultWorkLimit, long totalWork = long.MaxValue)
    {
        var details = LevelFile.Parse(text, out var reason);
        if (details is null)
        {
            return new LevelCheck(file, 0, 0, 0, null, TimeSpan.Zero, reason);
        }

        return Run(file, details.level!, LevelSolver.DefaultWorkLimit, workLimit, LevelMeasure.DefaultSolutionCap, totalWork);
    }

    /// <summary>
    /// Checks rows already read (the level editor's board): whether it can be played gets
    /// <paramref name="solveLimit"/>, each count of the measure <paramref name="workLimit"/>; a work limit of 0
    /// asks for the verdict alone, with no measure. All the searches together get at most <paramref name="totalWork"/>.
    /// </summary>
    public static LevelCheck Run(string file, string[] rows, long solveLimit, long workLimit, int solutionCap = LevelMeasure.DefaultSolutionCap, long totalWork = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (!LevelFile.CheckRows(rows, out var reason))
        {
            return new LevelCheck(file, 0, 0, 0, null, TimeSpan.Zero, reason);
        }

        var solver = new LevelSolver(rows);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Whether it can be played at all gets the solver's full patience, within the board's budget when one is
        // given (a board it cannot settle in that is "unknown"); the finer counts share what the search left.
        var solution = solver.Solve(Math.Min(solveLimit, totalWork));
        var left = totalWork == long.MaxValue ? long.MaxValue : Math.Max(0, totalWork - solver.LastSearchWork);
        var measure = solver.StartCount == 1 && workLimit > 0 ? solver.Measure(solution, workLimit, solutionCap, left) : null;
        var time = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        string? failure = null;
        if (solver.StartCount != 1)
        {
            failure = solver.StartCount == 0 ? "it has no start tile \"1\"" : $"it has {solver.StartCount} start tiles \"1\"; a level has exactly one";
        }
        else if (solver.GemCount == 0)
        {
            failure = "it has no gem tile \"0\", so it can never be completed";
        }
        else if (!solution.Solved)
        {
            failure = solution.GaveUp ? "the search stopped at its work limit, so whether it can be played through is unknown" : solution.Failure;
        }

        return new LevelCheck(file, solver.RowCount, solver.ColumnCount, solver.GemCount, solution, time, failure, measure, solver.CellCount);
    }
}
