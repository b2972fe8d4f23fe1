using System.Globalization;

namespace Tilefall.levels;

/// <summary>
/// How hard a board is, measured by the solver rather than guessed: its tiles, the start's moves that
/// lose, the turns along a solution where another move loses, and how many solutions there are. Each
/// count says whether it is exact; one that a work limit cut short is a lower bound and shown as such.
/// </summary>
public sealed class LevelMeasure
{
    /// <summary>Solutions counted before the count stops: past this many, a board is open enough.</summary>
    public const int DefaultSolutionCap = 100;

    internal LevelMeasure(int tiles, LevelSolution solution, int losingFirstMoves, bool firstMovesExact, int losingTurns,
        bool turnsExact, long solutions, bool solutionsComplete, int solutionCap)
    {
        Tiles = tiles;
        Solution = solution;
        LosingFirstMoves = losingFirstMoves;
        FirstMovesExact = firstMovesExact;
        LosingTurns = losingTurns;
        TurnsExact = turnsExact;
        Solutions = solutions;
        SolutionsComplete = solutionsComplete;
        SolutionCap = solutionCap;
    }

    public int Tiles { get; }

    public LevelSolution Solution { get; }

    /// <summary>Moves from the start tile after which the board can no longer be cleared.</summary>
    public int LosingFirstMoves { get; }

    public bool FirstMovesExact { get; }

    /// <summary>Positions along the solution, the start included, where some other move loses the level.</summary>
    public int LosingTurns { get; }

    public bool TurnsExact { get; }

    /// <summary>Paths over every tile from the start, counted up to <see cref="SolutionCap"/>.</summary>
    public long Solutions { get; }

    /// <summary>False when the work limit stopped the count, which is then a lower bound.</summary>
    public bool SolutionsComplete { get; }

    public int SolutionCap { get; }

    /// <summary>True when the count reached its cap: there are at least that many.</summary>
    public bool SolutionsCapped => Solutions >= SolutionCap;

    public bool Exact => FirstMovesExact && TurnsExact && SolutionsComplete;

    /// <summary>
    /// One figure for the curve: a tenth of a point a tile (a longer walk is more to hold in mind), a point
    /// for every losing turn (each is a decision the player must get right), half a point for every losing
    /// first move (the board bites at once), and up to three points for scarcity, from 0 at the cap of
    /// solutions to 3 for a board with one way through. An unsolvable board scores 0.
    /// </summary>
    public double Difficulty
    {
        get
        {
            if (!Solution.Solved)
            {
                return 0;
            }

            var counted = Math.Clamp(Solutions, 1, SolutionCap);
            var scarcity = 1 - (Math.Log(counted) / Math.Log(SolutionCap));
            return (0.1 * Tiles) + LosingTurns + (0.5 * LosingFirstMoves) + (3 * scarcity);
        }
    }

    /// <summary>A count as the table shows it: "≥n" when it is a lower bound.</summary>
    public static string Shown(long count, bool exact) =>
        (exact ? string.Empty : "≥") + count.ToString(CultureInfo.InvariantCulture);

    public string SolutionsShown =>
        SolutionsCapped ? SolutionCap.ToString(CultureInfo.InvariantCulture) + "+" : Shown(Solutions, SolutionsComplete);
}
