/*
 * Lays out the level editor's screen in code and hands its parts to the component that runs it.
 * Register stores Build under the scene's name; when the scene is built, Build makes a camera and
 * a canvas, puts EditorScreen and LevelEditor on that canvas, and creates the labels, buttons,
 * grid cells and cursor. Each part is stored in a field of EditorScreen, which is the only link
 * between layout and behaviour: no click handler is attached here. Tool makes the nine small
 * buttons of the top two rows.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.screens;

namespace Tilefall.scenes;

/// <summary>
/// The scene "Editor": the level editor's grid, its tools along the top, the solver's figures and the status line
/// below the grid, and Play and Save at the bottom, laid out in the 1080 × 1920 reference.
/// </summary>
public static class EditorScene
{
    public const string Name = "Editor";

    private static readonly Vector2 ToolSize = new(200f, 120f);

    /// <summary>
    /// Must run before the scene is loaded by name; it only records the builder and creates no
    /// objects.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();

        var canvas = world.CreateCanvas("Editor");
        // The component is added first and its fields are filled line by line below, so whatever
        // it runs on being added would still find them unset.
        var editor = canvas.AddComponent<EditorScreen>();
        editor.m_Editor = canvas.AddComponent<LevelEditor>();

        var title = UiStyle.Caption(canvas, "Title", "Level editor", UiStyle.HeadingSize);
        title.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -(UiStyle.SafeMargin + 50f)), new Vector2(1000f, 100f));
        editor.m_Title = title;

        // Tools, undo and redo in one row; the board's size under them.
        editor.m_TileTool = Tool(canvas, "TileTool", "Tile", -420f, -230f);
        // Offsets are measured from the canvas's top centre to the button's centre. Buttons 200
        // wide at steps of 210 leave gaps of 10, and the outer ones reach ±520, inside the ±540 of
        // a 1080-wide canvas.
        editor.m_StartTool = Tool(canvas, "StartTool", "Start", -210f, -230f);
        editor.m_HoleTool = Tool(canvas, "HoleTool", "Hole", 0f, -230f);
        editor.m_Undo = Tool(canvas, "Undo", "Undo", 210f, -230f);
        editor.m_Redo = Tool(canvas, "Redo", "Redo", 420f, -230f);
        editor.m_Narrower = Tool(canvas, "Narrower", "- Col", -420f, -370f);
        editor.m_Wider = Tool(canvas, "Wider", "+ Col", -210f, -370f);
        editor.m_Shorter = Tool(canvas, "Shorter", "- Row", 210f, -370f);
        editor.m_Taller = Tool(canvas, "Taller", "+ Row", 420f, -370f);
        var size = UiStyle.Caption(canvas, "Size", string.Empty, UiStyle.SmallSize);
        // Fills the slot left free at x = 0 between "+ Col" and "- Row"; at 200 wide it ends 10
        // short of each button.
        size.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -370f), new Vector2(200f, 80f));
        editor.m_Size = size;

        var area = canvas.CreateUiObject("Area");
        // Hung by its top edge at 450 down, 20 below the second button row. The verdict line
        // starts at 1460 down, so an area taller than 1010 would run into it.
        area.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -450f), new Vector2(EditorScreen.AreaSize));
        var back = area.AddComponent<Image>();
        back.Color = new ColorF(0f, 0f, 0f, 0.25f);
        back.CornerRadius = 24f;
        editor.m_Area = area.Rect();
        // One image is made for each cell of the largest board allowed, so resizing a level needs
        // no new objects, only cells switched on or off.
        var cells = new Image[LevelFile.MaxRows * LevelFile.MaxColumns];
        for (var r = 0; r < LevelFile.MaxRows; r++)
        {
            for (var c = 0; c < LevelFile.MaxColumns; c++)
            {
                var cell = area.CreateUiObject("Cell");
                // A starting size and place shared by all the cells; each needs its own before it
                // is switched on.
                cell.Rect().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f));
                var image = cell.AddComponent<Image>();
                // Cells and cursor ring ignore the pointer, so they never catch a press meant for
                // the area behind them.
                image.RaycastTarget = false;
                cell.SetActive(false);
                // Row by row with a fixed stride of MaxColumns, not the current board's width: row
                // 2, column 3 is always at 2 * MaxColumns + 3. Code reading m_Cells must use the
                // same stride.
                cells[(r * LevelFile.MaxColumns) + c] = image;
            }
        }

        editor.m_Cells = cells;
        var cursor = area.CreateUiObject("Cursor");
        cursor.Rect().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f));
        var ring = cursor.AddComponent<Image>();
        // A clear fill with only an outline leaves the cell under the cursor visible.
        ring.Color = ColorF.Clear;
        ring.OutlineWidth = 6f;
        ring.OutlineColor = ColorF.White;
        ring.RaycastTarget = false;
        editor.m_Cursor = cursor.Rect();

        var verdict = UiStyle.Caption(canvas, "Verdict", string.Empty, UiStyle.BodySize);
        // The three text lines stack without gaps: verdict from 1460 to 1540 down, figures to
        // 1610, status to 1670. Making one taller means moving the others.
        verdict.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -1500f), new Vector2(1040f, 80f));
        editor.m_Verdict = verdict;
        var figures = UiStyle.Caption(canvas, "Figures", string.Empty, UiStyle.SmallSize);
        figures.Color = UiStyle.TextDim;
        figures.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -1575f), new Vector2(1040f, 70f));
        editor.m_Figures = figures;
        var status = UiStyle.Caption(canvas, "Status", string.Empty, 30f);
        status.Color = UiStyle.TextDim;
        status.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -1640f), new Vector2(1060f, 60f));
        editor.m_Status = status;

        var play = UiStyle.TextButton(canvas, "Play", "Play-test", new Vector2(440f, 150f));
        // Anchored to the bottom, unlike everything above. Half the height of 150 is added to the
        // margin, so the lower edge rests exactly on SafeMargin; Play and Save leave 40 between
        // them.
        play.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-240f, UiStyle.SafeMargin + 75f), new Vector2(440f, 150f));
        editor.m_Play = play;
        var save = UiStyle.TextButton(canvas, "Save", "Save", new Vector2(440f, 150f));
        save.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(240f, UiStyle.SafeMargin + 75f), new Vector2(440f, 150f));
        editor.m_Save = save;
    }

    /// <summary>
    /// Makes one top-row button, with x and y giving its centre from the canvas's top centre, so y
    /// is negative. It then recolours the button's face and text; either step is skipped if that
    /// part is missing, and the button is still returned.
    /// </summary>
    private static Button Tool(SceneObject canvas, string name, string text, float x, float y)
    {
        var button = UiStyle.TextButton(canvas, name, text, ToolSize);
        button.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, y), ToolSize);
        if (button.TargetGraphic is Image image)
        {
            image.Color = UiStyle.ButtonColor;
        }

        var label = button.SceneObject.GetComponentInChildren<Label>();
        if (label is not null)
        {
            label.Color = UiStyle.Text;
        }

        return button;
    }
}
