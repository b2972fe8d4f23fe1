namespace Tilefall.levels;

/// <summary>
/// What the level editor shows about a board as it is painted: the verdict, the number of ways through, the
/// losing turns and the difficulty figure. The one place the editor asks the solver: it passes on
/// <see cref="LevelMeasure"/>, the figures <c>levels verify</c> prints, so the editor and the table agree.
/// </summary>
/// <remarks>
/// Everything here is bounded, since it runs after every stroke on a board of up to 64 × 64: the search for a way
/// through gives up at <see cref="SolveWorkLimit"/>, and each of the measure's searches gets its share of
/// <see cref="MeasureWorkBudget"/>, so a large board's counts may come back as lower bounds (shown with "+").
/// A cancelled request stops before the measure.
/// </remarks>
public sealed class LevelFigures
{
    public const long SolveWorkLimit = 20_000_000;

    public const long MeasureWorkBudget = 4_000_000;

    private LevelFigures(int revision, string verdict, bool playable, bool gaveUp, int tiles, LevelMeasure? measure)
    {
        Revision = revision;
        Verdict = verdict;
        Playable = playable;
        GaveUp = gaveUp;
        Tiles = tiles;
        var solved = measure is { Solution.Solved: true };
        Solutions = solved ? measure!.Solutions : 0;
        SolutionsCapped = solved && (measure!.SolutionsCapped || !measure.SolutionsComplete);
        LosingTurns = solved ? measure!.LosingTurns : 0;
        LosingTurnsBound = solved && !measure!.TurnsExact;
        Difficulty = solved ? Math.Round(measure!.Difficulty, 1) : 0;
        DifficultyBound = solved && !measure!.Exact;
    }

    /// <summary>The board's revision the figures are about.</summary>
    public int Revision { get; }

    /// <summary>"solvable", or why not: the reasons <c>levels verify</c> gives.</summary>
    public string Verdict { get; }

    /// <summary>True when the game would play the board: one start, a gem, a way through.</summary>
    public bool Playable { get; }

    /// <summary>True when the search stopped at its limit without an answer.</summary>
    public bool GaveUp { get; }

    public int Tiles { get; }

    /// <summary>Ways through found; see <see cref="SolutionsCapped"/>.</summary>
    public long Solutions { get; }

    /// <summary>True when counting stopped at its cap or its work: there are at least <see cref="Solutions"/>.</summary>
    public bool SolutionsCapped { get; }

    public int LosingTurns { get; }

    /// <summary>True when <see cref="LosingTurns"/> is a lower bound.</summary>
    public bool LosingTurnsBound { get; }

    /// <summary>The solver's difficulty figure (<see cref="LevelMeasure.Difficulty"/>), to a tenth.</summary>
    public double Difficulty { get; }

    public bool DifficultyBound { get; }

    /// <summary>Measures a board; <paramref name="cancel"/> stops it before the measure (the answer is then null).</summary>
    public static LevelFigures? Measure(string[] rows, int revision, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var tiles = 0;
        foreach (var row in rows)
        {
            foreach (var cell in row ?? string.Empty)
            {
                tiles += cell is '0' or '1' ? 1 : 0;
            }
        }

        if (cancel.IsCancellationRequested)
        {
            return null;
        }

        var check = LevelCheck.Run("board", rows, SolveWorkLimit, Math.Max(2_000, MeasureWorkBudget / Math.Max(1, tiles)));
        if (cancel.IsCancellationRequested)
        {
            return null;
        }

        return check.Ok
            ? new LevelFigures(revision, "solvable", true, false, tiles, check.Measure)
            : new LevelFigures(revision, check.Failure!, false, check.Solution is { GaveUp: true }, tiles, null);
    }
}
