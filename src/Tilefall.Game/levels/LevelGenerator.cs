using System.Text;

namespace Tilefall.levels;

/// <summary>
/// Makes the game's levels. The shipped Level1 … Level100 are exactly what this writes with
/// <c>tilefall levels generate --out src/Tilefall/Game/Resources --count 100 --seed 1223</c>.
/// </summary>
/// <remarks>
/// The first four levels teach, one idea each: a straight line, a corner, a U-turn and a small square
/// that needs a snake. Every later board starts as a random path over every cell of a rectangle (a
/// serpentine shuffled by "backbite" moves), of which a stretch is kept and the board cut to exactly its
/// cells: the cells the stretch skips become holes, and where the stretch runs beside itself the board has
/// shortcuts that lead into dead ends. The start tile is one end of the stretch, so every board has a
/// solution. Boards grow from 11 tiles to about 60, on rectangles of at most 10 rows × 8 columns, the most a portrait screen shows well.
/// Of several tries the board kept is the one whose count of wrong turns that lose the level
/// (<see cref="LevelSolver.CountTraps"/>) is nearest the level's <see cref="TrapTarget"/>, and from level
/// <see cref="TrapsFromLevel"/> on a board must hold at least one, so it cannot be walked without thinking. Holes are spaces, so each row stays one piece for
/// the board converter and the camera stays on the board's centre line. Everything follows from the
/// seed and the level number alone: a level can be made again without making the ones before it.
/// </remarks>
public static class LevelGenerator
{
    public const int DefaultSeed = 1223;

    /// <summary>Most rows of a generated board.</summary>
    public const int MaxRows = 10;

    /// <summary>Most columns of a generated board.</summary>
    public const int MaxColumns = 8;

    /// <summary>The first level that must hold at least one wrong turn.</summary>
    public const int TrapsFromLevel = 16;

    public const char Hole = ' ';

    private const int Tries = 24;

    /// <summary>Work for proving that one wrong turn loses; a turn that takes longer is not counted, which
    /// keeps making all the levels to seconds.</summary>
    public const long TrapWorkLimit = 2_000_000;

    private static readonly string[][] _teaching =
    [
        ["1", "0", "0", "0"],
        ["1  ", "0  ", "000"],
        ["1 0", "0 0", "000"],
        ["100", "000", "000"],
    ];

    /// <summary>Levels 1 … <paramref name="count"/>.</summary>
    public static List<string[]> Generate(int count, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var levels = new List<string[]>(count);
        for (var n = 1; n <= count; n++)
        {
            levels.Add(GenerateLevel(n, seed));
        }

        return levels;
    }

    /// <summary>The rows of one level, row 0 first.</summary>
    public static string[] GenerateLevel(int levelNumber, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        if (levelNumber <= _teaching.Length)
        {
            return [.. _teaching[levelNumber - 1]];
        }

        var random = new SplitMix(((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ ((ulong)levelNumber * 0xD1B54A32D192ED03UL));
        var target = TrapTarget(levelNumber);
        var least = levelNumber < TrapsFromLevel ? 0 : 1;
        string[]? best = null;
        var bestScore = int.MaxValue;
        for (var attempt = 0; attempt < Tries && bestScore > 0; attempt++)
        {
            var rows = Candidate(levelNumber, random);
            var solver = new LevelSolver(rows);
            var traps = solver.CountTraps(solver.Solve(), TrapWorkLimit);
            var score = traps < least ? int.MaxValue - 1 : Math.Abs(traps - target);
            if (score < bestScore)
            {
                best = rows;
                bestScore = score;
            }
        }

        return best!;
    }

    /// <summary>
    /// How many wrong turns a level aims for: none while the player learns, then one more about every
    /// eight levels. Boards past <see cref="TrapsFromLevel"/> with none at all are not taken.
    /// </summary>
    public static int TrapTarget(int levelNumber) => Math.Max(0, (levelNumber - 6) / 8);

    /// <summary>How many tiles a level has: from 11 at level 5 to 60 at level 100, a little up and down.</summary>
    public static int CellTarget(int levelNumber)
    {
        var t = Math.Clamp((levelNumber - _teaching.Length - 1) / 95.0, 0.0, 1.0);
        return (int)Math.Round(11 + (49 * Math.Pow(t, 1.15)));
    }

    private static string[] Candidate(int levelNumber, SplitMix random)
    {
        var length = Math.Max(5, CellTarget(levelNumber) + random.Next(-2, 3));

        // A rectangle a little larger than the tiles, so that holes and side ways appear, taller than wide.
        int rows, columns;
        do
        {
            columns = random.Next(3, MaxColumns + 1);
            rows = random.Next(columns, MaxRows + 1);
        }
        while (rows * columns < length * 1.08 || rows * columns > (length * 1.45) + 2);

        var cells = rows * columns;
        var path = RandomFullPath(rows, columns, random);
        var offset = random.Next(0, cells - length + 1);
        var stretch = path.AsSpan(offset, length);
        var start = random.Next(0, 2) == 1 ? stretch[^1] : stretch[0];
        return Cut(stretch, start, columns);
    }

    // A path over every cell of the rectangle: a serpentine, then many backbite moves, each of which joins
    // an end of the path to a grid neighbour and reverses the part of the path before that neighbour.
    private static int[] RandomFullPath(int rows, int columns, SplitMix random)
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
        var moves = 12 * cells * cells;
        for (var m = 0; m < moves; m++)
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

    // The board of exactly the stretch's cells, cropped to their bounding box.
    private static string[] Cut(ReadOnlySpan<int> stretch, int start, int columns)
    {
        int minR = int.MaxValue, maxR = int.MinValue, minC = int.MaxValue, maxC = int.MinValue;
        foreach (var cell in stretch)
        {
            minR = Math.Min(minR, cell / columns);
            maxR = Math.Max(maxR, cell / columns);
            minC = Math.Min(minC, cell % columns);
            maxC = Math.Max(maxC, cell % columns);
        }

        var grid = new char[maxR - minR + 1][];
        for (var r = 0; r < grid.Length; r++)
        {
            grid[r] = new string(Hole, maxC - minC + 1).ToCharArray();
        }

        foreach (var cell in stretch)
        {
            grid[(cell / columns) - minR][(cell % columns) - minC] = cell == start ? '1' : '0';
        }

        var rows = new string[grid.Length];
        for (var r = 0; r < grid.Length; r++)
        {
            rows[r] = new string(grid[r]);
        }

        return rows;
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
    private sealed class SplitMix(ulong state)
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
