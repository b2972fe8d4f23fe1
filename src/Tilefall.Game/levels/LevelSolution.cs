namespace Tilefall.levels;

/// <summary>What the solver found: a path over every tile from the start tile, or why there is none.</summary>
public sealed class LevelSolution
{
    internal LevelSolution(bool solved, bool gaveUp, string? failure, int[] path, LevelMove[] moves, long nodes, long backtracks)
    {
        Solved = solved;
        GaveUp = gaveUp;
        Failure = failure;
        Path = path;
        Moves = moves;
        Nodes = nodes;
        Backtracks = backtracks;
    }

    public bool Solved { get; }

    /// <summary>True when the search stopped at its work limit without an answer either way.</summary>
    public bool GaveUp { get; }

    /// <summary>Why there is no solution; null when solved.</summary>
    public string? Failure { get; }

    /// <summary>The cells in visiting order, start first (indices into the solver's cells).</summary>
    public IReadOnlyList<int> Path { get; }

    /// <summary>The moves from the start tile, one per step.</summary>
    public IReadOnlyList<LevelMove> Moves { get; }

    /// <summary>Positions the search stepped into.</summary>
    public long Nodes { get; }

    /// <summary>Steps the search had to take back.</summary>
    public long Backtracks { get; }
}
