/*
 * Fills a scene from code with a checkered board, a few moving props and two lines of text. Build
 * sets the world's fog and background gradient, aims the camera, then creates the objects, using
 * Tile for each slab and the Set extension to give a renderer its mesh and material. Once the
 * objects are running, the nested components move them: Spin turns its object every frame, while
 * Bob and Repeat each start an endless routine from OnStart. Repeat drives a ParticleEffect on its
 * own object, so Build adds that effect before it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;

namespace Tilefall.scenes;

/// <summary>
/// A small scene that shows the engine working until the game's own scenes exist: a 5 × 5 board of tiles with
/// a path running on into the fog, the player's ball, a spinning gem cone with a sparkle, a cylinder post, and
/// the game's name over the top.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Spacing of tile centres on the board.</summary>
    public const float TileStep = 1.1f;

    /// <summary>
    /// Serves as both the fog colour and the gradient's first colour, so tiles fading into the
    /// distance blend with that end of the background. Change the two uses together.
    /// </summary>
    private static readonly ColorF FogColor = new(0.99f, 0.84f, 0.70f);
    private static readonly ColorF OuterColor = new(0.86f, 0.42f, 0.50f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        // These settings belong to the world's renderer rather than to an object in this scene, so
        // they are not undone by removing the objects built below.
        world.Render.FogMaterial.SetColor(Material.ColorProperty, FogColor);
        world.Render.GradientMaterial.SetColor(Material.ColorAProperty, FogColor);
        world.Render.GradientMaterial.SetColor(Material.ColorBProperty, OuterColor);
        // The fog starts at 19, the same figure as the camera's distance from its target below;
        // moving the camera without this value shifts where the board begins to fade.
        world.Render.FogStart = 19f;
        world.Render.FogEnd = 40f;

        var camera = scene.CreateObject("Main Camera");
        // Looking down the board from behind and above, far enough back that the whole width fits a portrait window.
        var pitch = 52f;
        // Row 2.6 is z = 2.86, a little past the middle row at z = 2.2.
        var target = new Vector3(0f, 0f, 2.6f * TileStep);
        var rotation = Euler.ToQuaternion(pitch, 0f, 0f);
        camera.Transform.Rotation = rotation;
        // Steps back 19 units from the target along the view direction. At 52° that puts the
        // camera about 15 units up and 11.7 behind the target, near z = -8.8, and the target stays
        // in the centre of the view whatever the pitch.
        camera.Transform.Position = target - (Vector3.Transform(Vector3.UnitZ, rotation) * 19f);
        camera.AddComponent<Camera>().FieldOfView = 34f;

        var light = new Material("Tile", new ColorF(0.97f, 0.97f, 0.99f));
        var dark = new Material("Tile Alt", new ColorF(0.86f, 0.88f, 0.94f));
        var board = scene.CreateObject("Board");
        for (var row = 0; row < 5; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                // Column 2 lies on x = 0, so the board is centred across and runs from row 0 at z
                // = 0 to row 4 at z = 4.4. An even row + col gives a light tile, which makes the
                // checker pattern.
                Tile(board, $"Tile {col},{row}", new Vector3((col - 2) * TileStep, 0f, row * TileStep), ((row + col) & 1) == 0 ? light : dark);
            }
        }

        // The path leads away from the board into the fog, so the distance reads at a glance.
        for (var i = 0; i < 14; i++)
        {
            // Rounding snaps the sine to whole columns: i = 0 gives 0, i = 1 gives 0.97 and so
            // column 1, i = 5 gives -0.53 and so column -1. For these 14 steps the path stays
            // within one column of the centre.
            var x = MathF.Round(MathF.Sin(i * 0.7f) * 1.5f) * TileStep;
            // Rows go on from 5, and dark comes first because the board's centre column ends on a
            // light tile at row 4.
            Tile(board, $"Path {i}", new Vector3(x, 0f, (5 + i) * TileStep), (i & 1) == 0 ? dark : light);
        }

        var player = scene.CreateObject("Player");
        // Stands over column 2, row 0, the middle of the nearest row. The height set here is the
        // one Bob swings around.
        player.Transform.Position = new Vector3(0f, 0.55f, 0f);
        player.Transform.LocalScale = new Vector3(0.7f);
        player.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Sphere, new Material("Player", new ColorF(0.22f, 0.36f, 0.9f)));
        player.AddComponent<Bob>();

        var gemMaterial = new Material("Gem", new ColorF(1f, 0.74f, 0.22f));
        var gem = scene.CreateObject("Gem");
        // Over column 3, row 3; the post below stands at column 0, row 2.
        gem.Transform.Position = new Vector3(TileStep * 1f, 0.75f, TileStep * 3f);
        gem.Transform.LocalScale = new Vector3(0.55f, 0.8f, 0.55f);
        gem.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cone, gemMaterial);
        gem.AddComponent<Spin>();
        var sparkle = gem.AddComponent<ParticleEffect>();
        sparkle.Count = 18;
        sparkle.StartColor = new ColorF(1f, 0.95f, 0.6f);
        // The zero alpha makes each spark fade out instead of vanishing at full colour.
        sparkle.EndColor = new ColorF(1f, 0.6f, 0.2f, 0f);
        sparkle.StartSpeed = 2.2f;
        sparkle.SpreadDegrees = 60f;
        sparkle.Gravity = new Vector3(0f, -4f, 0f);
        gem.AddComponent<Repeat>();

        var post = scene.CreateObject("Post");
        post.Transform.Position = new Vector3(-TileStep * 2f, 0.65f, TileStep * 2f);
        post.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        post.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cylinder, new Material("Post", new ColorF(0.16f, 0.68f, 0.64f)));

        var canvas = world.CreateCanvas("Canvas");
        var title = canvas.CreateUiObject("Title");
        // Anchor and pivot are both at the top centre, so the title's upper edge sits 150 units
        // below the canvas top at any canvas height. The hint does the same from the bottom edge.
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 200f));
        var label = title.AddComponent<Label>();
        label.Text = "Tilefall";
        label.FontSize = 150f;
        label.FontPath = BoldFont(world);
        label.ShadowColor = new ColorF(0.45f, 0.12f, 0.2f, 0.35f);
        label.ShadowOffset = new Vector2(0f, -8f);

        var hint = canvas.CreateUiObject("Hint");
        hint.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1000f, 80f));
        var hintLabel = hint.AddComponent<Label>();
        hintLabel.Text = "Hop across the tiles, pick up every gem";
        hintLabel.FontSize = 46f;
        hintLabel.Color = new ColorF(1f, 1f, 1f, 0.92f);
    }

    private static void Tile(SceneObject parent, string name, Vector3 position, Material material)
    {
        // Parented for grouping, but placed by world position, so the coordinates hold wherever
        // the parent stands. With 1.1 between centres and slabs 1 wide, a gap of 0.1 shows between
        // neighbours.
        var tile = parent.World.CreateObject(name, parent.Transform);
        tile.Transform.Position = position;
        tile.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
        tile.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cube, material);
    }

    private static void Set(this MeshRenderer renderer, PrimitiveMesh mesh, Material material)
    {
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    /// <summary>
    /// Looks for the bold face in the folder of the default font and falls back to the default font
    /// when the file is absent. Returns null only when the world has no default font path.
    /// </summary>
    private static string? BoldFont(World world)
    {
        var regular = world.Ui.DefaultFontPath;
        if (regular is null)
        {
            return null;
        }

        var bold = Path.Combine(Path.GetDirectoryName(regular) ?? string.Empty, "DejaVuSans-Bold.ttf");
        return File.Exists(bold) ? bold : regular;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond = 60f;

        /// <summary>
        /// Scaling by the frame time keeps the speed the same at any frame rate; 60° a second is
        /// one turn in six seconds.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Bobs its object gently up and down.</summary>
    public sealed class Bob : Component
    {
        private float _baseHeight;

        protected override void OnStart()
        {
            _baseHeight = Transform.LocalPosition.Y;
            StartRoutine(Run());
        }

        private IEnumerator<Wait> Run()
        {
            while (true)
            {
                var p = Transform.LocalPosition;
                // The height is worked out from the stored base and the clock, not added to the
                // last one, so it cannot drift. A base of 0.55 moves between 0.47 and 0.63 about
                // every 2.5 seconds. X and Z are kept, so other code may move the object sideways,
                // but a height it sets is overwritten.
                Transform.LocalPosition = p with { Y = _baseHeight + (0.08f * MathF.Sin(Time.TimeF * 2.5f)) };
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Plays the object's particle burst again every little while.</summary>
    public sealed class Repeat : Component
    {
        public float Interval = 1.4f;

        protected override void OnStart() => StartRoutine(Run());

        private IEnumerator<Wait> Run()
        {
            var effect = GetComponent<ParticleEffect>();
            // Without a ParticleEffect on the object the routine ends at once.
            while (effect is not null)
            {
                // The wait comes first, so this component's first replay comes one interval after
                // the start. Interval is read on each pass, and a change takes effect from the
                // next wait.
                yield return Wait.Seconds(Interval);
                effect.Play();
            }
        }
    }
}
