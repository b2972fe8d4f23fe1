namespace Tilefall.levels;

/// <summary>
/// What the level editor shows about a board as it is painted: the verdict, the number of ways through, the
/// losing turns and a difficulty figure. The one place the editor asks the solver, so that a better figure from
/// the solver reaches the editor by changing this class alone.
/// </summary>
/// <remarks>
/// Everything here is bounded, since it runs after every stroke on a board of up to 64 × 64: the search gives up
/// at <see cref="SolveWorkLimit"/>, a losing turn that takes more than its share of <see cref="TrapWorkBudget"/> to
/// prove is not counted, and counting the ways through stops at <see cref="SolutionCap"/> or its own work limit.
/// A cancelled request stops between stages. The difficulty figure, until the solver offers one of its own, is the
/// share of the path's steps, in per cent, at which a wrong turn loses the level.
/// </remarks>
public sealed class LevelFigures
{
    public const long SolveWorkLimit = 20_000_000;

    public const long TrapWorkBudget = 4_000_000;

    public const int SolutionCap = 1000;

    public const long CountWorkLimit = 4_000_000;

    private LevelFigures(int revision, string verdict, bool playable, bool gaveUp, int tiles, int solutions, bool solutionsCapped, int losingTurns, double difficulty)
    {
        Revision = revision;
        Verdict = verdict;
        Playable = playable;
        GaveUp = gaveUp;
        Tiles = tiles;
        Solutions = solutions;
        SolutionsCapped = solutionsCapped;
        LosingTurns = losingTurns;
        Difficulty = difficulty;
    }

    /// <summary>The board's revision the figures are about.</summary>
    public int Revision { get; }

    /// <summary>"solvable", or why not: the same reasons <c>levels verify</c> gives.</summary>
    public string Verdict { get; }

    /// <summary>True when the game would play the board: one start, a gem, a way through.</summary>
    public bool Playable { get; }

    /// <summary>True when the search stopped at its limit without an answer.</summary>
    public bool GaveUp { get; }

    public int Tiles { get; }

    /// <summary>Ways through found, at most <see cref="SolutionCap"/>; see <see cref="SolutionsCapped"/>.</summary>
    public int Solutions { get; }

    /// <summary>True when counting stopped at the cap or its work limit: there are at least <see cref="Solutions"/>.</summary>
    public bool SolutionsCapped { get; }

    public int LosingTurns { get; }

    /// <summary>0 to 100: the share of the path's steps at which a wrong turn loses.</summary>
    public double Difficulty { get; }

    /// <summary>Measures a board; <paramref name="cancel"/> stops it between stages (the answer is then null).</summary>
    public static LevelFigures? Measure(string[] rows, int revision, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var check = LevelCheck.Run("board", rows, SolveWorkLimit);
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

        if (!check.Ok)
        {
            return new LevelFigures(revision, check.Failure!, false, check.Solution is { GaveUp: true }, tiles, 0, false, 0, 0);
        }

        var solver = new LevelSolver(rows);
        var solution = check.Solution!;
        var traps = solver.CountTraps(solution, Math.Max(1000, TrapWorkBudget / Math.Max(1, tiles)));
        if (cancel.IsCancellationRequested)
        {
            return null;
        }

        var (count, capped) = CountSolutions(rows, SolutionCap, CountWorkLimit, cancel);
        if (cancel.IsCancellationRequested)
        {
            return null;
        }

        var steps = Math.Max(1, solution.Moves.Count);
        return new LevelFigures(revision, "solvable", true, false, tiles, count, capped, traps, Math.Round(100.0 * traps / steps, 1));
    }

    // Ways through by plain depth-first search, stopping at the cap or the work limit.
    private static (int Count, bool Capped) CountSolutions(string[] rows, int cap, long workLimit, CancellationToken cancel)
    {
        var height = rows.Length;
        var width = 0;
        foreach (var row in rows)
        {
            width = Math.Max(width, row.Length);
        }

        var tile = new bool[height * width];
        var start = -1;
        var total = 0;
        for (var r = 0; r < height; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] is '0' or '1')
                {
                    tile[(r * width) + c] = true;
                    total++;
                    if (rows[r][c] == '1')
                    {
                        start = (r * width) + c;
                    }
                }
            }
        }

        if (start < 0)
        {
            return (0, false);
        }

        var count = 0;
        long work = 0;
        var stopped = false;
        var visited = new bool[tile.Length];

        void Walk(int cell, int depth)
        {
            if (stopped)
            {
                return;
            }

            if (++work > workLimit || count >= cap || ((work & 0xFFFF) == 0 && cancel.IsCancellationRequested))
            {
                stopped = true;
                return;
            }

            if (depth == total)
            {
                count++;
                return;
            }

            visited[cell] = true;
            var r = cell / width;
            var c = cell % width;
            if (r > 0 && tile[cell - width] && !visited[cell - width])
            {
                Walk(cell - width, depth + 1);
            }

            if (r + 1 < height && tile[cell + width] && !visited[cell + width])
            {
                Walk(cell + width, depth + 1);
            }

            if (c > 0 && tile[cell - 1] && !visited[cell - 1])
            {
                Walk(cell - 1, depth + 1);
            }

            if (c + 1 < width && tile[cell + 1] && !visited[cell + 1])
            {
                Walk(cell + 1, depth + 1);
            }

            visited[cell] = false;
        }

        Walk(start, 1);
        return (count, stopped);
    }
}
