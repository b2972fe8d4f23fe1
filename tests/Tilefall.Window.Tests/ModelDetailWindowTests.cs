using System.Numerics;
using Engine.Desktop;
using Engine.Rendering;
using Engine.Scenes;
using Tilefall.scenes;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The characters drawn with the levels of detail beside the same frame drawn all at the finest level: in play at
/// a laptop's and a desktop's window and in the menu's close-up, each looks the same and costs far fewer triangles.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ModelDetailWindowTests(WindowFixture window, ITestOutputHelper output)
{
    // The camera's distance from the player on an opening level, and the game's view down on the board.
    private const float PlayDistance = 7.46f;

    public static TheoryData<int, int, bool> Views => new()
    {
        { 1366, 768, false },
        { 1920, 1080, false },
        { 1920, 1080, true },
    };

    [WindowTheory]
    [MemberData(nameof(Views))]
    public void EveryCharacterLooksTheSameWithAFractionOfTheTriangles(int width, int height, bool menu)
    {
        var renderer = (RaylibRenderer)window.World.Renderer;
        var tag = $"{(menu ? "menu" : "play")}-{width}x{height}";
        var folder = Path.Combine(WindowFixture.ScreensFolder, "detail");
        Directory.CreateDirectory(folder);
        var faults = new List<string>();
        var shown = new List<RgbImage>();
        var (sum, finestSum) = (0L, 0L);
        try
        {
            window.World.Screen.SetResolution(width, height, false);
            window.Host.Step(4);
            GameStatics.ResetAll();
            TilefallGame.Configure(window.World);
            for (var n = 1; n <= PlayerModels.Count; n++)
            {
                Camera camera = null!;
                window.Load($"Detail {tag} model {n}", scene => camera = Stage(scene, n, menu));
                renderer.FinestDetail = false;
                var levels = window.Host.StepAndCapture();
                var triangles = renderer.DrawnTriangles;
                renderer.FinestDetail = true;
                var finest = window.Host.StepAndCapture();
                var finestTriangles = renderer.DrawnTriangles;
                renderer.FinestDetail = false;

                // The character's box on screen: every corner of a box round it, from its feet to above its tallest part.
                var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
                for (var corner = 0; corner < 8; corner++)
                {
                    var at = Pixels.Project(camera, new Vector3((corner & 1) == 0 ? -0.55f : 0.55f, (corner & 2) == 0 ? -0.05f : 1f, (corner & 4) == 0 ? -0.45f : 0.45f), levels);
                    (left, top, right, bottom) = (Math.Min(left, at.X), Math.Min(top, at.Y), Math.Max(right, at.X), Math.Max(bottom, at.Y));
                }

                var (boxWidth, boxHeight) = (right - left, bottom - top);
                var changed = Pixels.CountChanged(levels, finest, left, top, boxWidth, boxHeight);
                var share = changed / (float)(boxWidth * boxHeight);
                output.WriteLine($"{tag} model {n}: {triangles} triangles with the levels, {finestTriangles} at the finest ({triangles / (float)finestTriangles:P0}); {changed} of {boxWidth * boxHeight} pixels differ ({share:P2})");

                // A few outline pixels may land either side of an edge a third of a pixel away (about 0.1 % of the
                // box); every part drawn from the coarsest mesh, its corners plain to see, changes about 1 %.
                if (share > 0.004f)
                {
                    faults.Add($"{tag} model {n}: {changed} pixels of {boxWidth * boxHeight} differ from the finest drawing");
                }

                (sum, finestSum) = (sum + triangles, finestSum + finestTriangles);
                shown.Add(Crop(levels, left, top, boxWidth, boxHeight));
                shown.Add(Crop(finest, left, top, boxWidth, boxHeight));
            }

            // Play shows the small parts (eyes, pupils, glints, cheeks, leaves, feet) a few dozen pixels across at
            // most, where a fraction of the finest mesh draws the same; up close only the smallest ones save.
            output.WriteLine($"{tag}: {sum} triangles with the levels, {finestSum} at the finest ({sum / (float)finestSum:P0})");
            if (sum > finestSum * (menu ? 0.75f : 0.5f))
            {
                faults.Add($"{tag}: the nine characters took {sum} triangles against {finestSum} at the finest");
            }

            var sheet = ContactSheet.Make(shown, shrink: 1, gap: 4);
            var path = Path.Combine(folder, tag + "-levels-beside-finest.png");
            File.WriteAllBytes(path, sheet.EncodePng());
            output.WriteLine("screenshot: " + path);
        }
        finally
        {
            renderer.FinestDetail = false;
            window.ClearGame();
            window.World.Screen.SetResolution(540, 960, false);
            window.Host.Step(4);
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    // Character n on a start tile, lit and seen as in play (from above and behind, facing the camera) or as in the
    // menu (close up, nearly level).
    private static Camera Stage(Scene scene, int n, bool menu)
    {
        var world = scene.World;
        var render = world.Render;
        render.FogEnabled = false;
        render.LightDirection = GameScene.LightDirection;
        render.LightColor = GameScene.LightColor;
        render.AmbientColor = GameScene.AmbientColor;
        var pitch = menu ? 19.3f : GameScene.CameraPitch;
        var distance = menu ? 9.1f : PlayDistance;
        var turn = Euler.ToQuaternion(pitch, 0f, 0f);
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.LocalRotation = turn;
        cameraObject.Transform.Position = new Vector3(0f, 0.3f, 0f) - (Vector3.Transform(Vector3.UnitZ, turn) * distance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = GameScene.CameraFieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;

        var tile = scene.CreateObject("Tile");
        var slab = tile.AddComponent<MeshRenderer>();
        slab.Mesh = PrimitiveMesh.Cube;
        slab.Material = GameMaterials.Tile;
        slab.Offset = new Vector3(0f, -0.1f, 0f);
        slab.Scale = new Vector3(0.92f, 0.2f, 0.92f);
        var player = scene.CreateObject("Player");
        player.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        world.Instantiate(world.Templates.Load("Model/" + n), player.Transform);
        return camera;
    }

    private static RgbImage Crop(RgbImage shot, int left, int top, int width, int height)
    {
        var crop = new RgbImage(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = shot.GetPixel(Math.Clamp(left + x, 0, shot.Width - 1), Math.Clamp(top + y, 0, shot.Height - 1));
                crop.SetPixel(x, y, r, g, b);
            }
        }

        return crop;
    }
}
