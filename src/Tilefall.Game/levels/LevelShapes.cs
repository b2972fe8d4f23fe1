namespace Tilefall.levels;

/// <summary>
/// The shapes the level groups are built from, one maker per idea. A maker draws the tiles of a board on a
/// canvas of <see cref="LevelGenerator.MaxRows"/> × <see cref="LevelGenerator.MaxColumns"/> (row 0 at the
/// bottom) and may name the tiles it means as the start; whether the board can be cleared, and how hard it
/// is, the solver decides afterwards, so a maker is free to draw boldly.
/// </summary>
internal static class LevelShapes
{
    public const int Rows = LevelGenerator.MaxRows;
    public const int Columns = LevelGenerator.MaxColumns;

    /// <summary>The idea of each group of ten levels, in order.</summary>
    public static readonly string[] GroupIdeas =
    [
        "first steps",
        "corridors",
        "staircases",
        "spirals",
        "rooms joined by one tile",
        "islands and bridges",
        "open floors where the order matters",
        "archipelagos",
        "combs",
        "mirror twins",
        "mazes",
        "set pieces",
        "chains of rooms",
        "pillared halls",
        "ladders",
        "grand set pieces",
        "crosses",
        "rings",
        "long walks",
        "double spirals",
    ];

    /// <summary>A drawn board: its tiles and the tiles the maker suggests as the start (may be none).</summary>
    public sealed record Shape(bool[,] Cells, List<(int Row, int Column)> Starts);

    /// <summary>A board of the corridors' kind, for a level whose own idea drew nothing new.</summary>
    public static Shape? Corridor(int tiles, LevelGenerator.SplitMix random) => Stretch(tiles, 1.3, 2.0, random);

    public static Shape? Make(int levelNumber, int tiles, LevelGenerator.SplitMix random)
    {
        var group = Math.Min((levelNumber - 1) / 10, GroupIdeas.Length - 1);
        // In the order of the ideas above, which is the order of how hard each can be made: an idea that
        // cannot reach the later levels' difficulty comes early.
        return group switch
        {
            0 => Stretch(tiles, 1.08, 1.45, random),
            1 => Stretch(tiles, 1.5, 2.3, random),
            2 => Staircase(tiles, random),
            3 => Spiral(tiles, 1, random),
            4 => Rooms(tiles, 2 + random.Next(0, 2), random),
            5 => Islands(tiles, 2 + random.Next(0, 2), random),
            6 => Floor(tiles, 0.10, 0.18, random),
            7 => Islands(tiles, 4 + random.Next(0, 3), random, small: true),
            8 => Comb(tiles, random),
            9 => Twins(tiles, random),
            10 => Maze(tiles, random),
            11 => SetPiece(levelNumber, LevelSetPieces.Small, random),
            12 => Rooms(tiles, 3 + random.Next(0, 2), random),
            13 => Pillars(tiles, random),
            14 => Ladder(tiles, random),
            15 => SetPiece(levelNumber, LevelSetPieces.Grand, random),
            16 => Cross(tiles, random),
            17 => Ring(tiles, random),
            18 => Stretch(tiles, 1.15, 1.5, random),
            _ => Spiral(tiles, 2, random),
        };
    }

    // A stretch of a random path over a rectangle, the board cut to its cells; its ends are known starts.
    // The larger the rectangle against the stretch, the thinner and more winding the corridors.
    private static Shape? Stretch(int tiles, double least, double most, LevelGenerator.SplitMix random)
    {
        var length = Math.Max(5, tiles + random.Next(-2, 3));
        int rows, columns;
        var tries = 0;
        do
        {
            columns = random.Next(3, Columns + 1);
            rows = random.Next(columns, Rows + 1);
            if (++tries > 200)
            {
                return null;
            }
        }
        while (rows * columns < length * least || rows * columns > (length * most) + 2);

        var path = LevelGenerator.RandomFullPath(rows, columns, random);
        var offset = random.Next(0, (rows * columns) - length + 1);
        var cells = new bool[Rows, Columns];
        for (var i = offset; i < offset + length; i++)
        {
            cells[path[i] / columns, path[i] % columns] = true;
        }

        var first = path[offset];
        var last = path[offset + length - 1];
        return new Shape(cells, [(first / columns, first % columns), (last / columns, last % columns)]);
    }

    // Rectangular rooms side by side or one above another, each joined to the next by a single tile in the
    // wall between them: a room must be cleared before its door is used, or what is behind is lost.
    private static Shape? Rooms(int tiles, int count, LevelGenerator.SplitMix random)
    {
        var cells = new bool[Rows, Columns];
        var area = Math.Max(4, (tiles - (count - 1)) / count);
        int r = 0, c = 0, h = 0, w = 0;
        for (var k = 0; k < count; k++)
        {
            var side = Math.Clamp((int)Math.Round(Math.Sqrt(area)) + random.Next(-1, 2), 2, 5);
            var other = Math.Clamp((area + (side / 2)) / side, 2, 6);
            var (nh, nw) = random.Next(0, 2) == 0 ? (side, other) : (other, side);
            int nr, nc;
            if (k == 0)
            {
                nr = 0;
                nc = 0;
            }
            else if (random.Next(0, 2) == 0 && c + w + 1 + nw <= Columns)
            {
                // To the right, past a wall of one column, its rows overlapping the last room's.
                nc = c + w + 1;
                nr = Math.Clamp(r + random.Next(-(nh - 1), h), 0, Rows - nh);
                var door = Math.Max(r, nr) + random.Next(0, Math.Max(1, Math.Min(r + h, nr + nh) - Math.Max(r, nr)));
                if (door >= Math.Min(r + h, nr + nh))
                {
                    return null;
                }

                cells[door, nc - 1] = true;
            }
            else if (r + h + 1 + nh <= Rows)
            {
                nr = r + h + 1;
                nc = Math.Clamp(c + random.Next(-(nw - 1), w), 0, Columns - nw);
                var door = Math.Max(c, nc) + random.Next(0, Math.Max(1, Math.Min(c + w, nc + nw) - Math.Max(c, nc)));
                if (door >= Math.Min(c + w, nc + nw))
                {
                    return null;
                }

                cells[nr - 1, door] = true;
            }
            else
            {
                return null;
            }

            if (nr + nh > Rows || nc + nw > Columns)
            {
                return null;
            }

            Fill(cells, nr, nc, nh, nw);
            (r, c, h, w) = (nr, nc, nh, nw);
        }

        return new Shape(cells, []);
    }

    // Concentric frames of tiles with walls of holes between, cut open so that they run into one another
    // as a spiral; a few extra doors through the walls are the short cuts that tempt and lose.
    private static Shape? Spiral(int tiles, int width, LevelGenerator.SplitMix random)
    {
        var rows = Math.Clamp((int)Math.Round(Math.Sqrt(tiles * 1.7)) + random.Next(-2, 3), 5, Rows);
        var columns = Math.Clamp((int)Math.Round(tiles * 1.6 / rows) + random.Next(-1, 2), 5, Columns);
        var cells = new bool[Rows, Columns];
        var pitch = width + 1;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var ring = Math.Min(Math.Min(i, j), Math.Min(rows - 1 - i, columns - 1 - j));
                cells[i, j] = ring % pitch < width;
            }
        }

        // Each frame is broken at its bottom left and joined to the next one in through its wall.
        for (var ring = 0; ring + pitch < Math.Min(rows, columns) / 2 + 1; ring += pitch)
        {
            var inner = ring + pitch;
            if (inner >= rows - 1 - inner || inner >= columns - 1 - inner)
            {
                break;
            }

            for (var t = 0; t < width; t++)
            {
                cells[ring + t, ring + width] = false;
                cells[ring + width, ring + t] = true;
                cells[inner, ring + t] = true;
            }

            for (var t = 0; t <= width; t++)
            {
                cells[ring + width + t, ring] = true;
            }
        }

        var doors = random.Next(1, 3 + (width == 2 ? 2 : 0));
        for (var d = 0; d < doors; d++)
        {
            var i = random.Next(1, rows - 1);
            var j = random.Next(1, columns - 1);
            var ring = Math.Min(Math.Min(i, j), Math.Min(rows - 1 - i, columns - 1 - j));
            if (ring % pitch == width)
            {
                cells[i, j] = true;
            }
        }

        // A notch or a spur on the outside, so that spirals of one size differ.
        var notches = random.Next(0, 3);
        for (var k = 0; k < notches; k++)
        {
            var (i, j) = random.Next(0, 4) switch
            {
                0 => (0, random.Next(0, columns)),
                1 => (rows - 1, random.Next(0, columns)),
                2 => (random.Next(0, rows), 0),
                _ => (random.Next(0, rows), columns - 1),
            };
            cells[i, j] = !cells[i, j];
        }

        return new Shape(cells, [(0, columns - 1), (0, 0)]);
    }

    // Blobs apart from one another, each joined to the next by a straight bridge of one tile's width.
    private static Shape? Islands(int tiles, int count, LevelGenerator.SplitMix random, bool small = false)
    {
        var cells = new bool[Rows, Columns];
        var area = small ? random.Next(4, 7) : Math.Max(4, tiles / count);
        var placed = new List<(int R, int C, int H, int W)>();
        for (var k = 0; k < count; k++)
        {
            var found = false;
            for (var attempt = 0; attempt < 80 && !found; attempt++)
            {
                var h = Math.Clamp((int)Math.Round(Math.Sqrt(area)) + random.Next(-1, 2), 2, small ? 3 : 4);
                var w = Math.Clamp((area + (h / 2)) / h, 2, small ? 3 : 4);
                var r = random.Next(0, Rows - h + 1);
                var c = random.Next(0, Columns - w + 1);
                var clear = true;
                foreach (var p in placed)
                {
                    // At least one hole between islands, so only a bridge joins them.
                    if (r < p.R + p.H + 1 && p.R < r + h + 1 && c < p.C + p.W + 1 && p.C < c + w + 1)
                    {
                        clear = false;
                    }
                }

                if (!clear)
                {
                    continue;
                }

                if (placed.Count > 0 && !Bridge(cells, placed[^1], (r, c, h, w), random))
                {
                    continue;
                }

                Fill(cells, r, c, h, w);
                if (random.Next(0, 3) == 0)
                {
                    cells[r + (random.Next(0, 2) * (h - 1)), c + (random.Next(0, 2) * (w - 1))] = false;
                }

                placed.Add((r, c, h, w));
                found = true;
            }

            if (!found)
            {
                return null;
            }
        }

        return new Shape(cells, []);
    }

    // A straight bridge between two islands whose rows or columns overlap; false when they do not.
    private static bool Bridge(bool[,] cells, (int R, int C, int H, int W) a, (int R, int C, int H, int W) b, LevelGenerator.SplitMix random)
    {
        var rowLow = Math.Max(a.R, b.R);
        var rowHigh = Math.Min(a.R + a.H, b.R + b.H);
        if (rowHigh > rowLow)
        {
            var row = rowLow + random.Next(0, rowHigh - rowLow);
            var (from, to) = a.C < b.C ? (a.C + a.W, b.C) : (b.C + b.W, a.C);
            for (var j = from; j < to; j++)
            {
                cells[row, j] = true;
            }

            return true;
        }

        var columnLow = Math.Max(a.C, b.C);
        var columnHigh = Math.Min(a.C + a.W, b.C + b.W);
        if (columnHigh > columnLow)
        {
            var column = columnLow + random.Next(0, columnHigh - columnLow);
            var (from, to) = a.R < b.R ? (a.R + a.H, b.R) : (b.R + b.H, a.R);
            for (var i = from; i < to; i++)
            {
                cells[i, column] = true;
            }

            return true;
        }

        return false;
    }

    // A band running diagonally across the board, its width changing on the way: every edge is a stair.
    private static Shape? Staircase(int tiles, LevelGenerator.SplitMix random)
    {
        var cells = new bool[Rows, Columns];
        var width = Math.Clamp((tiles / 12) + 1 + random.Next(-1, 1), 2, 5);
        var slope = random.Next(0, 2) == 0;
        var drift = 0;
        for (var i = 0; i < Rows; i++)
        {
            if (random.Next(0, 4) == 0)
            {
                drift += random.Next(-1, 2);
            }

            for (var j = 0; j < Columns; j++)
            {
                var d = (slope ? j : Columns - 1 - j) - i + 2 + drift;
                cells[i, j] = d >= 0 && d < width + (i % 3 == 0 ? random.Next(0, 2) : 0);
            }
        }

        // A band has few choices for its tiles, so it gets more of them.
        return Trim(cells, tiles * 3 / 2, random);
    }

    // A rectangle with a few holes dropped in: many ways to start, few that end well.
    private static Shape? Floor(int tiles, double least, double most, LevelGenerator.SplitMix random)
    {
        var holes = least + ((most - least) * random.NextDouble());
        var area = (int)Math.Round(tiles / (1 - holes));
        var rows = Math.Clamp((int)Math.Round(Math.Sqrt(area * 1.25)) + random.Next(-1, 2), 3, Rows);
        var columns = Math.Clamp((int)Math.Round((double)area / rows), 3, Columns);
        var cells = new bool[Rows, Columns];
        Fill(cells, 0, 0, rows, columns);
        var drop = Math.Max(1, (int)Math.Round(rows * columns * holes));
        for (var k = 0; k < drop; k++)
        {
            cells[random.Next(0, rows), random.Next(0, columns)] = false;
        }

        return new Shape(cells, []);
    }

    // A spine two tiles thick with teeth two tiles wide hanging off it, each tooth a loop to go up and back.
    private static Shape? Comb(int tiles, LevelGenerator.SplitMix random)
    {
        var cells = new bool[Rows, Columns];
        var spine = random.Next(0, 2) == 0 ? 2 : 1;
        Fill(cells, 0, 0, spine, Columns);
        var j = random.Next(0, 2);
        while (j + 1 < Columns)
        {
            var length = random.Next(2, Rows - spine + 1);
            Fill(cells, spine, j, Math.Min(length, Math.Max(2, tiles / 6)), 2);
            j += 3 + random.Next(0, 2) - 1;
        }

        return Trim(cells, tiles, random);
    }

    // A frame two tiles thick around a hole, with spurs poking out and in.
    private static Shape? Ring(int tiles, LevelGenerator.SplitMix random)
    {
        var rows = Math.Clamp((tiles / 6) + 3 + random.Next(-1, 2), 5, Rows);
        var columns = Math.Clamp((tiles / 8) + 3 + random.Next(-1, 2), 5, Columns);
        var cells = new bool[Rows, Columns];
        var thickness = random.Next(0, 3) == 0 ? 1 : 2;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                cells[i, j] = Math.Min(Math.Min(i, j), Math.Min(rows - 1 - i, columns - 1 - j)) < thickness;
            }
        }

        var spurs = random.Next(1, 4);
        for (var k = 0; k < spurs; k++)
        {
            cells[random.Next(thickness, Math.Max(thickness + 1, rows - thickness)), random.Next(thickness, Math.Max(thickness + 1, columns - thickness))] = true;
        }

        return new Shape(cells, []);
    }

    // A board and its mirror image side by side, joined down the middle column.
    private static Shape? Twins(int tiles, LevelGenerator.SplitMix random)
    {
        var half = Stretch(Math.Max(5, tiles / 2), 1.1, 1.6, random);
        if (half is null)
        {
            return null;
        }

        var (minR, maxR, minC, maxC) = Bounds(half.Cells);
        var width = maxC - minC + 1;
        if (width > Columns / 2)
        {
            return null;
        }

        var cells = new bool[Rows, Columns];
        for (var i = minR; i <= maxR; i++)
        {
            for (var j = minC; j <= maxC; j++)
            {
                if (half.Cells[i, j])
                {
                    cells[i - minR, j - minC] = true;
                    cells[i - minR, (2 * width) - 1 - (j - minC)] = true;
                }
            }
        }

        return new Shape(cells, []);
    }

    // Corridors two tiles wide along a random spanning tree of rooms, one extra passage making a loop.
    private static Shape? Maze(int tiles, LevelGenerator.SplitMix random)
    {
        const int pitch = 3;
        var nodeRows = Math.Clamp((tiles / 18) + 2, 2, (Rows + 1) / pitch);
        var nodeColumns = Math.Clamp((tiles / 22) + 2, 2, (Columns + 1) / pitch);
        var cells = new bool[Rows, Columns];
        var joined = new bool[nodeRows * nodeColumns];
        var order = new List<int> { random.Next(0, nodeRows * nodeColumns) };
        joined[order[0]] = true;
        var extra = random.Next(0, 2);
        while (order.Count < nodeRows * nodeColumns || extra > 0)
        {
            var from = order[random.Next(0, order.Count)];
            var (fr, fc) = (from / nodeColumns, from % nodeColumns);
            var (dr, dc) = random.Next(0, 4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
            var (tr, tc) = (fr + dr, fc + dc);
            if (tr < 0 || tc < 0 || tr >= nodeRows || tc >= nodeColumns)
            {
                continue;
            }

            var to = (tr * nodeColumns) + tc;
            if (joined[to] && order.Count < nodeRows * nodeColumns)
            {
                continue;
            }

            if (joined[to])
            {
                extra--;
            }
            else
            {
                joined[to] = true;
                order.Add(to);
            }

            Fill(cells, Math.Min(fr, tr) * pitch, Math.Min(fc, tc) * pitch, (Math.Abs(dr) * pitch) + 2, (Math.Abs(dc) * pitch) + 2);
        }

        return new Shape(cells, []);
    }

    // A hall with pillars standing in a loose grid: holes that force the walk round them.
    private static Shape? Pillars(int tiles, LevelGenerator.SplitMix random)
    {
        var rows = Math.Clamp((int)Math.Round(Math.Sqrt(tiles * 1.5)) + random.Next(-1, 2), 4, Rows);
        var columns = Math.Clamp((int)Math.Round(tiles * 1.2 / rows), 4, Columns);
        var cells = new bool[Rows, Columns];
        Fill(cells, 0, 0, rows, columns);
        var step = random.Next(2, 4);
        var shift = random.Next(0, 2);
        for (var i = 1; i < rows - 1; i += step)
        {
            for (var j = 1 + ((i / step) % 2 * shift); j < columns - 1; j += step)
            {
                if (random.Next(0, 5) != 0)
                {
                    cells[i, j] = false;
                }
            }
        }

        return new Shape(cells, []);
    }

    // Upright rails two tiles thick with rungs of one tile across the gaps between them: each rung is a
    // way over, and one taken too early strands the rest of a rail.
    private static Shape? Ladder(int tiles, LevelGenerator.SplitMix random)
    {
        var cells = new bool[Rows, Columns];
        var rails = new List<int> { 0 };
        var across = random.Next(5, Columns + 1);
        while (rails[^1] + 2 + 2 <= across)
        {
            rails.Add(rails[^1] + 2 + random.Next(1, 3));
        }

        if (rails[^1] + 2 > Columns)
        {
            rails.RemoveAt(rails.Count - 1);
        }

        if (rails.Count < 2)
        {
            return null;
        }

        var height = Math.Clamp((tiles / (2 * rails.Count)) + random.Next(-1, 2), 4, Rows);
        foreach (var rail in rails)
        {
            Fill(cells, random.Next(0, 2), rail, height - 1, 2);
        }

        for (var k = 1; k < rails.Count; k++)
        {
            var rungs = random.Next(1, 4);
            for (var n = 0; n < rungs; n++)
            {
                Fill(cells, random.Next(1, height - 1), rails[k - 1] + 2, 1, rails[k] - rails[k - 1] - 2);
            }
        }

        return new Shape(cells, []);
    }

    // Plus shapes with thick arms, one or two, overlapping.
    private static Shape? Cross(int tiles, LevelGenerator.SplitMix random)
    {
        var cells = new bool[Rows, Columns];
        var count = tiles > 40 ? 2 : 1;
        for (var k = 0; k < count; k++)
        {
            var arm = random.Next(2, 4);
            var h = random.Next(arm + 2, Rows + 1);
            var w = random.Next(arm + 2, Columns + 1);
            var r = random.Next(0, Rows - h + 1);
            var c = random.Next(0, Columns - w + 1);
            Fill(cells, r + random.Next(0, h - arm + 1), c, arm, w);
            Fill(cells, r, c + random.Next(0, w - arm + 1), h, arm);
        }

        return new Shape(cells, []);
    }

    // A hand-drawn board, a tile or two taken off or put on so that each level gets its own.
    private static Shape? SetPiece(int levelNumber, string[][] pieces, LevelGenerator.SplitMix random)
    {
        var piece = pieces[(levelNumber - 1) % pieces.Length];
        var cells = new bool[Rows, Columns];
        for (var i = 0; i < piece.Length; i++)
        {
            // Drawn top row first, as it is seen.
            var row = piece[piece.Length - 1 - i];
            for (var j = 0; j < row.Length; j++)
            {
                cells[i, j] = row[j] == '#';
            }
        }

        var edits = random.Next(0, 5);
        for (var k = 0; k < edits; k++)
        {
            var i = random.Next(0, piece.Length);
            var j = random.Next(0, Columns);
            cells[i, j] = !cells[i, j];
        }

        return new Shape(cells, []);
    }

    // Keeps at most about the wanted number of tiles, dropping whole rows from the top.
    private static Shape? Trim(bool[,] cells, int tiles, LevelGenerator.SplitMix random)
    {
        var count = 0;
        var keep = Rows;
        for (var i = 0; i < Rows; i++)
        {
            for (var j = 0; j < Columns; j++)
            {
                count += cells[i, j] ? 1 : 0;
            }

            if (count >= tiles + random.Next(0, 4))
            {
                keep = i + 1;
                break;
            }
        }

        for (var i = keep; i < Rows; i++)
        {
            for (var j = 0; j < Columns; j++)
            {
                cells[i, j] = false;
            }
        }

        return new Shape(cells, []);
    }

    private static void Fill(bool[,] cells, int row, int column, int height, int width)
    {
        for (var i = Math.Max(0, row); i < Math.Min(Rows, row + height); i++)
        {
            for (var j = Math.Max(0, column); j < Math.Min(Columns, column + width); j++)
            {
                cells[i, j] = true;
            }
        }
    }

    public static (int MinRow, int MaxRow, int MinColumn, int MaxColumn) Bounds(bool[,] cells)
    {
        int minR = int.MaxValue, maxR = -1, minC = int.MaxValue, maxC = -1;
        for (var i = 0; i < cells.GetLength(0); i++)
        {
            for (var j = 0; j < cells.GetLength(1); j++)
            {
                if (cells[i, j])
                {
                    minR = Math.Min(minR, i);
                    maxR = Math.Max(maxR, i);
                    minC = Math.Min(minC, j);
                    maxC = Math.Max(maxC, j);
                }
            }
        }

        return (minR, maxR, minC, maxC);
    }
}
