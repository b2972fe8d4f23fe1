using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// The level editor in the window: a grid painted with the pointer or the keys (a gem's tile, the start, a hole),
/// undo and redo, the solver's figures as the board changes, a play-test by the real rules, and saving through
/// <see cref="LevelEditor.SaveLevel"/> into the data folder.
/// </summary>
/// <remarks>
/// Keys: the arrows move the cursor, Shift and an arrow makes the board wider, narrower, taller or shorter; 0 paints
/// a gem's tile, 1 the start, X a hole (each also picks that tool for the pointer); Ctrl+Z undoes, Ctrl+Y redoes;
/// P play-tests; Ctrl+S saves. The pointer paints with the tool while its button is held on the board, one stroke a
/// step of undo.
/// The figures come from <see cref="LevelFigures"/> on a worker thread, asked again after every change; an answer
/// for a board that has changed since is dropped, and the one running is told to stop. Nothing in a frame waits
/// for the solver. The board (and its undo) outlives the play-test's scene loads, for the process.
/// </remarks>
public sealed class EditorScreen : Component
{
    /// <summary>The side of the square the board is drawn in, in canvas units.</summary>
    public const float AreaSize = 980f;

    /// <summary>The level the editor opens (tilefall edit N).</summary>
    public static int StartLevel { get; set; } = 1;

    private static EditorBoard? _kept;
    private static int _keptLevel;

    public RectTransform? m_Area;

    /// <summary>Every cell's picture, row-major over the reader's limits; those outside the board are hidden.</summary>
    public Image[] m_Cells = [];

    public RectTransform? m_Cursor;

    public Label? m_Title;

    public Label? m_Size;

    public Label? m_Verdict;

    public Label? m_Figures;

    public Label? m_Status;

    public Button? m_TileTool;

    public Button? m_StartTool;

    public Button? m_HoleTool;

    public Button? m_Undo;

    public Button? m_Redo;

    public Button? m_Play;

    public Button? m_Save;

    public Button? m_Wider;

    public Button? m_Narrower;

    public Button? m_Taller;

    public Button? m_Shorter;

    public LevelEditor? m_Editor;

    private int _shownRevision = -1;
    private int _shownColumns = -1;
    private int _shownRows = -1;
    private CancellationTokenSource? _cancel;
    private bool _painting;

    /// <summary>The board being edited.</summary>
    public EditorBoard Board { get; private set; } = new();

    /// <summary>The level number the board is saved and play-tested as.</summary>
    public int Level { get; private set; } = 1;

    /// <summary>What the pointer and the keys paint: a gem's tile, the start or a hole.</summary>
    public char Tool { get; private set; } = EditorBoard.Gem;

    public int CursorRow { get; private set; }

    public int CursorColumn { get; private set; }

    /// <summary>The latest figures for the board as it is now; null while the solver is at work.</summary>
    public LevelFigures? Figures { get; private set; }

    /// <summary>The last save's or play-test's outcome, as shown.</summary>
    public string Status => m_Status?.Text ?? string.Empty;

    internal static void ResetStatics()
    {
        StartLevel = 1;
        _kept = null;
        _keptLevel = 0;
    }

    protected override void OnCreate()
    {
        Wire(m_TileTool, () => Pick(EditorBoard.Gem));
        Wire(m_StartTool, () => Pick(EditorBoard.Start));
        Wire(m_HoleTool, () => Pick(EditorBoard.Hole));
        Wire(m_Undo, () => Board.Undo());
        Wire(m_Redo, () => Board.Redo());
        Wire(m_Play, PlayTestNow);
        Wire(m_Save, SaveNow);
        Wire(m_Wider, () => Board.Resize(Board.Columns + 1, Board.Rows));
        Wire(m_Narrower, () => Board.Resize(Board.Columns - 1, Board.Rows));
        Wire(m_Taller, () => Board.Resize(Board.Columns, Board.Rows + 1));
        Wire(m_Shorter, () => Board.Resize(Board.Columns, Board.Rows - 1));
    }

    protected override void OnStart()
    {
        var returning = _kept is not null && _keptLevel == StartLevel;
        if (returning)
        {
            Board = _kept!;
            SetStatus(PlayTest.Wins > 0 ? "Play-test won: back in the editor" : "Back from the play-test");
        }
        else
        {
            Board = new EditorBoard();
            var name = LevelFile.ResourceName(StartLevel);
            var text = LevelFile.ReadText(World.Resources, name, out _);
            if (text is not null && LevelFile.Parse(text, out _) is { } details)
            {
                Board.Load(details.level!);
                SetStatus($"Editing {name} as the game reads it");
            }
            else
            {
                SetStatus($"A new {name}");
            }
        }

        _kept = Board;
        _keptLevel = StartLevel;
        Level = StartLevel;
        if (m_Title is not null)
        {
            m_Title.Text = "Level editor: " + LevelFile.ResourceName(Level);
        }

        ShowTool();
    }

    protected override void OnDestroy()
    {
        _cancel?.Cancel();
        _cancel = null;
    }

    protected override void OnFrame()
    {
        Keys();
        Pointer();
        if (Board.Revision != _shownRevision)
        {
            Show();
        }
    }

    private void Keys()
    {
        var input = World.Input;
        // Held now, or pressed this frame: a quick Ctrl+Z can come and go between two frames.
        var ctrl = Held(Key.LeftControl) || Held(Key.RightControl);
        var shift = Held(Key.LeftShift) || Held(Key.RightShift);
        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z))
            {
                Board.Undo();
            }
            else if (input.GetKeyDown(Key.Y))
            {
                Board.Redo();
            }
            else if (input.GetKeyDown(Key.S))
            {
                SaveNow();
            }

            return;
        }

        var dc = input.GetKeyDown(Key.Right) ? 1 : input.GetKeyDown(Key.Left) ? -1 : 0;
        var dr = input.GetKeyDown(Key.Up) ? 1 : input.GetKeyDown(Key.Down) ? -1 : 0;
        if (shift && (dc != 0 || dr != 0))
        {
            Board.Resize(Board.Columns + dc, Board.Rows + dr);
        }
        else if (dc != 0 || dr != 0)
        {
            MoveCursor(CursorRow + dr, CursorColumn + dc);
        }

        if (input.GetKeyDown(Key.Zero))
        {
            PaintAtCursor(EditorBoard.Gem);
        }
        else if (input.GetKeyDown(Key.One))
        {
            PaintAtCursor(EditorBoard.Start);
        }
        else if (input.GetKeyDown(Key.X))
        {
            PaintAtCursor(EditorBoard.Hole);
        }
        else if (input.GetKeyDown(Key.P))
        {
            PlayTestNow();
        }
    }

    private bool Held(Key key) => World.Input.GetKey(key) || World.Input.GetKeyDown(key);

    private void Pointer()
    {
        var input = World.Input;
        if (input.PointerUp || !input.PointerHeld)
        {
            if (_painting)
            {
                Board.EndStroke();
                _painting = false;
            }

            if (!input.PointerDown)
            {
                return;
            }
        }

        if (!CellUnderPointer(input.PointerPosition, out var row, out var column))
        {
            return;
        }

        if (input.PointerDown && !_painting)
        {
            Board.BeginStroke();
            _painting = true;
        }

        if (_painting)
        {
            MoveCursor(row, column);
            Board.Paint(row, column, Tool);
        }
    }

    /// <summary>The cell at a window position (pixels, origin bottom left); false off the board.</summary>
    public bool CellUnderPointer(Vector2 position, out int row, out int column)
    {
        row = column = -1;
        if (m_Area is null)
        {
            return false;
        }

        var rect = m_Area.GetScreenRect();
        var cell = CellSize();
        var scale = rect.Width / AreaSize;
        var origin = new Vector2(rect.X, rect.Y) + (Offset(cell) * scale);
        var local = (position - origin) / (cell * scale);
        if (local.X < 0f || local.Y < 0f)
        {
            return false;
        }

        column = (int)local.X;
        row = (int)local.Y;
        return column < Board.Columns && row < Board.Rows;
    }

    /// <summary>The centre of a cell in window pixels (origin bottom left): where a click paints it.</summary>
    public Vector2 CellCentre(int row, int column)
    {
        var rect = m_Area!.GetScreenRect();
        var cell = CellSize();
        var scale = rect.Width / AreaSize;
        var origin = new Vector2(rect.X, rect.Y) + (Offset(cell) * scale);
        return origin + (new Vector2(column + 0.5f, row + 0.5f) * cell * scale);
    }

    private float CellSize() => MathF.Min(AreaSize / Board.Columns, AreaSize / Board.Rows);

    private Vector2 Offset(float cell) => new((AreaSize - (Board.Columns * cell)) / 2f, (AreaSize - (Board.Rows * cell)) / 2f);

    private void MoveCursor(int row, int column)
    {
        CursorRow = Math.Clamp(row, 0, Board.Rows - 1);
        CursorColumn = Math.Clamp(column, 0, Board.Columns - 1);
        PlaceCursor();
    }

    private void PaintAtCursor(char cell)
    {
        Pick(cell);
        Board.Paint(CursorRow, CursorColumn, cell);
    }

    private void Pick(char tool)
    {
        Tool = tool;
        ShowTool();
    }

    private void ShowTool()
    {
        Highlight(m_TileTool, Tool == EditorBoard.Gem);
        Highlight(m_StartTool, Tool == EditorBoard.Start);
        Highlight(m_HoleTool, Tool == EditorBoard.Hole);
    }

    private static void Highlight(Button? button, bool on)
    {
        if (button?.TargetGraphic is Image image)
        {
            image.Color = on ? UiStyle.Accent : UiStyle.ButtonColor;
        }
    }

    // The board changed: redraw what changed, and ask the solver about it.
    private void Show()
    {
        _shownRevision = Board.Revision;
        var cell = CellSize();
        var offset = Offset(cell);
        var relayout = Board.Columns != _shownColumns || Board.Rows != _shownRows;
        for (var r = 0; r < LevelFile.MaxRows; r++)
        {
            for (var c = 0; c < LevelFile.MaxColumns; c++)
            {
                var image = m_Cells.Length > 0 ? m_Cells[(r * LevelFile.MaxColumns) + c] : null;
                if (image is null)
                {
                    continue;
                }

                var inside = r < Board.Rows && c < Board.Columns;
                if (relayout)
                {
                    image.SceneObject.SetActive(inside);
                    if (inside)
                    {
                        var rect = image.SceneObject.Rect();
                        rect.AnchoredPosition = offset + new Vector2(c * cell, r * cell);
                        rect.SizeDelta = new Vector2(MathF.Max(1f, cell - Gap(cell)));
                        // Rounded corners cost the painter far more than plain squares; a large board shows none.
                        image.CornerRadius = cell >= 40f ? cell * 0.12f : 0f;
                    }
                }

                if (inside)
                {
                    image.Color = ColourOf(Board[r, c]);
                }
            }
        }

        if (relayout)
        {
            _shownColumns = Board.Columns;
            _shownRows = Board.Rows;
            if (m_Size is not null)
            {
                m_Size.Text = Board.Columns.ToString(CultureInfo.InvariantCulture) + " \u00d7 " + Board.Rows.ToString(CultureInfo.InvariantCulture);
            }

            MoveCursor(CursorRow, CursorColumn);
        }

        Ask();
    }

    private static float Gap(float cell) => MathF.Min(6f, cell * 0.1f);

    private void PlaceCursor()
    {
        if (m_Cursor is null)
        {
            return;
        }

        var cell = CellSize();
        m_Cursor.AnchoredPosition = Offset(cell) + new Vector2(CursorColumn * cell, CursorRow * cell) - new Vector2(2f);
        m_Cursor.SizeDelta = new Vector2(cell + 4f - Gap(cell));
    }

    /// <summary>A cell's colour: the start in the accent, a gem's tile light, a hole barely there.</summary>
    public static ColorF ColourOf(char cell) => cell switch
    {
        EditorBoard.Start => UiStyle.Accent,
        EditorBoard.Gem => new ColorF(0.55f, 0.82f, 0.95f),
        _ => new ColorF(1f, 1f, 1f, 0.07f),
    };

    // One search at a time: while it runs, changes only mark the board as asked about again, and the answer's
    // arrival starts the next search on the board as it is then. A drag across a large board so costs the
    // worker one search at a time, never a pile of them.
    private void Ask()
    {
        Figures = null;
        if (m_Verdict is not null)
        {
            m_Verdict.Text = "Checking\u2026";
            m_Verdict.Color = UiStyle.TextDim;
        }

        if (_cancel is not null)
        {
            _cancel.Cancel();
            return;
        }

        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        var rows = Board.ToRows();
        var revision = Board.Revision;
        var queue = World.MainThread;
        _ = Workers.Run(() =>
        {
            LevelFigures? figures = null;
            try
            {
                figures = LevelFigures.Measure(rows, revision, cancel.Token);
            }
            finally
            {
                queue.Post(() => Answer(cancel, figures));
            }
        });
    }

    private void Answer(CancellationTokenSource cancel, LevelFigures? figures)
    {
        if (!ReferenceEquals(cancel, _cancel) || SceneObject.IsDestroyed)
        {
            return;
        }

        _cancel = null;
        cancel.Dispose();
        if (figures is null || figures.Revision != Board.Revision)
        {
            // The board changed while the worker was at it: ask about the board as it is now.
            Ask();
            return;
        }

        Figures = figures;
        if (m_Verdict is not null)
        {
            m_Verdict.Text = figures.Playable ? "Solvable" : figures.GaveUp ? "Not known: the search gave up" : "Unsolvable: " + figures.Verdict;
            m_Verdict.Color = figures.Playable ? UiStyle.Accent : UiStyle.TextDim;
        }

        if (m_Figures is not null)
        {
            m_Figures.Text = figures.Playable
                ? $"{figures.Solutions}{Bound(figures.SolutionsCapped)} ways through \u00b7 {figures.LosingTurns}{Bound(figures.LosingTurnsBound)} losing turns \u00b7 difficulty {figures.Difficulty.ToString("0.0", CultureInfo.InvariantCulture)}{Bound(figures.DifficultyBound)}"
                : $"{figures.Tiles} tiles";
        }
    }

    // A count cut short by the solver's work limit is a lower bound.
    private static string Bound(bool bound) => bound ? "+" : string.Empty;

    private void PlayTestNow()
    {
        Click();
        var rows = Board.ToRows();
        if (LevelEditor.Refusal(rows) is { } reason)
        {
            SetStatus("Cannot play-test: " + reason);
            return;
        }

        PlayTest.Start(rows, Level, World.Scenes.ActiveScene.Name);
        ScenemanagerEvent.LoadScene("Game");
    }

    private void SaveNow()
    {
        Click();
        var rows = Board.ToRows();
        if (LevelEditor.Refusal(rows) is { } reason)
        {
            SetStatus("Not saved: " + reason);
            return;
        }

        if (Figures is null)
        {
            SetStatus("Not saved yet: the solver is still checking the board");
            return;
        }

        if (!Figures.Playable && !Figures.GaveUp)
        {
            SetStatus("Not saved: " + Figures.Verdict);
            return;
        }

        if (m_Editor is null)
        {
            return;
        }

        World.Log.Info("editor: saving to " + m_Editor.LevelPath);
        m_Editor.Levelno = Level;
        m_Editor.levelDetails = new levelDetails { level = rows };
        SetStatus(m_Editor.SaveLevel()
            ? "Saved " + LevelFile.ResourceName(Level) + ".json in the data folder's Game/Resources"
            : "Not saved: " + (m_Editor.Refused ?? "the file could not be written (see the log)"));
    }

    private void SetStatus(string text)
    {
        World.Log.Info("editor: " + text);
        if (m_Status is not null)
        {
            m_Status.Text = text;
        }
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    private static void Click() => SoundEvents.PlaySingleShotSounds("Click");
}
