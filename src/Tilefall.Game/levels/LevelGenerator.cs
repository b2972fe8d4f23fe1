using System.Text;

namespace Tilefall.levels;

/// <summary>
/// Makes the game's levels. The shipped Level1 … Level200 are exactly what this writes with
/// <c>tilefall levels generate --out src/Tilefall.Game/Game/Resources --count 200 --seed 1223</c>.
/// </summary>
/// <remarks>
/// The first four levels teach, one idea each: a straight line, a corner, a U-turn and a small square
/// that needs a snake. After them every group of ten levels has an idea of its own (<see cref="GroupIdea"/>),
/// drawn by a maker in <see cref="LevelShapes"/> or by hand in <see cref="LevelSetPieces"/>. Each level
/// draws a number of boards of its idea, tries a few starts on each, and has the solver measure every
/// board it can clear (<see cref="LevelSolver.Measure"/>). The board kept is the one whose difficulty is
/// nearest the level's place on the curve (<see cref="DifficultyTarget"/>): a climb from level 5 to the
/// last, with a rest level, easier than its neighbours, every fifth level. From <see cref="TrapsFromLevel"/>
/// on a board must hold a losing turn, its measure must be exact, and no board may repeat an earlier one's
/// shape turned or mirrored. Holes are spaces and every row has the board's full width, so each row stays
/// one piece for the board converter and the camera stays on the board's centre line. A level follows
/// from the seed, its number and the shapes before it.
/// </remarks>
public static class LevelGenerator
{
    public const int DefaultSeed = 1223;

    /// <summary>How many levels ship.</summary>
    public const int ShippedCount = 200;

    /// <summary>Most rows of a generated board.</summary>
    public const int MaxRows = 10;

    /// <summary>Most columns of a generated board.</summary>
    public const int MaxColumns = 8;

    /// <summary>The first level that must hold at least one losing turn.</summary>
    public const int TrapsFromLevel = 5;

    public const char Hole = ' ';

    /// <summary>Boards drawn for one level.</summary>
    private const int Tries = 40;

    /// <summary>Starts tried on each board.</summary>
    private const int StartsPerBoard = 4;

    /// <summary>Work for each search while measuring a board that is being made; a board whose measure
    /// this cannot finish is not taken, so every shipped figure is exact.</summary>
    public const long TrapWorkLimit = 3_000_000;

    private static readonly string[][] _teaching =
    [
        ["1", "0", "0", "0"],
        ["1  ", "0  ", "000"],
        ["1 0", "0 0", "000"],
        ["100", "000", "000"],
    ];

    /// <summary>The idea of the group of ten a level belongs to.</summary>
    public static string GroupIdea(int levelNumber) =>
        LevelShapes.GroupIdeas[Math.Clamp((levelNumber - 1) / 10, 0, LevelShapes.GroupIdeas.Length - 1)];

    /// <summary>True for the levels that rest the player: every fifth one from level 10.</summary>
    public static bool IsRestLevel(int levelNumber) => levelNumber >= 10 && levelNumber % 5 == 0;

    /// <summary>
    /// The difficulty a level aims for (see <see cref="LevelMeasure.Difficulty"/>): from about 4.5 at level 5
    /// to about 24 at level 200, a rest level a third lower than the curve.
    /// </summary>
    public static double DifficultyTarget(int levelNumber)
    {
        var t = Math.Clamp((levelNumber - 5) / 195.0, 0.0, 1.0);
        var curve = 4.5 + (19.5 * t);
        return IsRestLevel(levelNumber) ? curve * 0.67 : curve;
    }

    /// <summary>How many tiles a level's boards are drawn with: from 9 at level 5 to about 64 at level 200.</summary>
    public static int CellTarget(int levelNumber)
    {
        var t = Math.Clamp((levelNumber - 5) / 195.0, 0.0, 1.0);
        var tiles = 9 + (55 * Math.Pow(t, 0.85));
        return (int)Math.Round(IsRestLevel(levelNumber) ? tiles * 0.8 : tiles);
    }

    /// <summary>Levels 1 … <paramref name="count"/>.</summary>
    public static List<string[]> Generate(int count, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Each level's boards are drawn and measured on their own, several levels at a time; only the choice
        // among them looks back at the shapes already taken.
        var ranked = new List<string[]>[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) },
            i => ranked[i] = Ranked(i + 1, seed));
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var levels = new List<string[]>(count);
        for (var n = 1; n <= count; n++)
        {
            levels.Add(Pick(n, seed, ranked[n - 1], taken));
        }

        return levels;
    }

    /// <summary>
    /// The rows of one level, row 0 first, given the rows of the levels before it (none: as if it came
    /// first), whose shapes it must not repeat.
    /// </summary>
    public static string[] GenerateLevel(int levelNumber, int seed, IEnumerable<string[]>? before = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rows in before ?? [])
        {
            taken.Add(CanonicalShape(rows));
        }

        return Pick(levelNumber, seed, Ranked(levelNumber, seed), taken);
    }

    private static string[] Pick(int levelNumber, int seed, List<string[]> ranked, HashSet<string> taken)
    {
        foreach (var rows in ranked)
        {
            if (taken.Add(CanonicalShape(rows)))
            {
                return rows;
            }
        }

        foreach (var rows in Ranked(levelNumber, seed, corridors: true))
        {
            if (taken.Add(CanonicalShape(rows)))
            {
                return rows;
            }
        }

        throw new InvalidOperationException($"Level{levelNumber}: every board drawn repeats an earlier level's shape");
    }

    // The level's boards, best first: nearest the difficulty target, exact and holding a losing turn.
    // With corridors, the boards are of the corridors' kind: for a level whose own idea drew only shapes
    // that earlier levels have.
    private static List<string[]> Ranked(int levelNumber, int seed, bool corridors = false)
    {
        if (levelNumber <= _teaching.Length)
        {
            return [[.. _teaching[levelNumber - 1]]];
        }

        var random = new SplitMix(((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ ((ulong)levelNumber * 0xD1B54A32D192ED03UL) ^ (corridors ? 0x5555UL : 0));
        var target = DifficultyTarget(levelNumber);
        var scored = new List<(double Score, int Order, string[] Rows)>();
        for (var attempt = 0; attempt < Tries * 8 && (attempt < Tries || scored.Count < 4); attempt++)
        {
            // An idea that has drawn nothing the solver can use by the end falls back on corridors, so that
            // every level has a board.
            var shape = !corridors && (attempt < Tries * 6 || scored.Count > 0)
                ? LevelShapes.Make(levelNumber, CellTarget(levelNumber), random)
                : LevelShapes.Corridor(CellTarget(levelNumber), random);
            if (shape is null || !Connected(shape.Cells, out var tiles) || tiles < 6)
            {
                continue;
            }

            var measured = 0;
            foreach (var start in Starts(shape, random))
            {
                if (measured == StartsPerBoard)
                {
                    break;
                }

                var rows = Cut(shape.Cells, start);
                var solver = new LevelSolver(rows);
                var solution = solver.Solve(TrapWorkLimit);
                if (!solution.Solved)
                {
                    continue;
                }

                measured++;
                var measure = solver.Measure(solution, TrapWorkLimit);
                if (!measure.Solution.Solved || !measure.Exact || (levelNumber >= TrapsFromLevel && measure.LosingTurns < 1))
                {
                    continue;
                }

                scored.Add((Math.Abs(measure.Difficulty - target), scored.Count, rows));
            }
        }

        scored.Sort((a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : a.Order.CompareTo(b.Order));
        var ranked = new List<string[]>(scored.Count);
        foreach (var (_, _, rows) in scored)
        {
            ranked.Add(rows);
        }

        return ranked;
    }

    // The maker's own starts first, then the dead ends (a path must begin or end there), then the rest.
    private static List<(int Row, int Column)> Starts(LevelShapes.Shape shape, SplitMix random)
    {
        var cells = shape.Cells;
        var starts = new List<(int Row, int Column)>();
        foreach (var s in shape.Starts)
        {
            if (s.Row >= 0 && s.Row < MaxRows && s.Column >= 0 && s.Column < MaxColumns && cells[s.Row, s.Column] && !starts.Contains(s))
            {
                starts.Add(s);
            }
        }

        var ends = new List<(int, int)>();
        var all = new List<(int, int)>();
        for (var i = 0; i < MaxRows; i++)
        {
            for (var j = 0; j < MaxColumns; j++)
            {
                if (!cells[i, j])
                {
                    continue;
                }

                all.Add((i, j));
                if (Degree(cells, i, j) == 1)
                {
                    ends.Add((i, j));
                }
            }
        }

        foreach (var e in ends)
        {
            if (!starts.Contains(e))
            {
                starts.Add(e);
            }
        }

        // Then every other tile in a random order: on a board without dead ends few starts may work.
        while (all.Count > 0)
        {
            var pick = all[random.Next(0, all.Count)];
            all.Remove(pick);
            if (!starts.Contains(pick))
            {
                starts.Add(pick);
            }
        }

        return starts;
    }

    private static int Degree(bool[,] cells, int i, int j)
    {
        var d = 0;
        d += i > 0 && cells[i - 1, j] ? 1 : 0;
        d += i + 1 < MaxRows && cells[i + 1, j] ? 1 : 0;
        d += j > 0 && cells[i, j - 1] ? 1 : 0;
        d += j + 1 < MaxColumns && cells[i, j + 1] ? 1 : 0;
        return d;
    }

    private static bool Connected(bool[,] cells, out int tiles)
    {
        tiles = 0;
        (int, int)? first = null;
        for (var i = 0; i < MaxRows; i++)
        {
            for (var j = 0; j < MaxColumns; j++)
            {
                if (cells[i, j])
                {
                    tiles++;
                    first ??= (i, j);
                }
            }
        }

        if (first is null)
        {
            return false;
        }

        var seen = new bool[MaxRows, MaxColumns];
        var stack = new Stack<(int R, int C)>();
        stack.Push(first.Value);
        seen[first.Value.Item1, first.Value.Item2] = true;
        var reached = 0;
        while (stack.Count > 0)
        {
            var (r, c) = stack.Pop();
            reached++;
            foreach (var (nr, nc) in new[] { (r + 1, c), (r - 1, c), (r, c + 1), (r, c - 1) })
            {
                if (nr >= 0 && nc >= 0 && nr < MaxRows && nc < MaxColumns && cells[nr, nc] && !seen[nr, nc])
                {
                    seen[nr, nc] = true;
                    stack.Push((nr, nc));
                }
            }
        }

        return reached == tiles;
    }

    // The board cropped to its tiles' bounding box, the start marked.
    private static string[] Cut(bool[,] cells, (int Row, int Column) start)
    {
        var (minR, maxR, minC, maxC) = LevelShapes.Bounds(cells);
        var rows = new string[maxR - minR + 1];
        for (var i = minR; i <= maxR; i++)
        {
            var row = new char[maxC - minC + 1];
            for (var j = minC; j <= maxC; j++)
            {
                row[j - minC] = !cells[i, j] ? Hole : (i, j) == start ? '1' : '0';
            }

            rows[i - minR] = new string(row);
        }

        return rows;
    }

    /// <summary>
    /// The board's tiles as one text that is the same for the board turned or mirrored in any of its eight
    /// ways; where the start sits does not count, so two boards with the same shape are the same level.
    /// </summary>
    public static string CanonicalShape(string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var tiles = new List<(int R, int C)>();
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < rows[i].Length; j++)
            {
                if (rows[i][j] is '0' or '1')
                {
                    tiles.Add((i, j));
                }
            }
        }

        string? best = null;
        for (var symmetry = 0; symmetry < 8; symmetry++)
        {
            var moved = new List<(int R, int C)>(tiles.Count);
            foreach (var (r, c) in tiles)
            {
                var (a, b) = (symmetry & 3) switch { 0 => (r, c), 1 => (c, -r), 2 => (-r, -c), _ => (-c, r) };
                moved.Add((symmetry & 4) != 0 ? (a, -b) : (a, b));
            }

            var minR = int.MaxValue;
            var minC = int.MaxValue;
            foreach (var (r, c) in moved)
            {
                minR = Math.Min(minR, r);
                minC = Math.Min(minC, c);
            }

            moved.Sort();
            var text = new StringBuilder();
            foreach (var (r, c) in moved)
            {
                text.Append(r - minR).Append(',').Append(c - minC).Append(';');
            }

            var shown = text.ToString();
            if (best is null || string.CompareOrdinal(shown, best) < 0)
            {
                best = shown;
            }
        }

        return best ?? string.Empty;
    }

    /// <summary>Most tiles of a board the reader takes: 64 rows of 64.</summary>
    public const int LargestBoard = 64 * 64;

    /// <summary>
    /// A board of <paramref name="tiles"/> tiles, for measuring how the game and its tools grow with the board
    /// (up to <see cref="LargestBoard"/>, a full 64 × 64): a stretch of a random path over a rectangle a
    /// quarter larger than the stretch, so it winds with holes between its corridors, the start at one end.
    /// It can always be played through, along the path it was cut from.
    /// </summary>
    public static string[] GenerateBoard(int tiles, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tiles, 2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(tiles, LargestBoard);
        var random = new SplitMix(((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ ((ulong)tiles * 0xA24BAED4963EE407UL));
        var area = Math.Min(LargestBoard, (int)Math.Ceiling(tiles * 1.25));
        var columns = Math.Clamp((int)Math.Ceiling(Math.Sqrt(area)), 2, 64);
        var rows = Math.Clamp((area + columns - 1) / columns, 1, 64);
        var cells = rows * columns;

        // Enough random reversals to mix a large path well; a small one gets the makers' full share.
        var path = RandomFullPath(rows, columns, random, Math.Min(12L * cells * cells, 24L * cells));
        var offset = random.Next(0, cells - tiles + 1);
        var board = new char[rows][];
        for (var r = 0; r < rows; r++)
        {
            board[r] = new string(Hole, columns).ToCharArray();
        }

        for (var i = offset; i < offset + tiles; i++)
        {
            board[path[i] / columns][path[i] % columns] = i == offset ? '1' : '0';
        }

        // Rows holding no tile at the top or bottom are dropped, so the board starts and ends with tiles.
        var first = 0;
        while (Array.IndexOf(board[first], '0') < 0 && Array.IndexOf(board[first], '1') < 0)
        {
            first++;
        }

        var last = rows - 1;
        while (Array.IndexOf(board[last], '0') < 0 && Array.IndexOf(board[last], '1') < 0)
        {
            last--;
        }

        var result = new string[last - first + 1];
        for (var r = first; r <= last; r++)
        {
            result[r - first] = new string(board[r]);
        }

        return result;
    }

    // A path over every cell of the rectangle: a serpentine, then many backbite moves, each of which joins
    // an end of the path to a grid neighbour and reverses the part of the path before that neighbour.
    internal static int[] RandomFullPath(int rows, int columns, SplitMix random, long? moveCount = null)
    {
        var cells = rows * columns;
        var path = new int[cells];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                path[(r * columns) + c] = (r * columns) + ((r & 1) == 0 ? c : columns - 1 - c);
            }
        }

        var position = new int[cells];
        for (var i = 0; i < cells; i++)
        {
            position[path[i]] = i;
        }

        Span<int> options = stackalloc int[4];
        var moves = moveCount ?? 12L * cells * cells;
        for (var m = 0L; m < moves; m++)
        {
            var fromHead = random.Next(0, 2) == 0;
            var end = fromHead ? path[0] : path[cells - 1];
            var count = 0;
            var er = end / columns;
            var ec = end % columns;
            if (er > 0)
            {
                options[count++] = end - columns;
            }

            if (er < rows - 1)
            {
                options[count++] = end + columns;
            }

            if (ec > 0)
            {
                options[count++] = end - 1;
            }

            if (ec < columns - 1)
            {
                options[count++] = end + 1;
            }

            var k = position[options[random.Next(0, count)]];
            if (fromHead)
            {
                // The head joins path[k]; path[0 .. k-1] turns round so that path[k-1] becomes the new head.
                if (k > 1)
                {
                    Reverse(path, position, 0, k - 1);
                }
            }
            else if (k < cells - 2)
            {
                Reverse(path, position, k + 1, cells - 1);
            }
        }

        return path;
    }

    private static void Reverse(int[] path, int[] position, int from, int to)
    {
        while (from < to)
        {
            (path[from], path[to]) = (path[to], path[from]);
            position[path[from]] = from;
            position[path[to]] = to;
            from++;
            to--;
        }
    }

    /// <summary>Prints rows as the player sees them: the last row of the file at the top.</summary>
    public static string Picture(string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder();
        for (var i = rows.Length - 1; i >= 0; i--)
        {
            foreach (var ch in rows[i])
            {
                text.Append(ch switch
                {
                    '1' => 'S',
                    '0' => 'o',
                    _ => '.',
                });
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    // A small seeded generator of its own, so the same seed makes the same levels on every runtime.
    internal sealed class SplitMix(ulong state)
    {
        private ulong _state = state;

        public int Next(int minInclusive, int maxExclusive) =>
            minInclusive + (int)(NextUInt64() % (ulong)(maxExclusive - minInclusive));

        public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

        private ulong NextUInt64()
        {
            _state += 0x9E3779B97F4A7C15UL;
            var z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
