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
/// <item>the standing tiles, split into blocks at their cut tiles, may leave at most one pocket (a block
/// with a single way in) away from the player: the path must end in it. A dead end is the smallest pocket.
/// The path crosses each block in one go, in at one cut tile and out at the next, so each block's colours
/// must balance for that crossing too.</item>
/// <item>a position already proven lost (the same tile, the same tiles fallen) is lost again at once.</item>
/// </list>
/// Moves are tried with the fewest onward ways first. The dead ends and colours are counted as tiles fall
/// and come back, so those checks cost a few cells; the pockets cost a walk of the standing tiles, which is
/// what keeps a search of a winding board from wandering, so on a large board it is taken where a fall could
/// have split the board or closed a room. The work, cells examined, is bounded
/// (<see cref="DefaultWorkLimit"/> for one search, and optionally a budget for a whole measure), so a
/// hostile 64 × 64 file gives up rather than running for ever.
/// </remarks>
public sealed class LevelSolver
{
    /// <summary>Cells examined before the search gives up: several seconds' work on a large board.</summary>
    public const long DefaultWorkLimit = 400_000_000;

    private const int NoCell = -1;

    // Below this many standing tiles the full search walks the blocks at every position; above it, only where
    // a tile's fall could have split the board or closed a room, since a walk costs every standing tile.
    private const int FullWalkBelow = 256;

    private readonly string[] _rows;
    private readonly int[] _row;
    private readonly int[] _column;
    private readonly int[] _neighbours;
    private readonly int[] _startCells;
    private readonly int[] _fullDegree;

    // Search state, reused from one search to the next.
    private readonly bool[] _visited;
    private readonly int[] _degree;
    private readonly int[] _path;
    private readonly int[] _candidates;
    private readonly int[] _candidateCount;
    private readonly int[] _candidateNext;
    private readonly int[] _queue;
    private readonly int[] _seen;
    private readonly int[] _low;
    private readonly int[] _iterator;
    private readonly int[] _parent;
    private readonly int[] _stack;
    private readonly bool[] _cutBelow;
    private int _stamp;

    // Counted as tiles fall and come back: standing tiles of each colour, standing tiles with no standing
    // neighbour, and standing tiles of each colour with one.
    private readonly int[] _standing = new int[2];
    private readonly int[] _single = new int[2];
    private int _isolated;

    // What is left of a measure's budget for all its searches together; each search takes what it used.
    private WorkBudget _budget = WorkBudget.Unlimited;

    // A light search leaves out the block walk (see Search).
    private bool _light;

    // The fallen tiles as two 64-bit Zobrist hashes (a random key a tile, XORed in as it falls and out as it
    // comes back), with a key for the player's tile: what identifies a position for the lost positions' table.
    private readonly ulong[] _fallKey;
    private readonly ulong[] _fallCheck;
    private readonly ulong[] _standKey;
    private readonly ulong[] _standCheck;
    private ulong _hash;
    private ulong _check;
    private readonly DeadStates _dead;

    // Paths counted when each position on the search's path was entered: a position left with no more
    // counted was lost, whatever the cap.
    private readonly long[] _foundAt;

    // The depth the last walk stopped at, for putting the board back as it was.
    private int _walkDepth;

    // While the turns are counted only whether a move can still win matters, not the path: positions on the
    // paths found so far are kept, and a search that reaches one has its answer.
    private DeadStates? _wins;
    private bool _winReached;
    private bool _turnsOnly;

    // The depth the running search started from: its first position always gets the block walk.
    private int _searchBase;

    public LevelSolver(string[] rows)
        : this(rows, null)
    {
    }

    // A solver of its own over another's board: the board's cells, neighbours and keys are shared, read only;
    // only the search state is new.
    private LevelSolver(string[] rows, LevelSolver? board)
    {
        ArgumentNullException.ThrowIfNull(rows);
        _rows = rows;
        if (board is not null)
        {
            (RowCount, ColumnCount, GemCount, CellCount) = (board.RowCount, board.ColumnCount, board.GemCount, board.CellCount);
            (_row, _column, _startCells, _neighbours, _fullDegree) = (board._row, board._column, board._startCells, board._neighbours, board._fullDegree);
            (_fallKey, _fallCheck, _standKey, _standCheck) = (board._fallKey, board._fallCheck, board._standKey, board._standCheck);
        }
        else
        {
            RowCount = rows.Length;
            // Cells by row and column in one flat array (a dictionary of a 64 × 64 board's cells is a large
            // object, made again at every level load).
            foreach (var line in rows)
            {
                ColumnCount = Math.Max(ColumnCount, line?.Length ?? 0);
            }

            var index = new int[RowCount * ColumnCount];
            Array.Fill(index, NoCell);
            var cellRows = new List<int>();
            var cellColumns = new List<int>();
            var starts = new List<int>();
            for (var i = 0; i < rows.Length; i++)
            {
                var row = rows[i] ?? string.Empty;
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

                    index[(i * ColumnCount) + j] = cellRows.Count;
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
                    var (i, j) = (_row[c] + di, _column[c] + dj);
                    _neighbours[(c * 4) + d] = i >= 0 && i < RowCount && j >= 0 && j < ColumnCount ? index[(i * ColumnCount) + j] : NoCell;
                }
            }

            _fullDegree = new int[CellCount];
            for (var c = 0; c < CellCount; c++)
            {
                for (var k = 0; k < 4; k++)
                {
                    _fullDegree[c] += _neighbours[(c * 4) + k] != NoCell ? 1 : 0;
                }
            }
            (_fallKey, _fallCheck, _standKey, _standCheck) = (new ulong[CellCount], new ulong[CellCount], new ulong[CellCount], new ulong[CellCount]);
            var mix = 0x243F6A8885A308D3UL;
            for (var c = 0; c < CellCount; c++)
            {
                _fallKey[c] = Next(ref mix);
                _fallCheck[c] = Next(ref mix);
                _standKey[c] = Next(ref mix);
                _standCheck[c] = Next(ref mix);
            }
        }

        _visited = new bool[CellCount];
        _low = new int[CellCount];
        _iterator = new int[CellCount];
        _parent = new int[CellCount];
        _stack = new int[CellCount];
        _cutBelow = new bool[CellCount];
        _degree = new int[CellCount];
        _path = new int[CellCount];
        _candidates = new int[CellCount * 4];
        _candidateCount = new int[CellCount];
        _candidateNext = new int[CellCount];
        _queue = new int[CellCount];
        _seen = new int[CellCount];
        _foundAt = new long[CellCount];

        _dead = new DeadStates(Math.Min(1 << 12, CellCount * 64), MemoSlots);
    }

    // SplitMix64: fixed keys, so a search does the same work every run.
    private static ulong Next(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int RowCount { get; }

    /// <summary>The length of the longest row.</summary>
    public int ColumnCount { get; }

    /// <summary>Tiles of the board: start tiles and gem tiles.</summary>
    public int CellCount { get; }

    public int GemCount { get; }

    public int StartCount => _startCells.Length;

    /// <summary>Cells the last search examined (its light attempt included), as counted against its limit.</summary>
    public long LastSearchWork { get; private set; }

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

        return LosingTurns(solution, workLimit).Count;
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

        // Light first, as for one path: after the first path the next ones are found near its end, cheaply.
        var found = 0L;
        var allowance = 4L * (CellCount + (64L * CellCount));
        if (allowance < workLimit)
        {
            _light = true;
            try
            {
                var quick = Search([_startCells[0]], allowance, cap, ref found);
                if (!quick.GaveUp)
                {
                    return (found, true);
                }
            }
            finally
            {
                _light = false;
            }

            found = 0;
        }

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

    /// <summary>
    /// Measures the board along a solution found before, as <see cref="Measure(long, int)"/>; all its searches
    /// together get at most <paramref name="totalWork"/>, so a large board's measure takes a bounded time and
    /// reports what the budget left open as bounds.
    /// </summary>
    public LevelMeasure Measure(LevelSolution solution, long workLimit, int solutionCap = LevelMeasure.DefaultSolutionCap, long totalWork = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(solution);
        if (!solution.Solved)
        {
            return new LevelMeasure(CellCount, solution, 0, true, 0, true, 0, true, solutionCap);
        }

        _budget = new WorkBudget(totalWork);
        try
        {
            return MeasureWithin(solution, workLimit, solutionCap);
        }
        finally
        {
            _budget = WorkBudget.Unlimited;
        }
    }

    private LevelMeasure MeasureWithin(LevelSolution solution, long workLimit, int solutionCap)
    {

        var start = solution.Path[0];
        var firstLosing = 0;
        var firstExact = true;
        Place([start]);
        for (var d = 0; d < 4; d++)
        {
            var next = _neighbours[(start * 4) + d];
            if (next == NoCell)
            {
                continue;
            }

            var after = SearchAfter(0, next, workLimit);
            firstLosing += !after.Solved && !after.GaveUp ? 1 : 0;
            firstExact &= !after.GaveUp;
        }

        // The count is one search; the turns are one or two a step, so they come last and take what is left.
        var (solutions, solutionsComplete) = CountSolutions(solutionCap, workLimit);
        var (turns, turnsExact) = LosingTurns(solution, workLimit);
        return new LevelMeasure(CellCount, solution, firstLosing, firstExact, turns, turnsExact, solutions, solutionsComplete, solutionCap);
    }

    // Positions along the solution where some other move is proven to lose. A position whose other moves
    // include one the work limit left open, and none proven lost, may be a losing turn too: the count is
    // then a lower bound.
    private (int Count, bool Exact) LosingTurns(LevelSolution solution, long workLimit)
    {
        var path = solution.Path;
        var steps = path.Count - 1;
        // Only a measure with a budget, one that has to be done within a promised time, takes more than its
        // own thread: the editor's and the generator's measures run beside the game or each other.
        if (steps < ParallelTurnsFrom || _budget.Left == long.MaxValue)
        {
            return LosingTurns(path, 0, steps, workLimit);
        }

        // The steps are independent, so a long path's are shared among solvers of their own, each taking a
        // fixed stretch (a step costs about the tiles still standing, so the early stretches are shorter) and
        // drawing on the one budget. A fixed number of stretches gives the same counts on any machine; only
        // when the budget runs out can which stretch it stopped first change from run to run, and then the
        // count is shown as a bound either way.
        var bounds = new int[TurnStretches + 1];
        var total = (double)steps * (steps + 1) / 2;
        for (int i = 1, k = 0; i < TurnStretches; i++)
        {
            var target = total * i / TurnStretches;
            while (k < steps && Standing(k, steps) < target)
            {
                k++;
            }

            bounds[i] = k;
        }

        bounds[TurnStretches] = steps;
        var results = new (int Count, bool Exact)[TurnStretches];
        Parallel.For(0, TurnStretches, i =>
        {
            var solver = new LevelSolver(_rows, this) { _budget = _budget };
            results[i] = solver.LosingTurns(path, bounds[i], bounds[i + 1], workLimit);
        });

        var turns = 0;
        var allExact = true;
        foreach (var (count, exact) in results)
        {
            turns += count;
            allExact &= exact;
        }

        return (turns, allExact);
    }

    /// <summary>Paths of this many steps and more have their turns looked at in stretches side by side.</summary>
    internal int ParallelTurnsFrom { get; init; } = 768;

    private const int TurnStretches = 8;

    // The standing tiles summed over the steps before k: roughly the work of those steps.
    private static double Standing(int k, int steps) => ((double)steps * (steps + 1) / 2) - ((double)(steps - k) * (steps - k + 1) / 2);

    // The losing turns at steps from to before to of the path.
    private (int Count, bool Exact) LosingTurns(IReadOnlyList<int> path, int from, int to, long workLimit)
    {
        // The board is walked along the solution once; each other move is tried from where the walk stands
        // and taken back, so a step costs the searches of its other moves and not a fresh board each.
        var prefix = new int[from + 1];
        for (var i = 0; i <= from; i++)
        {
            prefix[i] = path[i];
        }

        Place(prefix);
        _wins ??= new DeadStates(Math.Min(1 << 12, CellCount * 64), MemoSlots);
        _turnsOnly = true;
        try
        {
            return LosingTurnsFromHere(path, from, to, workLimit);
        }
        finally
        {
            _turnsOnly = false;
        }
    }

    private (int Count, bool Exact) LosingTurnsFromHere(IReadOnlyList<int> path, int from, int to, long workLimit)
    {
        var turns = 0;
        var exact = true;
        for (var k = from; k < to; k++)
        {
            var here = path[k];
            var lost = false;
            var open = false;
            for (var d = 0; d < 4 && !lost; d++)
            {
                var next = _neighbours[(here * 4) + d];
                if (next == NoCell || next == path[k + 1] || _visited[next])
                {
                    continue;
                }

                var after = SearchAfter(k, next, workLimit);
                lost = !after.Solved && !after.GaveUp;
                open |= after.GaveUp;
            }

            turns += lost ? 1 : 0;
            exact &= lost || !open;
            if (_budget.Left <= 0)
            {
                // Nothing is left to look at the remaining steps with: the count so far is a lower bound.
                return (turns, false);
            }

            _path[k + 1] = path[k + 1];
            Visit(path[k + 1]);
        }

        return (turns, exact);
    }

    // Every few positions of the path just found, from the deepest back to the search's start, as won.
    private void RememberWins(int baseDepth)
    {
        var hash = _hash;
        var check = _check;
        for (var d = _walkDepth; d > baseDepth; d--)
        {
            var cell = _path[d];
            if ((d & (WinStride - 1)) == 0 && CellCount - d > WinsFrom)
            {
                _wins!.Add(hash ^ _standKey[cell], check ^ _standCheck[cell]);
            }

            hash ^= _fallKey[cell];
            check ^= _fallCheck[cell];
        }
    }

    // Room in each table of positions for a few hundred a tile, to at most 4 MB on the largest board (nine
    // solvers may each hold two while a long path's turns are counted).
    private int MemoSlots => Math.Min(1 << 18, Math.Max(1 << 12, CellCount * 256));

    private const int WinStride = 4;

    private const int WinsFrom = 16;

    // Lays the board out with the prefix walked: its tiles fallen, the player on its last. Costs a pass over
    // every tile, charged to the measure's budget.
    private void Place(ReadOnlySpan<int> prefix)
    {
        Array.Clear(_visited);
        Array.Copy(_fullDegree, _degree, CellCount);
        _standing[0] = 0;
        _standing[1] = 0;
        _single[0] = 0;
        _single[1] = 0;
        _isolated = 0;
        _hash = 0;
        _check = 0;
        for (var c = 0; c < CellCount; c++)
        {
            Stand(c);
        }

        for (var i = 0; i < prefix.Length; i++)
        {
            _path[i] = prefix[i];
            Visit(prefix[i]);
        }

        _budget.Take(CellCount);
    }

    // From the board as it stands with the player at depth, steps onto next, searches, and steps back.
    private LevelSolution SearchAfter(int depth, int next, long workLimit)
    {
        _path[depth + 1] = next;
        Visit(next);
        try
        {
            return SearchHere(depth + 1, workLimit);
        }
        finally
        {
            Unvisit(next);
        }
    }

    // Looking for one path, a light search goes first: without the block walk each position costs a few
    // cells, and on an open board the path is usually found straight off. Its answer stands either way it
    // ends (a path found, or every position tried); only when it runs out of its small allowance does the
    // full search start again with the pockets checked.
    private LevelSolution Search(ReadOnlySpan<int> prefix, long workLimit)
    {
        Place(prefix);
        var result = SearchHere(prefix.Length - 1, workLimit);
        LastSearchWork += CellCount;
        return result;
    }

    // Searches on from the board as it stands, the player at depth, and leaves it as it found it.
    private LevelSolution SearchHere(int depth, long workLimit)
    {
        LastSearchWork = 0;
        var none = 0L;
        var remaining = CellCount - depth - 1;
        var allowance = 64L + (64L * remaining);
        if (allowance < workLimit)
        {
            _light = true;
            try
            {
                var quick = Walk(depth, allowance, 0, ref none);
                if (!quick.GaveUp)
                {
                    return quick;
                }
            }
            finally
            {
                _light = false;
            }
        }

        return Walk(depth, workLimit, 0, ref none);
    }

    // With a cap of 0 the search stops at the first path over every tile; with a cap it counts paths in
    // found until it reaches the cap, and reports no path (Solved false) when the count ran to the end.
    private LevelSolution Search(ReadOnlySpan<int> prefix, long workLimit, int cap, ref long found)
    {
        Place(prefix);
        LastSearchWork = CellCount;
        return Walk(prefix.Length - 1, workLimit, cap, ref found);
    }

    // The search from the board as it stands, the player at baseDepth; the board is put back as it was.
    private LevelSolution Walk(int baseDepth, long workLimit, int cap, ref long found)
    {
        var visitedCount = baseDepth + 1;
        long work = Expand(baseDepth, CellCount - visitedCount);
        _foundAt[baseDepth] = found;
        var limit = Math.Min(workLimit, _budget.Left);
        _walkDepth = baseDepth;
        var outer = _searchBase;
        _searchBase = baseDepth;
        try
        {
            if (_winReached)
            {
                _winReached = false;
                return new LevelSolution(true, false, null, [], [], 0, 0);
            }

            var result = Walk(baseDepth, baseDepth, visitedCount, ref work, limit, cap, ref found);
            if (result.Solved && _turnsOnly)
            {
                RememberWins(baseDepth);
            }

            return result;
        }
        finally
        {
            while (_walkDepth > baseDepth)
            {
                Unvisit(_path[_walkDepth--]);
            }

            _searchBase = outer;

            _budget.Take(work);
            LastSearchWork += work;
        }
    }

    private LevelSolution Walk(int depth, int baseDepth, int visitedCount, ref long work, long workLimit, int cap, ref long found)
    {
        long nodes = 0;
        long backtracks = 0;

        while (true)
        {
            if (visitedCount == CellCount && _candidateNext[depth] == 0)
            {
                if (cap == 0 || ++found >= cap)
                {
                    _walkDepth = depth;
                    return Solved(depth + 1, nodes, backtracks);
                }

                // Counted: mark the leaf spent so the loop below steps back from it.
                _candidateNext[depth] = 1;
            }

            if (_candidateNext[depth] < _candidateCount[depth])
            {
                if (work > workLimit)
                {
                    _walkDepth = depth;
                    return new LevelSolution(false, true, $"no path found within the search limit ({nodes} positions tried)", [], [], nodes, backtracks);
                }

                var next = _candidates[(depth * 4) + _candidateNext[depth]++];
                nodes++;
                Visit(next);
                visitedCount++;
                depth++;
                _path[depth] = next;
                work += Expand(depth, CellCount - visitedCount);
                _foundAt[depth] = found;
                if (_winReached)
                {
                    // A position a path over every tile was found from before: this one is won too.
                    _winReached = false;
                    _walkDepth = depth;
                    return new LevelSolution(true, false, null, [], [], nodes, backtracks);
                }

                continue;
            }

            // Every move from here was tried: with nothing counted under it, this position is lost, however
            // it was reached.
            if (_candidateCount[depth] > 0 && found == _foundAt[depth])
            {
                _dead.Add(_hash ^ _standKey[_path[depth]], _check ^ _standCheck[_path[depth]]);
            }

            if (depth == baseDepth)
            {
                _walkDepth = depth;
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
        Fall(cell);
        _visited[cell] = true;
        _hash ^= _fallKey[cell];
        _check ^= _fallCheck[cell];
        for (var d = 0; d < 4; d++)
        {
            var n = _neighbours[(cell * 4) + d];
            if (n == NoCell)
            {
                continue;
            }

            if (_visited[n])
            {
                _degree[n]--;
            }
            else
            {
                Fall(n);
                _degree[n]--;
                Stand(n);
            }
        }
    }

    private void Unvisit(int cell)
    {
        for (var d = 0; d < 4; d++)
        {
            var n = _neighbours[(cell * 4) + d];
            if (n == NoCell)
            {
                continue;
            }

            if (_visited[n])
            {
                _degree[n]++;
            }
            else
            {
                Fall(n);
                _degree[n]++;
                Stand(n);
            }
        }

        _visited[cell] = false;
        _hash ^= _fallKey[cell];
        _check ^= _fallCheck[cell];
        Stand(cell);
    }

    // A standing tile enters the counts with its degree now, and leaves them with it.
    private void Stand(int cell)
    {
        var colour = Colour(cell);
        _standing[colour]++;
        if (_degree[cell] == 0)
        {
            _isolated++;
        }
        else if (_degree[cell] == 1)
        {
            _single[colour]++;
        }
    }

    private void Fall(int cell)
    {
        var colour = Colour(cell);
        _standing[colour]--;
        if (_degree[cell] == 0)
        {
            _isolated--;
        }
        else if (_degree[cell] == 1)
        {
            _single[colour]--;
        }
    }

    // Lists the moves worth trying from the cell at this depth, or none when the position is already lost.
    // Returns the cells it examined.
    private int Expand(int depth, int remaining)
    {
        _candidateCount[depth] = 0;
        _candidateNext[depth] = 0;
        var current = _path[depth];
        var work = 8;
        if (remaining == 0 || IsLost(depth, current, remaining, ref work))
        {
            return work;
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
        return work;
    }

    private bool IsLost(int depth, int current, int remaining, ref int work)
    {
        // The standing neighbours of the player are the way on; a dead end among them may be the next step.
        var ways = 0;
        Span<int> besideSingle = stackalloc int[2];
        for (var d = 0; d < 4; d++)
        {
            var n = _neighbours[(current * 4) + d];
            if (n == NoCell || _visited[n])
            {
                continue;
            }

            ways++;
            if (_degree[n] == 1)
            {
                besideSingle[Colour(n)]++;
            }
        }

        // A standing tile with no standing neighbour can only be the last step, from the player.
        if (ways == 0 || (_isolated > 0 && remaining > 1))
        {
            return true;
        }

        // A tile with a single way in, away from the player, must be where the path ends: one at most.
        var ends0 = _single[0] - besideSingle[0];
        var ends1 = _single[1] - besideSingle[1];
        if (ends0 + ends1 > 1)
        {
            return true;
        }

        // Every step changes colour and the next tile is of the other colour, so the rest of the path
        // holds as many tiles of the player's colour as of the other, or one fewer; and that fixes the
        // colour of its last tile, which a dead end must then have.
        var colour = Colour(current);
        var sameColour = _standing[colour];
        var otherColour = remaining - sameColour;
        if (otherColour != sameColour && otherColour != sameColour + 1)
        {
            return true;
        }

        if (ends0 + ends1 == 1)
        {
            var endColour = ends0 == 1 ? 0 : 1;
            if ((endColour == colour) != (otherColour == sameColour))
            {
                return true;
            }
        }

        if (_dead.Contains(_hash ^ _standKey[current], _check ^ _standCheck[current]))
        {
            return true;
        }

        if (_turnsOnly && _wins!.Contains(_hash ^ _standKey[current], _check ^ _standCheck[current]))
        {
            _winReached = true;
            return true;
        }

        // A light search walks the blocks only where the tile just left could have split what stands: where
        // the tiles round it do not join up among themselves. Elsewhere whatever was reachable still is.
        if (depth != _searchBase && (_light || remaining > FullWalkBelow) && RingJoined(_path[depth - 1], current) && (_light || !NeckBeside(_path[depth - 1], current)))
        {
            work += _light ? 8 : 40;
            return false;
        }

        work += remaining * 3;
        return !Viable(current, remaining);
    }

    // The standing tiles and the player's as blocks joined at cut cells: a path from the player covers them
    // only if they hang in a line with the player at one end, so every block it is not in but one must lie
    // between it and the far end. Two blocks off that line that end in a cut cell (pockets: a way in and
    // no way on) mean a loss, as does the player's own tile being a cut cell, or a tile out of reach.
    private bool Viable(int from, int remaining)
    {
        _stamp++;
        var time = 0;
        var top = 0;
        var pockets = 0;
        _seen[from] = _stamp;
        _queue[from] = ++time;
        _low[from] = time;
        _iterator[from] = 0;
        _parent[from] = NoCell;
        _cutBelow[from] = false;
        var rootChildren = 0;
        var v = from;
        while (v != NoCell)
        {
            if (_iterator[v] < 4)
            {
                var w = _neighbours[(v * 4) + _iterator[v]++];
                if (w == NoCell || (_visited[w] && w != from))
                {
                    continue;
                }

                if (_seen[w] != _stamp)
                {
                    _seen[w] = _stamp;
                    _queue[w] = ++time;
                    _low[w] = time;
                    _iterator[w] = 0;
                    _parent[w] = v;
                    _cutBelow[w] = false;
                    _stack[top++] = w;
                    rootChildren += v == from ? 1 : 0;
                    v = w;
                }
                else if (w != _parent[v])
                {
                    _low[v] = Math.Min(_low[v], _queue[w]);
                }

                continue;
            }

            var up = _parent[v];
            if (up == NoCell)
            {
                break;
            }

            _low[up] = Math.Min(_low[up], _low[v]);
            if (_low[v] >= _queue[up])
            {
                // A block ends at up: the cells on the stack down to v, with up. It is a pocket when no block
                // ended inside it, and up is not the player (the player's own blocks are where the path starts).
                var leaf = true;
                var exit = NoCell;
                Span<int> colours = [0, 0];
                colours[Colour(up)]++;
                int x;
                do
                {
                    x = _stack[--top];
                    colours[Colour(x)]++;
                    if (_cutBelow[x])
                    {
                        leaf = false;
                        exit = x;
                    }
                }
                while (x != v);

                // The path crosses the block in one go, in at up and out at the cut cell below it (or ending
                // inside a block with none), changing colour every step: that fixes its colour counts.
                var entry = Colour(up);
                var surplus = colours[entry] - colours[1 - entry];
                if (exit == NoCell ? surplus is not (0 or 1) : surplus != (Colour(exit) == entry ? 1 : 0))
                {
                    return false;
                }

                if (up != from)
                {
                    _cutBelow[up] = true;
                    if (leaf && ++pockets > 1)
                    {
                        return false;
                    }
                }
            }

            v = up;
        }

        return time - 1 == remaining && rootChildren <= 1;
    }

    private int Colour(int cell) => (_row[cell] + _column[cell]) & 1;

    // Whether a tile beside the one just fallen is now the only way between the tiles round it: a neck, where
    // a room may just have been closed off with one way in.
    private bool NeckBeside(int fallen, int player)
    {
        for (var d = 0; d < 4; d++)
        {
            var side = _neighbours[(fallen * 4) + d];
            if (side != NoCell && !_visited[side] && side != player && !RingJoined(side, player))
            {
                return true;
            }
        }

        return false;
    }

    // Whether the tiles still there round a fallen tile (the eight about it; the player's counts) join up
    // within that ring: then every way that went through the fallen tile can go round it instead.
    private bool RingJoined(int fallen, int player)
    {
        Span<bool> ring = stackalloc bool[8];
        var all = true;
        for (var d = 0; d < 4; d++)
        {
            var side = _neighbours[(fallen * 4) + d];
            var turn = (d + 1) & 3;
            var corner = side != NoCell ? _neighbours[(side * 4) + turn] : NoCell;
            if (corner == NoCell)
            {
                var other = _neighbours[(fallen * 4) + turn];
                corner = other != NoCell ? _neighbours[(other * 4) + d] : NoCell;
            }

            ring[2 * d] = side != NoCell && (!_visited[side] || side == player);
            ring[(2 * d) + 1] = corner != NoCell && (!_visited[corner] || corner == player);
            all &= ring[2 * d] && ring[(2 * d) + 1];
        }

        if (all)
        {
            return true;
        }

        var gap = 0;
        while (ring[gap])
        {
            gap++;
        }

        // Runs of standing tiles round the ring; the sides must all lie in one.
        var runs = 0;
        var inRun = false;
        var runHasSide = false;
        for (var i = 1; i <= 8; i++)
        {
            var at = (gap + i) & 7;
            if (ring[at])
            {
                inRun = true;
                runHasSide |= (at & 1) == 0;
            }
            else if (inRun)
            {
                runs += runHasSide ? 1 : 0;
                inRun = false;
                runHasSide = false;
            }
        }

        return runs <= 1;
    }
}

/// <summary>Work left for a measure's searches, shared by the solvers counting a long path's turns side by side.</summary>
internal sealed class WorkBudget(long total)
{
    private long _left = total;

    /// <summary>No limit: what a search outside a measure draws on.</summary>
    public static WorkBudget Unlimited => new(long.MaxValue);

    public long Left => Volatile.Read(ref _left);

    public void Take(long work)
    {
        if (Volatile.Read(ref _left) != long.MaxValue)
        {
            Interlocked.Add(ref _left, -work);
        }
    }
}
