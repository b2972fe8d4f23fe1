/*
 * Defines the fixed content of a benchmark picture and builds it as engine objects. The constants,
 * colour tables, position functions and HUD table are the shared source; Build turns them into fog
 * and light settings, a camera, materials, tiles, balls and finally a canvas, which AddWidget
 * fills one table row at a time. Placement and colour follow from an index alone, so a renderer
 * that bypasses the engine objects gets the same values. Build repeats the colour index formulas
 * to pick materials, so they must change together with TileColor and SphereColor.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>
/// The scene the render bench draws twice, once through the engine and once by <see cref="BareRaylibLoop"/>:
/// a 10 × 10 board of tiles with a ball on each, lit and fogged over the gradient, under a HUD of twelve
/// widgets (panels, labels, a button, icons). Both read their placements, colours and layout from here, so
/// the two pictures match and only the cost of getting them onto the screen differs.
/// </summary>
public static class RenderBenchScene
{
    public const string Name = "Render Bench";

    /// <summary>Tiles along each side of the board.</summary>
    public const int BoardSize = 10;

    public const int Cubes = BoardSize * BoardSize;

    /// <summary>
    /// Equals Cubes, which gives each tile one ball. Above 100, SpherePosition wraps around and
    /// ball 100 would land exactly on ball 0.
    /// </summary>
    public const int Spheres = 100;

    /// <summary>Widgets of the HUD.</summary>
    public static int Widgets => Hud.Length;

    internal const float TileStep = 1.1f;
    internal const float SphereSize = 0.55f;
    internal const float FieldOfView = 50f;
    /// <summary>
    /// The camera stands 27 units from the middle of the board, so the middle lies 3 units past the
    /// start of the fog. Moving the camera changes how much of the board is fogged.
    /// </summary>
    internal const float FogStart = 24f;
    internal const float FogEnd = 46f;
    internal const float IconStroke = 0.09f;

    internal static readonly Vector3 TileScale = new(1f, 0.3f, 1f);
    internal static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
    internal static readonly ColorF LightColor = ColorF.White;
    internal static readonly ColorF AmbientColor = new(0.42f, 0.44f, 0.5f);
    internal static readonly ColorF FogColor = new(0.99f, 0.84f, 0.70f);
    internal static readonly ColorF GradientOuter = new(0.86f, 0.42f, 0.50f);
    internal static readonly ColorF[] TileColors = [new(0.97f, 0.97f, 0.99f), new(0.86f, 0.88f, 0.94f)];
    internal static readonly ColorF[] SphereColors = [new(0.22f, 0.36f, 0.9f), new(1f, 0.74f, 0.22f), new(0.16f, 0.68f, 0.64f), new(0.9f, 0.3f, 0.35f)];

    /// <summary>
    /// White and Gold must stay above Hud: static fields are initialised in the order they are
    /// written, so a table placed before them would silently copy their default values instead of
    /// these colours.
    /// </summary>
    private static readonly ColorF White = ColorF.White;
    private static readonly ColorF Gold = new(1f, 0.8f, 0.25f);

    /// <summary>
    /// Rectangles are written with Y growing downwards from the top of the canvas. A widget that
    /// lies on another comes after it, as the "Next" label follows the button whose rectangle it
    /// shares, and Build creates them in this order. A corner radius of half the side rounds a
    /// panel fully: 100 on the 200 × 200 panel makes a disc, and the 140 wide icon after it is
    /// centred by an inset of 30 on each side.
    /// </summary>
    internal static readonly HudWidget[] Hud =
    [
        new(HudWidgetKind.Panel, new RectF(40f, 40f, 1000f, 170f), new ColorF(1f, 1f, 1f, 0.35f), CornerRadius: 40f),
        new(HudWidgetKind.Label, new RectF(80f, 60f, 500f, 130f), White, Text: "Stage 37", FontSize: 72f, Align: TextAlign.Left),
        new(HudWidgetKind.Icon, new RectF(640f, 75f, 100f, 100f), Gold, Icon: BenchIcons.Coin),
        new(HudWidgetKind.Label, new RectF(760f, 60f, 260f, 130f), White, Text: "1250", FontSize: 64f, Align: TextAlign.Left),
        new(HudWidgetKind.Icon, new RectF(900f, 250f, 120f, 120f), White, Icon: IconKind.Close),
        new(HudWidgetKind.Panel, new RectF(140f, 1360f, 800f, 30f), new ColorF(1f, 1f, 1f, 0.6f), CornerRadius: 15f),
        new(HudWidgetKind.Label, new RectF(40f, 1420f, 1000f, 90f), White, Text: "Hop across the tiles, pick up every gem", FontSize: 44f),
        new(HudWidgetKind.Panel, new RectF(80f, 1620f, 200f, 200f), new ColorF(0.2f, 0.24f, 0.4f, 0.8f), CornerRadius: 100f),
        new(HudWidgetKind.Icon, new RectF(110f, 1650f, 140f, 140f), White, Icon: IconKind.Play),
        new(HudWidgetKind.Button, new RectF(380f, 1620f, 320f, 180f), new ColorF(0.16f, 0.68f, 0.64f), CornerRadius: 50f),
        new(HudWidgetKind.Label, new RectF(380f, 1620f, 320f, 180f), White, Text: "Next", FontSize: 64f),
        new(HudWidgetKind.Icon, new RectF(800f, 1640f, 140f, 140f), White, Icon: IconKind.Skip),
    ];

    /// <summary>The camera: behind the board and above it, looking down at its middle.</summary>
    internal static Quaternion CameraRotation => Euler.ToQuaternion(48f, 0f, 0f);

    /// <summary>
    /// Steps back 27 units from the middle of the board, (0, 0, 4.95), along the rotated Z axis.
    /// Since the offset is derived from CameraRotation, changing the angle swings the camera around
    /// that point and keeps it in the centre of the view.
    /// </summary>
    internal static Vector3 CameraPosition
    {
        get
        {
            var target = new Vector3(0f, 0f, (BoardSize - 1) * TileStep / 2f);
            return target - (Vector3.Transform(Vector3.UnitZ, CameraRotation) * 27f);
        }
    }

    /// <summary>The centre of tile <paramref name="index"/>, row by row away from the camera.</summary>
    internal static Vector3 TilePosition(int index) =>
        new(((index % BoardSize) - ((BoardSize - 1) / 2f)) * TileStep, 0f, (index / BoardSize) * TileStep);

    /// <summary>The centre of ball <paramref name="index"/>, resting on its tile.</summary>
    internal static Vector3 SpherePosition(int index) =>
        TilePosition(index % Cubes) + new Vector3(0f, (TileScale.Y / 2f) + (SphereSize / 2f), 0f);

    /// <summary>
    /// Adds column and row so that the colours alternate in both directions: tile 9 (column 9, row
    /// 0) and tile 10 (column 0, row 1) both give 1. The parity of the index alone would paint
    /// whole columns in one colour, because the board is an even number of tiles wide. The mask
    /// with 1 fits a table of exactly two colours.
    /// </summary>
    internal static ColorF TileColor(int index) => TileColors[((index % BoardSize) + (index / BoardSize)) & 1];

    internal static ColorF SphereColor(int index) => SphereColors[index % SphereColors.Length];

    /// <summary>Builds the scene in a world; the interface font is the world's default.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        var render = world.Render;
        render.FogMaterial.SetColor(Material.ColorProperty, FogColor);
        // The gradient shares one of its two colours with the fog, so distant tiles fade towards a
        // tone the background also contains.
        render.GradientMaterial.SetColor(Material.ColorAProperty, FogColor);
        render.GradientMaterial.SetColor(Material.ColorBProperty, GradientOuter);
        render.FogEnabled = true;
        render.FogStart = FogStart;
        render.FogEnd = FogEnd;
        render.LightDirection = LightDirection;
        render.LightColor = LightColor;
        render.AmbientColor = AmbientColor;

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Rotation = CameraRotation;
        camera.Transform.Position = CameraPosition;
        camera.AddComponent<Camera>().FieldOfView = FieldOfView;

        // One material per colour, shared by the objects that use it: 200 meshes get by with six.
        // The arrays keep the order of the colour tables, so an index means the same colour in
        // both.
        var tileMaterials = new Material[TileColors.Length];
        for (var i = 0; i < tileMaterials.Length; i++)
        {
            tileMaterials[i] = new Material("Bench Tile " + i, TileColors[i]);
        }

        var sphereMaterials = new Material[SphereColors.Length];
        for (var i = 0; i < sphereMaterials.Length; i++)
        {
            sphereMaterials[i] = new Material("Bench Ball " + i, SphereColors[i]);
        }

        var board = scene.CreateObject("Board");
        for (var i = 0; i < Cubes; i++)
        {
            var tile = world.CreateObject("Tile " + i, board.Transform);
            // Tile 37 is column 7 of row 3: x = (7 - 4.5) * 1.1 = 2.75 and z = 3 * 1.1 = 3.3.
            tile.Transform.Position = TilePosition(i);
            tile.Transform.LocalScale = TileScale;
            var renderer = tile.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.Material = tileMaterials[((i % BoardSize) + (i / BoardSize)) & 1];
        }

        for (var i = 0; i < Spheres; i++)
        {
            var ball = world.CreateObject("Ball " + i, board.Transform);
            // The height is half a tile plus half a ball, 0.15 + 0.275 = 0.425, so changing either
            // size moves the balls along with it.
            ball.Transform.Position = SpherePosition(i);
            ball.Transform.LocalScale = new Vector3(SphereSize);
            var renderer = ball.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.Material = sphereMaterials[i % sphereMaterials.Length];
        }

        var canvas = world.CreateCanvas("HUD");
        for (var i = 0; i < Hud.Length; i++)
        {
            AddWidget(canvas, i, Hud[i]);
        }
    }

    private static void AddWidget(SceneObject canvas, int index, in HudWidget w)
    {
        var obj = canvas.CreateUiObject(w.Kind + " " + index);
        // Y is negated because the table counts downwards while the canvas position counts upwards
        // from the corner (0, 1): a widget at Y = 40 is placed at -40.
        obj.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(w.Rect.X, -w.Rect.Y), new Vector2(w.Rect.Width, w.Rect.Height));
        switch (w.Kind)
        {
            case HudWidgetKind.Panel:
                var panel = obj.AddComponent<Image>();
                panel.Color = w.Color;
                panel.CornerRadius = w.CornerRadius;
                panel.RaycastTarget = false;
                break;
            // Unlike panels and icons, the face keeps the default RaycastTarget, as it belongs to
            // a Button. Its caption is a separate Label row in the table.
            case HudWidgetKind.Button:
                var face = obj.AddComponent<Image>();
                face.Color = w.Color;
                face.CornerRadius = w.CornerRadius;
                obj.AddComponent<Button>();
                break;
            case HudWidgetKind.Label:
                var label = obj.AddComponent<Label>();
                label.Text = w.Text;
                label.FontSize = w.FontSize;
                label.Alignment = w.Align;
                label.Color = w.Color;
                break;
            case HudWidgetKind.Icon:
                var icon = obj.AddComponent<Icon>();
                icon.Kind = w.Icon;
                icon.Color = w.Color;
                icon.StrokeWeight = IconStroke;
                icon.RaycastTarget = false;
                break;
            // A new HudWidgetKind needs its own case above; without one, Build stops here with the
            // widget object already created but empty.
            default:
                throw new ArgumentOutOfRangeException(nameof(w), w.Kind, "unknown widget kind");
        }
    }
}
