using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.screens;
using Tilefall.platform;

namespace Tilefall.scenes;

/// <summary>
/// The scene a launch opens with: the splash (the game's name over a few floating tiles and gems, the
/// percentage under them) that loads "Game" in the background, and the objects that live for the whole run
/// and are made here first: the kept-alive object, the outside services and the sound manager.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    /// <summary>Seconds the splash counts from 50% to 100%.</summary>
    public const float SplashTime = 1.5f;

    public const string Title = "Tilefall";

    public const string Tagline = "Hop every tile, take every gem";

    // A deep berry glow: deep enough that the white title, tagline and percentage read at 4.5:1 and more.
    private static readonly ColorF Centre = ColorF.FromHex("#A84872");
    private static readonly ColorF Outer = ColorF.FromHex("#5E1F40");

    /// <summary>The background's colours, middle and edge, that the splash's words lie on.</summary>
    public static IReadOnlyList<ColorF> BackgroundColors => [Centre, Outer];

    // The little board floating under the title: x, z of each tile, whether a gem floats over it, its phase.
    private static readonly (float X, float Z, bool Gem, float Phase)[] Tiles =
    [
        (-1.5f, -0.6f, false, 0f),
        (-0.5f, -0.6f, true, 0.9f),
        (-0.5f, 0.4f, false, 1.8f),
        (0.5f, 0.4f, true, 2.7f),
        (1.5f, 0.4f, false, 3.6f),
        (1.5f, 1.4f, true, 4.5f),
    ];

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;

        // The run's long-lived objects start here, so the ad SDK and the music are on their way during the splash.
        Tilefall.ads.ServicesSetup.AddTo(scene);
        Tilefall.ads.AdNetworkSetup.AddTo(scene);
        Tilefall.sound.SoundSetup.AddTo(scene);
        var keepAlive = scene.CreateObject("KeepAlive");
        keepAlive.AddComponent<MyDes>();
        keepAlive.AddComponent<Tilefall.levels.PlayClock>();
        SaveNotice.AddTo(world);

        var render = world.Render;
        render.GradientMaterial.SetColor(Material.ColorAProperty, Centre);
        render.GradientMaterial.SetColor(Material.ColorBProperty, Outer);
        render.FogMaterial.SetColor(Material.ColorProperty, Centre);
        render.FogEnabled = true;
        render.FogStart = 14f;
        render.FogEnd = 30f;
        render.LightDirection = new Vector3(-0.35f, -1f, 0.55f);
        render.LightColor = new ColorF(1f, 0.98f, 0.95f);
        render.AmbientColor = new ColorF(0.5f, 0.5f, 0.56f);

        BuildMotif(scene);
        BuildScreen(world);
    }

    // A few tiles of a path seen from above, a gem over every other one, drifting in the middle of the screen.
    private static void BuildMotif(Scene scene)
    {
        var world = scene.World;
        var camera = scene.CreateObject("Main Camera");
        var pitch = 50f;
        var rotation = Euler.ToQuaternion(pitch, 0f, 0f);
        var lookAt = new Vector3(0f, 0f, 0.4f);
        camera.Transform.Rotation = rotation;
        camera.Transform.Position = lookAt - (Vector3.Transform(Vector3.UnitZ, rotation) * 19f);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 30f;
        lens.NearClip = 0.5f;
        lens.FarClip = 100f;

        var top = new Material("Splash Tile", new ColorF(0.97f, 0.96f, 0.94f));
        var plinth = new Material("Splash Tile Base", new ColorF(0.80f, 0.80f, 0.84f));
        var gemColour = new Material("Splash Gem", ColorF.FromHex("#FFD36E"));
        var board = scene.CreateObject("Motif");
        foreach (var (x, z, hasGem, phase) in Tiles)
        {
            var tile = world.CreateObject("Tile", board.Transform);
            tile.Transform.LocalPosition = new Vector3(x, 0f, z);
            Mesh(tile, PrimitiveMesh.Cube, top, new Vector3(0f, -0.09f, 0f), new Vector3(0.86f, 0.18f, 0.86f));
            Mesh(tile, PrimitiveMesh.Cube, plinth, new Vector3(0f, -0.28f, 0f), new Vector3(0.76f, 0.24f, 0.76f));
            var drift = tile.AddComponent<SplashFloat>();
            drift.Phase = phase;
            if (x == Tiles[0].X && z == Tiles[0].Z && world.Templates.Contains(GameScene.ModelPath))
            {
                // The player's character waits on the first tile, turned a little towards the path.
                var model = world.Instantiate(world.Templates.Load(GameScene.ModelPath), tile.Transform);
                model?.Transform.LocalRotation = Euler.ToQuaternion(0f, 160f, 0f);
            }

            if (hasGem)
            {
                var gem = world.CreateObject("Gem", tile.Transform);
                gem.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
                Mesh(gem, PrimitiveMesh.Cube, gemColour, Vector3.Zero, new Vector3(0.3f));
                gem.AddComponent<GemSpin>();
            }
        }
    }

    private static void BuildScreen(World world)
    {
        var canvas = world.CreateCanvas("Splash");
        var splash = canvas.AddComponent<SplashScreen>();
        splash.NextScene = GameScene.Name;
        splash.time = SplashTime;

        var title = UiStyle.Caption(canvas, "Title", Title, 180f);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -470f), new Vector2(1000f, 260f));
        title.ShadowColor = new ColorF(0.45f, 0.12f, 0.2f, 0.35f);
        title.ShadowOffset = new Vector2(0f, -9f);

        var tagline = UiStyle.Caption(canvas, "Tagline", Tagline, UiStyle.BodySize);
        tagline.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -640f), new Vector2(1000f, 90f));


        // A slim bar under the percentage, filled as the count rises.
        var track = canvas.CreateUiObject("LoadingBar");
        track.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(BarWidth, 22f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = new ColorF(0.1f, 0.05f, 0.2f, 0.25f);
        trackImage.CornerRadius = 11f;
        trackImage.RaycastTarget = false;
        var fill = track.CreateUiObject("Fill");
        fill.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 22f));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = ColorF.White;
        fillImage.CornerRadius = 11f;
        fillImage.RaycastTarget = false;
        canvas.AddComponent<SplashBar>().m_Fill = fill.Rect();

        var percent = UiStyle.Caption(canvas, "LoadingText", SplashScreen.PercentText(0f), UiStyle.BodySize + 6f);
        percent.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 390f), new Vector2(600f, 100f));
        percent.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
        splash.m_LoadingText = percent;
    }

    /// <summary>Width of the loading bar in canvas units.</summary>
    public const float BarWidth = 560f;

    private static void Mesh(SceneObject obj, PrimitiveMesh mesh, Material material, Vector3 offset, Vector3 scale)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Offset = offset;
        renderer.Scale = scale;
    }
}
