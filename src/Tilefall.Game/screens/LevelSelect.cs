/*
 * Builds a paged grid of finished levels entirely in code and starts the level picked from it.
 * Build lays out the widgets once, wires their listeners and leaves the panel hidden; Open
 * activates it, and OnEnable then reads the stored progress and has ShowPage fill the cells. Cells
 * are reused for all pages, so a cell's level is worked out from Page when it is tapped. The page
 * also goes into a static field, which outlives the component when another scene loads. Starting a
 * level first sets or clears the replay state in LevelReplay, then loads the play scene.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// The level-select panel of the main menu: the levels already finished as a grid of cells (the level's number and
/// its best time), a page at a time, any of them replayable through <see cref="LevelReplay"/>; and, at the top, the
/// current level, one tap away. Esc, Backspace or the pad's east button close it.
/// </summary>
public sealed class LevelSelect : Component
{
    /// <summary>
    /// Tied to the sizes in Build: four cells of 200 with gaps of 24 take 872 of the card's 980
    /// units, while a fifth column would need 1096.
    /// </summary>
    public const int Columns = 4;

    /// <summary>
    /// Five rows end 1346 units below the card's top, above the page buttons centred at 1450; a
    /// sixth would end at 1540 and run over them.
    /// </summary>
    public const int RowsPerPage = 5;

    public const int PerPage = Columns * RowsPerPage;

    public const string Title = "Levels";

    public const string EmptyText = "Finish a level to play it again here";

    /// <summary>The page shown last, so the grid comes back where the player left it after a replay.</summary>
    private static int _page = -1;

    /// <summary>
    /// Runs parallel to m_Numbers and m_Bests: one index is one cell in all three. ShowPage loops
    /// over this length and indexes the other two, so they must not be shorter.
    /// </summary>
    public Button[] m_Cells = [];

    public Label[] m_Numbers = [];

    public Label[] m_Bests = [];

    public Button? m_Current;

    public Label? m_CurrentText;

    public Button? m_Previous;

    public Button? m_Next;

    public Label? m_PageText;

    public Label? m_Empty;

    public Button? m_Close;

    /// <summary>The page on show, from 0.</summary>
    public int Page { get; private set; }

    /// <summary>Levels finished: the grid shows 1 up to this.</summary>
    public int Finished { get; private set; }

    /// <summary>
    /// Rounds up, and is 1 even with nothing finished, so page 0 is always valid: 20 finished
    /// levels give (20 + 19) / 20 = 1 page, 21 give 2.
    /// </summary>
    public int PageCount => Math.Max(1, (Finished + PerPage - 1) / PerPage);

    /// <summary>
    /// Back to "no page remembered": the next enable opens on the page of the latest level.
    /// </summary>
    internal static void ResetStatics() => _page = -1;

    /// <summary>Builds the panel, hidden, on a canvas.</summary>
    public static LevelSelect Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var world = canvas.World;
        var root = UiStyle.Backdrop(canvas, "LevelSelect");
        var select = root.AddComponent<LevelSelect>();
        var card = UiStyle.Panel(root, "Card", new Vector2(980f, 1560f));

        var title = UiStyle.Caption(card, "Title", Title, UiStyle.HeadingSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -95f), new Vector2(700f, 120f));
        select.m_Close = UiStyle.RoundIconButton(card, "Close", IconKind.Close, UiStyle.SmallIconButtonSize);
        select.m_Close.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-90f, -90f), new Vector2(UiStyle.SmallIconButtonSize));

        select.m_Current = UiStyle.TextButton(card, "Current", "Play level 1", new Vector2(760f, 150f));
        select.m_Current.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(760f, 150f));
        // Kept because OnEnable rewrites the level number in this caption each time the panel is
        // shown.
        select.m_CurrentText = select.m_Current.SceneObject.GetComponentInChildren<Label>();

        var cells = new Button[PerPage];
        var numbers = new Label[PerPage];
        var bests = new Label[PerPage];
        const float cellWidth = 200f;
        const float cellHeight = 170f;
        const float gap = 24f;
        for (var i = 0; i < PerPage; i++)
        {
            // Cells fill row by row, left to right: cell 6 is row 1, column 2.
            var row = i / Columns;
            var column = i % Columns;
            // Offsets are counted from the middle of the columns, so the grid stays centred for
            // any column count: columns 0 to 3 land at -336, -112, 112 and 336.
            var x = (column - ((Columns - 1) / 2f)) * (cellWidth + gap);
            // Measured down from the card's top edge to the cell's centre; 400 leaves room for the
            // title and the current-level button. Row 0 is at -485, row 1 at -679.
            var y = -400f - (row * (cellHeight + gap)) - (cellHeight / 2f);
            var obj = card.CreateUiObject("Cell" + i.ToString(CultureInfo.InvariantCulture));
            obj.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(cellWidth, cellHeight));
            var image = obj.AddComponent<Image>();
            image.Color = UiStyle.ButtonColor;
            image.CornerRadius = 28f;
            image.OutlineWidth = 3f;
            image.OutlineColor = new ColorF(1f, 1f, 1f, 0.16f);
            var number = UiStyle.Caption(obj, "Number", "1", 64f);
            number.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
            number.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -62f), new Vector2(cellWidth, 84f));
            var best = UiStyle.Caption(obj, "Best", string.Empty, 34f);
            best.Color = UiStyle.Accent;
            best.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 38f), new Vector2(cellWidth, 50f));
            var button = obj.AddComponent<Button>();
            button.TargetGraphic = image;
            button.Tints = UiStyle.Tints;
            // The listener needs its own copy: a for loop has one shared variable, so capturing i
            // would make every cell replay index 20, the value after the loop.
            var index = i;
            button.OnClick.AddListener(() => select.Replay(index));
            cells[i] = button;
            numbers[i] = number;
            bests[i] = best;
        }

        select.m_Cells = cells;
        select.m_Numbers = numbers;
        select.m_Bests = bests;

        var empty = UiStyle.Caption(card, "Empty", EmptyText, UiStyle.SmallSize + 4f);
        empty.Color = UiStyle.TextDim;
        empty.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -700f), new Vector2(900f, 80f));
        select.m_Empty = empty;

        select.m_Previous = PageButton(card, "PreviousPage", 180f, -300f);
        select.m_Next = PageButton(card, "NextPage", 0f, 300f);
        var pageText = UiStyle.Caption(card, "PageText", "1 / 1", UiStyle.BodySize);
        pageText.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(400f, 90f));
        select.m_PageText = pageText;
        select.m_Previous.OnClick.AddListener(() => select.Turn(-1));
        select.m_Next.OnClick.AddListener(() => select.Turn(1));
        select.m_Current.OnClick.AddListener(select.PlayCurrent);
        select.m_Close.OnClick.AddListener(select.Close);

        var modal = root.AddComponent<Modal>();
        // Cancelling goes through the close button, so it takes the same path as a tap on it.
        modal.CancelButton = select.m_Close;
        modal.DefaultButton = select.m_Current;
        modal.FirstSelected = select.m_Current;
        // Hidden only once everything is wired; the later activation by Open is what refreshes the
        // content.
        root.SetActive(false);
        return select;
    }

    /// <summary>Shows the grid, on the page it was left on (or the one with the latest level).</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        if (SceneObject.Transform.ChildCount > 0)
        {
            // Only the first child is animated, so the order of the root's children matters here.
            UiStyle.AnimateIn(SceneObject.Transform.GetChild(0).SceneObject);
        }
    }

    /// <summary>
    /// Leaves the remembered page alone, so the next opening returns to it.
    /// </summary>
    public void Close()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        SceneObject.SetActive(false);
    }

    /// <summary>Shows page <paramref name="page"/> (clamped) of the levels finished.</summary>
    public void ShowPage(int page)
    {
        // Clamping also covers a remembered page that no longer exists because fewer levels are
        // finished now; the clamped value is the one remembered.
        Page = Math.Clamp(page, 0, PageCount - 1);
        _page = Page;
        // With 23 levels finished, page 1 starts at level 21: cells 0 to 2 show 21 to 23 and the
        // other 17 are hidden.
        var first = (Page * PerPage) + 1;
        for (var i = 0; i < m_Cells.Length; i++)
        {
            var level = first + i;
            var shown = level <= Finished;
            m_Cells[i].SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            m_Numbers[i].Text = level.ToString(CultureInfo.InvariantCulture);
            m_Bests[i].Text = LevelReplay.BestText(LevelReplay.BestTenths(World.Store, level));
        }

        // A single page hides the whole pager; with more, both arrows stay visible and the one at
        // the end of the range stops responding.
        m_Empty?.SceneObject.SetActive(Finished == 0);
        m_Previous?.SceneObject.SetActive(PageCount > 1);
        m_Next?.SceneObject.SetActive(PageCount > 1);
        if (m_Previous is not null)
        {
            m_Previous.Interactable = Page > 0;
        }

        if (m_Next is not null)
        {
            m_Next.Interactable = Page < PageCount - 1;
        }

        if (m_PageText is not null)
        {
            m_PageText.SceneObject.SetActive(PageCount > 1);
            m_PageText.Text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The level a cell of the page on show stands for.</summary>
    public int LevelOf(int cell) => (Page * PerPage) + cell + 1;

    /// <summary>Plays the level of cell <paramref name="cell"/> again; nothing happens for a level not finished.</summary>
    public void Replay(int cell)
    {
        SoundEvents.PlaySingleShotSounds("Click");
        // Start must succeed before the scene loads; when it refuses, the panel simply stays open.
        if (!LevelReplay.Start(World.Store, LevelOf(cell)))
        {
            return;
        }

        World.Scenes.LoadScene(Menu.PlaySceneName);
    }

    /// <summary>The current level: what Play in the menu plays.</summary>
    public void PlayCurrent()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        // Ends any replay before loading, so that the scene does not start with one still active.
        LevelReplay.Stop(backToGrid: false);
        World.Scenes.LoadScene(Menu.PlaySceneName);
    }

    /// <summary>
    /// Steps by a signed number of pages; ShowPage clamps, so a step past either end shows the same
    /// page again.
    /// </summary>
    public void Turn(int by)
    {
        SoundEvents.PlaySingleShotSounds("Click");
        ShowPage(Page + by);
    }

    /// <summary>
    /// Progress is read afresh at each enable, and Finished must be set before ShowPage, since
    /// PageCount and the visible cells depend on it.
    /// </summary>
    protected override void OnEnable()
    {
        var progress = LevelProgress.Read(World.Store);
        Finished = Math.Max(0, progress.Counter);
        if (m_CurrentText is not null)
        {
            m_CurrentText.Text = "Play level " + progress.LevelNumber.ToString(CultureInfo.InvariantCulture);
        }

        // Back from a replay, or opened again: the same page; the first time, the page of the latest level.
        ShowPage(_page >= 0 ? _page : PageCount - 1);
    }

    /// <summary>
    /// Both arrows are the same play icon, turned by the given degrees: 180 makes it point back.
    /// Only the first child, the icon, is rotated, and the button must carry an Image.
    /// </summary>
    private static Button PageButton(SceneObject card, string name, float turn, float x)
    {
        var button = UiStyle.RoundIconButton(card, name, IconKind.Play, UiStyle.SmallIconButtonSize);
        button.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, 110f), new Vector2(UiStyle.SmallIconButtonSize));
        button.GetComponent<Image>()!.Color = UiStyle.ButtonColor;
        button.Transform.GetChild(0).SceneObject.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, turn);
        return button;
    }
}
