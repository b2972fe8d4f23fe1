namespace Tilefall.levels;

/// <summary>
/// The board a level maker paints: a grid of cells up to the reader's limits (<see cref="LevelFile.MaxRows"/> ×
/// <see cref="LevelFile.MaxColumns"/>), one start tile at most, and undo and redo of whole strokes.
/// </summary>
/// <remarks>
/// Row 0 is the bottom row, as in a level file. Painting the start somewhere moves it there (the old start becomes a
/// gem's tile), so the editor cannot make the two-start board the game refuses. Each change raises
/// <see cref="Revision"/>, by which the solver's answers are matched to the board they were asked about. A stroke (a
/// drag of the pointer, one key) is one step of undo however many cells it paints.
/// </remarks>
public sealed class EditorBoard
{
    /// <summary>A hole: no tile.</summary>
    public const char Hole = ' ';

    /// <summary>A tile carrying a gem.</summary>
    public const char Gem = '0';

    /// <summary>The start tile.</summary>
    public const char Start = '1';

    /// <summary>Most steps kept for undo.</summary>
    public const int UndoDepth = 500;

    private readonly List<string[]> _undo = [];
    private readonly List<string[]> _redo = [];
    private char[,] _cells;
    private bool _inStroke;
    private bool _strokeChanged;

    public EditorBoard(int columns = 5, int rows = 5)
    {
        _cells = new char[LevelFile.MaxRows, LevelFile.MaxColumns];
        Clear(_cells);
        Columns = Math.Clamp(columns, 1, LevelFile.MaxColumns);
        Rows = Math.Clamp(rows, 1, LevelFile.MaxRows);
    }

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    /// <summary>Raised by every change, undo and redo included.</summary>
    public int Revision { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public char this[int row, int column] => _cells[row, column];

    /// <summary>Starts from a level's rows (cells other than a start or a gem's tile become holes); clears undo.</summary>
    public void Load(string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        SetRows(rows);
        _undo.Clear();
        _redo.Clear();
        Revision++;
    }

    /// <summary>The rows as a level file holds them, bottom row first, every row the board's width.</summary>
    public string[] ToRows()
    {
        var rows = new string[Rows];
        var line = new char[Columns];
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                line[c] = _cells[r, c];
            }

            rows[r] = new string(line);
        }

        return rows;
    }

    /// <summary>Groups the paints that follow into one step of undo, until <see cref="EndStroke"/>.</summary>
    public void BeginStroke()
    {
        EndStroke();
        _undo.Add(ToRows());
        if (_undo.Count > UndoDepth)
        {
            _undo.RemoveAt(0);
        }

        _inStroke = true;
        _strokeChanged = false;
    }

    public void EndStroke()
    {
        if (_inStroke && !_strokeChanged)
        {
            // A click that changed nothing leaves no step to undo.
            _undo.RemoveAt(_undo.Count - 1);
        }

        _inStroke = false;
    }

    /// <summary>Paints one cell (a start moves the start there); outside the board nothing happens. True when a cell changed.</summary>
    public bool Paint(int row, int column, char cell)
    {
        if (row < 0 || column < 0 || row >= Rows || column >= Columns || cell is not (Hole or Gem or Start) || _cells[row, column] == cell)
        {
            return false;
        }

        var alone = !_inStroke;
        if (alone)
        {
            BeginStroke();
        }

        if (cell == Start)
        {
            for (var r = 0; r < Rows; r++)
            {
                for (var c = 0; c < Columns; c++)
                {
                    if (_cells[r, c] == Start)
                    {
                        _cells[r, c] = Gem;
                    }
                }
            }
        }

        _cells[row, column] = cell;
        Changed();
        if (alone)
        {
            EndStroke();
        }

        return true;
    }

    /// <summary>Makes the board <paramref name="columns"/> × <paramref name="rows"/> (clamped to the limits), keeping what fits.</summary>
    public bool Resize(int columns, int rows)
    {
        columns = Math.Clamp(columns, 1, LevelFile.MaxColumns);
        rows = Math.Clamp(rows, 1, LevelFile.MaxRows);
        if (columns == Columns && rows == Rows)
        {
            return false;
        }

        EndStroke();
        _undo.Add(ToRows());
        _redo.Clear();
        // Cells outside the new size are holes, so growing again shows no old tiles.
        for (var r = 0; r < LevelFile.MaxRows; r++)
        {
            for (var c = 0; c < LevelFile.MaxColumns; c++)
            {
                if (r >= rows || c >= columns)
                {
                    _cells[r, c] = Hole;
                }
            }
        }

        Columns = columns;
        Rows = rows;
        Revision++;
        return true;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    private bool Step(List<string[]> from, List<string[]> to)
    {
        EndStroke();
        if (from.Count == 0)
        {
            return false;
        }

        to.Add(ToRows());
        var rows = from[^1];
        from.RemoveAt(from.Count - 1);
        SetRows(rows);
        Revision++;
        return true;
    }

    private void Changed()
    {
        _strokeChanged = true;
        _redo.Clear();
        Revision++;
    }

    private void SetRows(string[] rows)
    {
        Clear(_cells);
        Rows = Math.Clamp(rows.Length, 1, LevelFile.MaxRows);
        var width = 1;
        for (var r = 0; r < Rows; r++)
        {
            var row = rows[r] ?? string.Empty;
            width = Math.Max(width, Math.Min(row.Length, LevelFile.MaxColumns));
            for (var c = 0; c < row.Length && c < LevelFile.MaxColumns; c++)
            {
                _cells[r, c] = row[c] is Gem or Start ? row[c] : Hole;
            }
        }

        Columns = width;
    }

    private static void Clear(char[,] cells)
    {
        for (var r = 0; r < cells.GetLength(0); r++)
        {
            for (var c = 0; c < cells.GetLength(1); c++)
            {
                cells[r, c] = Hole;
            }
        }
    }
}
