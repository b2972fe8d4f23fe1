/*
 * Puts three round buttons on the menu's main panel and gives each one a panel to open: the level
 * grid, the statistics and the access settings. Build creates the component on the canvas, then
 * the buttons through Corner, then the panels, and joins each click to its Open method last.
 * Corner places a button and replaces its stock glyph with a picture that one of the icon methods
 * puts together from plain images. When the component starts, LevelReplay decides whether the grid
 * comes up without a click.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// The main menu's way to the level-select grid and the statistics: two round buttons in the top right corner of
/// the main panel, clear of the title. Back from a replay's Next, the menu opens on the grid.
/// </summary>
public sealed class MenuExtras : Component
{
    public Button? m_LevelsButton;

    public Button? m_StatsButton;

    public LevelSelect? m_LevelSelect;

    public StatsPanel? m_Stats;

    public Button? m_AccessButton;

    public AccessSettings? m_Access;

    /// <summary>Adds the buttons to the main panel and the panels over the whole canvas.</summary>
    public static MenuExtras Build(SceneObject canvas, SceneObject mainPanel)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(mainPanel);
        var extras = canvas.AddComponent<MenuExtras>();
        const float size = UiStyle.SmallIconButtonSize;
        // Half the size is added because positions refer to the button's centre; this way its
        // edge, not its middle, sits on the safe margin.
        var y = -(UiStyle.SafeMargin + (size / 2f));
        extras.m_LevelsButton = Corner(mainPanel, "Levels", "Levels", -(UiStyle.SafeMargin + (size / 2f)), y, GridIcon);
        // 180 units further left than the Levels button, measured centre to centre, at the same
        // height.
        extras.m_StatsButton = Corner(mainPanel, "Stats", "Stats", -(UiStyle.SafeMargin + (size / 2f) + 180f), y, BarsIcon);
        extras.m_AccessButton = Corner(mainPanel, "Access", "Access", 0f, y, EyeIcon);
        // Corner anchors to the top right, so this second Place moves the button to the top left
        // corner, where a positive x leads into the panel. The 0 passed to Corner above is
        // overwritten here.
        extras.m_AccessButton.SceneObject.Rect().Place(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(UiStyle.SafeMargin + (size / 2f) + 180f, y), new Vector2(size));
        extras.m_LevelSelect = LevelSelect.Build(canvas);
        extras.m_Stats = StatsPanel.Build(canvas);
        extras.m_Access = AccessSettings.Build(canvas);
        extras.m_AccessButton.OnClick.AddListener(extras.OpenAccess);
        extras.m_LevelsButton.OnClick.AddListener(extras.OpenLevels);
        extras.m_StatsButton.OnClick.AddListener(extras.OpenStats);
        return extras;
    }

    public void OpenLevels()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        m_LevelSelect?.Open();
    }

    public void OpenAccess()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        m_Access?.Open();
    }

    public void OpenStats()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        m_Stats?.Open();
    }

    protected override void OnStart()
    {
        if (LevelReplay.TakeReturnToGrid())
        {
            // Opened directly instead of through OpenLevels, which would also ask for the click
            // sound although nothing was pressed.
            m_LevelSelect?.Open();
        }
    }

    /// <summary>
    /// The offset runs from the panel's top right corner to the button's centre, so negative x and
    /// y lead into the panel.
    /// </summary>
    private static Button Corner(SceneObject panel, string name, string caption, float x, float y, Action<SceneObject> icon)
    {
        const float size = UiStyle.SmallIconButtonSize;
        var button = UiStyle.RoundIconButton(panel, name, IconKind.Play, size);
        button.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size));
        // Relies on the button's first child carrying the Icon. Only that component is switched
        // off; its object stays active, as it becomes the parent of the drawn shapes.
        var glyph = button.Transform.GetChild(0).SceneObject;
        glyph.GetComponent<Icon>()!.Enabled = false;
        icon(glyph);
        var label = UiStyle.Caption(button.SceneObject, "Caption", caption, UiStyle.SmallSize - 6f);
        // Anchored at the button's bottom edge and hung by its own top, so the caption starts 8
        // units below the circle.
        label.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(220f, 56f));
        label.Color = UiStyle.TextDim;
        return button;
    }

    // Four small squares: the grid of levels.
    private static void GridIcon(SceneObject glyph)
    {
        for (var i = 0; i < 4; i++)
        {
            // Goes top left, top right, bottom left, bottom right. Centres are 32 apart and
            // squares 26 wide, which leaves a gap of 6.
            var at = new Vector2(i % 2 == 0 ? -16f : 16f, i < 2 ? 16f : -16f);
            Block(glyph, at, new Vector2(26f, 26f));
        }
    }

    // An eye: a wide ring round a dot.
    private static void EyeIcon(SceneObject glyph)
    {
        var ring = glyph.CreateUiObject("Ring");
        ring.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 40f));
        var outline = ring.AddComponent<Image>();
        // The fill is clear so that only the 6 unit outline shows; a corner radius of half the 40
        // unit height rounds the ends fully.
        outline.Color = ColorF.Clear;
        outline.OutlineWidth = 6f;
        outline.OutlineColor = ColorF.White;
        outline.CornerRadius = 20f;
        outline.RaycastTarget = false;
        Block(glyph, Vector2.Zero, new Vector2(20f, 20f));
    }

    // Three bars of rising height: the statistics.
    private static void BarsIcon(SceneObject glyph)
    {
        float[] heights = [24f, 40f, 56f];
        for (var i = 0; i < 3; i++)
        {
            // Subtracting 28 puts every bar on the same base line: heights 24, 40 and 56 get
            // centres at -16, -8 and 0, so each bottom lies at -28.
            Block(glyph, new Vector2((i - 1) * 21f, (heights[i] / 2f) - 28f), new Vector2(15f, heights[i]));
        }
    }

    /// <summary>
    /// The position is the block's centre, measured from the glyph's centre. Blocks take no
    /// raycasts, so they don't catch presses meant for the button beneath.
    /// </summary>
    private static void Block(SceneObject glyph, Vector2 at, Vector2 size)
    {
        var block = glyph.CreateUiObject("Block");
        block.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        var image = block.AddComponent<Image>();
        image.Color = ColorF.White;
        image.CornerRadius = 5f;
        image.RaycastTarget = false;
    }
}
