using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// The first level's lesson: a fingertip swipes from the character towards the next gem tile, the arrow key of
/// that direction lights up on the card, and the card's heading says which way ("Swipe up"). It reads the level
/// file, so it shows the move that works on this board, and follows the character tile by tile: the cells the
/// character has stood on are gone, so the hint always points at a tile that is still there.
/// </summary>
/// <remarks>
/// The grid of visited cells is made once when the board is known; a frame only rounds the character's place to
/// its cell and looks at four neighbours, so the lesson allocates nothing while it runs.
/// </remarks>
public sealed class TutorialHint : Component
{
    /// <summary>One swipe of the fingertip and its pause, in seconds.</summary>
    public const float SwipeSeconds = 1.1f;

    /// <summary>How far the fingertip travels, in canvas units.</summary>
    public float m_Reach = 240f;

    public LevelCreator? m_Board;

    public Camera? m_Camera;

    public Canvas? m_Canvas;

    /// <summary>The fingertip, laid out from the bottom left of the screen.</summary>
    public RectTransform? m_Finger;

    public Graphic? m_FingerGraphic;

    /// <summary>The fingertip's fading trail, behind it along the swipe.</summary>
    public RectTransform? m_Trail;

    public Graphic? m_TrailGraphic;

    /// <summary>The arrow keys, in the order up, right, down, left.</summary>
    public Image[] m_Keys = [];

    /// <summary>The arrows on the keys, in the same order; dark on the lit key.</summary>
    public Icon[] m_KeyGlyphs = [];

    /// <summary>The heading that names the direction.</summary>
    public Label? m_Heading;

    private static readonly Vector2[] Directions = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)];

    private static readonly string[] Headings = ["Swipe up", "Swipe right", "Swipe down", "Swipe left"];

    // Grid steps of the four directions, row (z) and column (x): up is +z, right +x.
    private static readonly (int Row, int Column)[] Steps = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    private bool[,]? _tiles;
    private float _centreColumn;
    private float _centreRow;
    private int _shownDirection = -1;

    /// <summary>The direction shown now: 0 up, 1 right, 2 down, 3 left; −1 while there is none.</summary>
    public int Direction { get; private set; } = -1;

    /// <summary>
    /// Whether the lesson leaves the board in sight: it is laid out left of the board's middle column, which is
    /// clear only when every row has at most one cell (holes at the row's end do not count).
    /// </summary>
    public static bool FitsBeside(string[]? rows)
    {
        if (rows is null)
        {
            return false;
        }

        foreach (var row in rows)
        {
            if (row is not null && row.AsSpan().LastIndexOfAny('0', '1') > 0)
            {
                return false;
            }
        }

        return true;
    }

    protected override void OnFrame()
    {
        var player = GameManager._gameManager?.Players;
        if (_tiles is null)
        {
            ReadBoard();
        }

        var on = Vector2.Zero;
        var direction = -1;
        if (player is not null && !player.SceneObject.IsDestroyed && _tiles is not null)
        {
            var position = player.Position;
            var column = (int)MathF.Round(position.X + _centreColumn);
            var row = (int)MathF.Round(position.Z + _centreRow);
            if (Inside(row, column) && MathF.Abs(position.Y) < 2f)
            {
                // The cell the character stands on falls once it leaves: it is no way back.
                _tiles[row, column] = false;
                direction = NextDirection(row, column);
                on = ScreenPoint(position);
            }
        }

        Direction = direction;
        Show(direction, on);
    }

    private void ReadBoard()
    {
        var rows = m_Board?.mapData;
        if (rows is null || rows.Length == 0)
        {
            return;
        }

        var width = 0;
        foreach (var row in rows)
        {
            width = Math.Max(width, row.Length);
        }

        var tiles = new bool[rows.Length, width];
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < rows[i].Length; j++)
            {
                tiles[i, j] = rows[i][j] is '0' or '1';
            }
        }

        _tiles = tiles;
        _centreColumn = LevelFile.CentreOffset(rows[0].Length);
        _centreRow = LevelFile.CentreOffset(rows.Length);
    }

    private bool Inside(int row, int column) =>
        _tiles is not null && row >= 0 && column >= 0 && row < _tiles.GetLength(0) && column < _tiles.GetLength(1);

    // The first direction, in the order up, right, down, left, with a tile still standing next to the character.
    private int NextDirection(int row, int column)
    {
        for (var d = 0; d < Steps.Length; d++)
        {
            var r = row + Steps[d].Row;
            var c = column + Steps[d].Column;
            if (Inside(r, c) && _tiles![r, c])
            {
                return d;
            }
        }

        return -1;
    }

    private Vector2 ScreenPoint(Vector3 world)
    {
        var size = m_Canvas?.Size ?? new Vector2(1080f, 1920f);
        if (m_Camera is null || size.Y <= 0f)
        {
            return size * 0.5f;
        }

        var view = m_Camera.WorldToViewportPoint(world + new Vector3(0f, 0.3f, 0f), size.X / size.Y);
        return new Vector2(view.X * size.X, view.Y * size.Y);
    }

    private void Show(int direction, Vector2 from)
    {
        if (direction != _shownDirection)
        {
            _shownDirection = direction;
            if (m_Heading is not null)
            {
                m_Heading.Text = direction >= 0 ? Headings[direction] : "Swipe";
            }
        }

        var phase = (Time.TimeF / SwipeSeconds) % 1f;
        for (var i = 0; i < m_Keys.Length; i++)
        {
            m_Keys[i].Color = i == direction ? UiStyle.Accent : UiStyle.ButtonColor;
            if (i < m_KeyGlyphs.Length)
            {
                m_KeyGlyphs[i].Color = i == direction ? UiStyle.AccentText : UiStyle.Text;
            }
        }

        if (direction < 0)
        {
            SetAlpha(m_FingerGraphic, 0f);
            SetAlpha(m_TrailGraphic, 0f);
            return;
        }

        // Out from the character over the first 70 %, eased; then it fades where it ended and starts over.
        var travel = Math.Clamp(phase / 0.7f, 0f, 1f);
        travel = 1f - ((1f - travel) * (1f - travel));
        var alpha = phase < 0.1f ? phase / 0.1f : phase > 0.8f ? Math.Clamp((1f - phase) / 0.2f, 0f, 1f) : 1f;
        var way = Directions[direction];
        var start = from + (way * 40f);
        var tip = start + (way * (m_Reach * travel));
        if (m_Finger is not null)
        {
            m_Finger.AnchoredPosition = tip;
        }

        if (m_Trail is not null)
        {
            // A bar from where the swipe began to the fingertip.
            var length = MathF.Max(m_Reach * travel, 1f);
            m_Trail.AnchoredPosition = start + (way * (length * 0.5f));
            m_Trail.SizeDelta = way.X != 0f ? new Vector2(length, 36f) : new Vector2(36f, length);
        }

        SetAlpha(m_FingerGraphic, alpha * 0.95f);
        SetAlpha(m_TrailGraphic, alpha * 0.45f);
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }
}
