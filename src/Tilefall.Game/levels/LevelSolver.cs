namespace Tilefall.levels;

/// <summary>
/// Finds a way to play a board: from the start tile, step up, down, left or right onto a tile that still
/// stands (the one left behind falls), until every tile has been stood on once — a Hamiltonian path from
/// the start.
/// </summary>
/// <remarks>
/// Depth-first search with the usual pruning for such paths, checked at every position:
/// <list type="bullet">
/// <item>the tiles still standing must all be reachable from the player over standing tiles;</item>
/// <item>a standing tile with a single way in must be where the path ends, so at most one may exist, and a
/// neighbour of the player whose only way in is the player must be the last tile;</item>
/// <item>the board's two checkerboard colours must be balanced for a path from the start to exist at all.</item>
/// </list>
/// Moves are tried with the fewest onward ways first. The work is bounded (<see cref="DefaultWorkLimit"/>),
/// so a hostile 64 × 64 file gives up rather than running for ever.
/// </remarks>
public sealed class LevelSolver
{
    /// <summary>Cells examined before the search gives up: well over a second's work.</summary>
    public const long DefaultWorkLimit = 400_000_000;

    private const int NoCell = -1;

    private readonly int[] _row;
    private readonly int[] _column;
    private readonly int[] _neighbours;
    private readonly int[] _startCells;

    // Search state, reused from one search to the next.
    private readonly bool[] _visited;
    private readonly int[] _degree;
    private readonly int[] _path;
    private readonly int[] _candidates;
    private readonly int[] _candidateCount;
    private readonly int[] _candidateNext;
    private readonly int[] _queue;
    private readonly int[] _seen;
    private int _stamp;

    public LevelSolver(string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        RowCount = rows.Length;
        var index = new Dictionary<(int Row, int Column), int>();
        var cellRows = new List<int>();
        var cellColumns = new List<int>();
        var starts = new List<int>();
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i] ?? string.Empty;
            ColumnCount = Math.Max(ColumnCount, row.Length);
            for (var j = 0; j < row.Length; j++)
            {
                if (row[j] is not ('0' or '1'))
                {
                    continue;
                }

                if (row[j] == '1')
                {
                    starts.Add(cellRows.Count);
                }
                else
                {
                    GemCount++;
                }

                index[(i, j)] = cellRows.Count;
                cellRows.Add(i);
                cellColumns.Add(j);
            }
        }

        _row = [.. cellRows];
        _column = [.. cellColumns];
        _startCells = [.. starts];
        CellCount = _row.Length;
        _neighbours = new int[CellCount * 4];
        for (var c = 0; c < CellCount; c++)
        {
            for (var d = 0; d < 4; d++)
            {
                var (di, dj) = Delta((LevelMove)d);
                _neighbours[(c * 4) + d] = index.TryGetValue((_row[c] + di, _column[c] + dj), out var n) ? n : NoCell;
            }
        }

        _visited = new bool[CellCount];
        _degree = new int[CellCount];
        _path = new int[CellCount];
        _candidates = new int[CellCount * 4];
        _candidateCount = new int[CellCount];
        _candidateNext = new int[CellCount];
        _queue = new int[CellCount];
        _seen = new int[CellCount];
    }

    public int RowCount { get; }

    /// <summary>The length of the longest row.</summary>
    public int ColumnCount { get; }

    /// <summary>Tiles of the board: start tiles and gem tiles.</summary>
    public int CellCount { get; }

    public int GemCount { get; }

    public int StartCount => _startCells.Length;

    /// <summary>The row (in file order) of a cell.</summary>
    public int RowOf(int cell) => _row[cell];

    /// <summary>The character position of a cell in its row.</summary>
    public int ColumnOf(int cell) => _column[cell];

    /// <summary>The row and column offset of a move.</summary>
    public static (int Row, int Column) Delta(LevelMove move) => move switch
    {
        LevelMove.Up => (1, 0),
        LevelMove.Down => (-1, 0),
        LevelMove.Right => (0, 1),
        _ => (0, -1),
    };

    /// <summary>Searches for a path from the start tile over every tile. Needs exactly one start tile.</summary>
    public LevelSolution Solve(long workLimit = DefaultWorkLimit)
    {
        if (_startCells.Length != 1)
        {
            var failure = _startCells.Length == 0 ? "the board has no start tile \"1\"" : $"the board has {_startCells.Length} start tiles \"1\"; a level has one";
            return new LevelSolution(false, false, failure, [], [], 0, 0);
        }

        if (!ColoursBalanced(_startCells[0]))
        {
            return new LevelSolution(false, false, "no path can cover the board: its checkerboard colours do not balance from the start tile", [], [], 0, 0);
        }

        return Search([_startCells[0]], workLimit);
    }

    /// <summary>
    /// Counts the positions along a solution where a move other than the solution's loses the level: the
    /// wrong turns a player can take. A board with none can be played without ever thinking. A turn whose
    /// loss takes more than <paramref name="workLimit"/> to prove is not counted.
    /// </summary>
    public int CountTraps(LevelSolution solution, long workLimit = DefaultWorkLimit)
    {
        ArgumentNullException.ThrowIfNull(solution);
        if (!solution.Solved)
        {
            return 0;
        }

        var path = solution.Path;
        var traps = 0;
        var prefix = new int[path.Count];
        for (var k = 0; k + 1 < path.Count; k++)
        {
            prefix[k] = path[k];
            var here = path[k];
            var trapped = false;
            for (var d = 0; d < 4 && !trapped; d++)
            {
                var next = _neighbours[(here * 4) + d];
                if (next == NoCell || next == path[k + 1] || IsOnPrefix(path, k, next))
                {
                    continue;
                }

                prefix[k + 1] = next;
                var after = Search(prefix.AsSpan(0, k + 2), workLimit);
                trapped = !after.Solved && !after.GaveUp;
            }

            if (trapped)
            {
                traps++;
            }
        }

        return traps;
    }

    private static bool IsOnPrefix(IReadOnlyList<int> path, int last, int cell)
    {
        for (var i = 0; i <= last; i++)
        {
            if (path[i] == cell)
            {
                return true;
            }
        }

        return false;
    }

    // On a grid every step changes colour, so a path from the start visits start-coloured tiles either as
    // often as the others or once more.
    private bool ColoursBalanced(int start)
    {
        var startColour = (_row[start] + _column[start]) & 1;
        var same = 0;
        for (var c = 0; c < CellCount; c++)
        {
            if (((_row[c] + _column[c]) & 1) == startColour)
            {
                same++;
            }
        }

        var other = CellCount - same;
        return same == other || same == other + 1;
    }

    /// <summary>
    /// Counts the paths from the start tile over every tile, stopping at <paramref name="cap"/>. Complete
    /// is false when the work limit stopped the count first, so the count is then only a lower bound.
    /// </summary>
    public (long Count, bool Complete) CountSolutions(int cap, long workLimit = DefaultWorkLimit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cap, 1);
        if (_startCells.Length != 1 || !ColoursBalanced(_startCells[0]))
        {
            return (0, true);
        }

        var found = 0L;
        var result = Search([_startCells[0]], workLimit, cap, ref found);
        return (found, !result.GaveUp);
    }

    /// <summary>
    /// Measures how hard a board is to play: the start's losing moves, the turns along a solution where a
    /// wrong move loses, and the number of solutions (up to <paramref name="solutionCap"/>). Each search
    /// gets <paramref name="workLimit"/>; a search that stops at it proves nothing, so the figure it
    /// belongs to is marked as a bound rather than guessed.
    /// </summary>
    public LevelMeasure Measure(long workLimit = DefaultWorkLimit, int solutionCap = LevelMeasure.DefaultSolutionCap) =>
        Measure(Solve(workLimit), workLimit, solutionCap);

    /// <summary>Measures the board along a solution found before, as <see cref="Measure(long, int)"/>.</summary>
    public LevelMeasure Measure(LevelSolution solution, long workLimit, int solutionCap = LevelMeasure.DefaultSolutionCap)
    {
        ArgumentNullException.ThrowIfNull(solution);
        if (!solution.Solved)
        {
            return new LevelMeasure(CellCount, solution, 0, true, 0, true, 0, true, solutionCap);
        }

        var start = solution.Path[0];
        var firstLosing = 0;
        var firstExact = true;
        for (var d = 0; d < 4; d++)
        {
            var next = _neighbours[(start * 4) + d];
            if (next == NoCell)
            {
                continue;
            }

            var after = Search([start, next], workLimit);
            firstLosing += !after.Solved && !after.GaveUp ? 1 : 0;
            firstExact &= !after.GaveUp;
        }

        var (turns, turnsExact) = LosingTurns(solution, workLimit);
        var (solutions, solutionsComplete) = CountSolutions(solutionCap, workLimit);
        return new LevelMeasure(CellCount, solution, firstLosing, firstExact, turns, turnsExact, solutions, solutionsComplete, solutionCap);
    }

    // Positions along the solution where some other move is proven to lose. A position whose other moves
    // include one the work limit left open, and none proven lost, may be a losing turn too: the count is
    // then a lower bound.
    private (int Count, bool Exact) LosingTurns(LevelSolution solution, long workLimit)
    {
        var path = solution.Path;
        var turns = 0;
        var exact = true;
        var prefix = new int[path.Count];
        for (var k = 0; k + 1 < path.Count; k++)
        {
            prefix[k] = path[k];
            var here = path[k];
            var lost = false;
            var open = false;
            for (var d = 0; d < 4 && !lost; d++)
            {
                var next = _neighbours[(here * 4) + d];
                if (next == NoCell || next == path[k + 1] || IsOnPrefix(path, k, next))
                {
                    continue;
                }

                prefix[k + 1] = next;
                var after = Search(prefix.AsSpan(0, k + 2), workLimit);
                lost = !after.Solved && !after.GaveUp;
                open |= after.GaveUp;
            }

            turns += lost ? 1 : 0;
            exact &= lost || !open;
        }

        return (turns, exact);
    }

    private LevelSolution Search(ReadOnlySpan<int> prefix, long workLimit)
    {
        var none = 0L;
        return Search(prefix, workLimit, 0, ref none);
    }

    // With a cap of 0 the search stops at the first path over every tile; with a cap it counts paths in
    // found until it reaches the cap, and reports no path (Solved false) when the count ran to the end.
    private LevelSolution Search(ReadOnlySpan<int> prefix, long workLimit, int cap, ref long found)
    {
        Array.Clear(_visited);
        for (var c = 0; c < CellCount; c++)
        {
            var d = 0;
            for (var k = 0; k < 4; k++)
            {
                if (_neighbours[(c * 4) + k] != NoCell)
                {
                    d++;
                }
            }

            _degree[c] = d;
        }

        for (var i = 0; i < prefix.Length; i++)
        {
            _path[i] = prefix[i];
            Visit(prefix[i]);
        }

        var depth = prefix.Length - 1;
        var baseDepth = depth;
        var visitedCount = prefix.Length;
        long nodes = 0;
        long backtracks = 0;
        long work = 0;
        var costPerNode = Math.Max(1, CellCount);
        Expand(depth, CellCount - visitedCount);

        while (true)
        {
            if (visitedCount == CellCount && _candidateNext[depth] == 0)
            {
                if (cap == 0)
                {
                    return Solved(depth + 1, nodes, backtracks);
                }

                if (++found >= cap)
                {
                    return Solved(depth + 1, nodes, backtracks);
                }

                // Counted: mark the leaf spent so the loop below steps back from it.
                _candidateNext[depth] = 1;
            }

            if (_candidateNext[depth] < _candidateCount[depth])
            {
                var next = _candidates[(depth * 4) + _candidateNext[depth]++];
                nodes++;
                work += costPerNode;
                if (work > workLimit)
                {
                    return new LevelSolution(false, true, $"no path found within the search limit ({nodes} positions tried)", [], [], nodes, backtracks);
                }

                Visit(next);
                visitedCount++;
                depth++;
                _path[depth] = next;
                Expand(depth, CellCount - visitedCount);
                continue;
            }

            if (depth == baseDepth)
            {
                return new LevelSolution(false, false, "no path from the start tile visits every tile", [], [], nodes, backtracks);
            }

            Unvisit(_path[depth]);
            visitedCount--;
            depth--;
            backtracks++;
        }
    }

    private LevelSolution Solved(int length, long nodes, long backtracks)
    {
        var path = _path[..length];
        var moves = new LevelMove[Math.Max(0, length - 1)];
        for (var i = 1; i < length; i++)
        {
            for (var d = 0; d < 4; d++)
            {
                if (_neighbours[(path[i - 1] * 4) + d] == path[i])
                {
                    moves[i - 1] = (LevelMove)d;
                }
            }
        }

        return new LevelSolution(true, false, null, path, moves, nodes, backtracks);
    }

    private void Visit(int cell)
    {
        _visited[cell] = true;
        for (var d = 0; d < 4; d++)
        {
            var n = _neighbours[(cell * 4) + d];
            if (n != NoCell)
            {
                _degree[n]--;
            }
        }
    }

    private void Unvisit(int cell)
    {
        _visited[cell] = false;
        for (var d = 0; d < 4; d++)
        {
            var n = _neighbours[(cell * 4) + d];
            if (n != NoCell)
            {
                _degree[n]++;
            }
        }
    }

    // Lists the moves worth trying from the cell at this depth, or none when the position is already lost.
    private void Expand(int depth, int remaining)
    {
        _candidateCount[depth] = 0;
        _candidateNext[depth] = 0;
        var current = _path[depth];
        if (remaining == 0 || IsLost(current, remaining))
        {
            return;
        }

        var count = 0;
        var start = depth * 4;
        for (var d = 0; d < 4; d++)
        {
            var n = _neighbours[(current * 4) + d];
            if (n == NoCell || _visited[n])
            {
                continue;
            }

            // Fewest onward ways first: those tiles are the ones about to be cut off.
            var at = start + count;
            while (at > start && _degree[_candidates[at - 1]] > _degree[n])
            {
                _candidates[at] = _candidates[at - 1];
                at--;
            }

            _candidates[at] = n;
            count++;
        }

        _candidateCount[depth] = count;
    }

    private bool IsLost(int current, int remaining)
    {
        var ends = 0;
        var end = NoCell;
        var colour = Colour(current);
        var sameColour = 0;
        for (var u = 0; u < CellCount; u++)
        {
            if (_visited[u])
            {
                continue;
            }

            sameColour += Colour(u) == colour ? 1 : 0;
            var nextToPlayer = IsNeighbour(u, current);
            if (nextToPlayer)
            {
                if (_degree[u] == 0 && remaining > 1)
                {
                    return true;
                }
            }
            else if (_degree[u] == 0)
            {
                return true;
            }
            else if (_degree[u] == 1)
            {
                if (++ends > 1)
                {
                    return true;
                }

                end = u;
            }
        }

        // Every step changes colour and the next tile is of the other colour, so the rest of the path
        // holds as many tiles of the player's colour as of the other, or one fewer; and that fixes the
        // colour of its last tile, which a dead end must then have.
        var otherColour = remaining - sameColour;
        if (otherColour != sameColour && otherColour != sameColour + 1)
        {
            return true;
        }

        if (end != NoCell && (Colour(end) == colour) != (otherColour == sameColour))
        {
            return true;
        }

        return Reachable(current) != remaining;
    }

    private int Colour(int cell) => (_row[cell] + _column[cell]) & 1;

    private bool IsNeighbour(int a, int b)
    {
        for (var d = 0; d < 4; d++)
        {
            if (_neighbours[(a * 4) + d] == b)
            {
                return true;
            }
        }

        return false;
    }

    // Standing tiles reachable from the player over standing tiles.
    private int Reachable(int from)
    {
        _stamp++;
        var head = 0;
        var tail = 0;
        for (var d = 0; d < 4; d++)
        {
            var n = _neighbours[(from * 4) + d];
            if (n != NoCell && !_visited[n] && _seen[n] != _stamp)
            {
                _seen[n] = _stamp;
                _queue[tail++] = n;
            }
        }

        while (head < tail)
        {
            var c = _queue[head++];
            for (var d = 0; d < 4; d++)
            {
                var n = _neighbours[(c * 4) + d];
                if (n != NoCell && !_visited[n] && _seen[n] != _stamp)
                {
                    _seen[n] = _stamp;
                    _queue[tail++] = n;
                }
            }
        }

        return tail;
    }
}
