/*
 * Loads small scenes into the window and checks the captured pixels for lighting, fog, orientation
 * and shared materials, and checks that steady frames allocate nothing. The picture tests build
 * their scene in the callback given to window.Load and take a shot. They then either project known
 * world points through the scene's camera and sample there, or find the cubes by colour. AddCamera
 * and AddCube set up the objects, so the expected points rest on their conventions for size and
 * rotation.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Inner and Outer lie about 229 apart on the 0 to 255 scale, mostly in red and green, which
    /// leaves room for the margins of 25 and 40 used on the background.
    /// </summary>
    private static readonly ColorF Inner = new(0.95f, 0.86f, 0.62f);
    private static readonly ColorF Outer = new(0.25f, 0.3f, 0.58f);

    [WindowFact]
    public void ALitFoggedCubeStandsOverTheGradient()
    {
        // Assigned inside the callback, so Load must have run it before the projections below use
        // the camera.
        Camera camera = null!;
        window.Load("Lit fogged cube", scene =>
        {
            var render = scene.World.Render;
            render.GradientMaterial.SetColor(Material.ColorAProperty, Inner);
            render.GradientMaterial.SetColor(Material.ColorBProperty, Outer);
            render.FogMaterial.SetColor(Material.ColorProperty, Inner);
            render.FogEnabled = true;
            // The near cube's top is about 9.5 units from the camera, just past the start; the far
            // one's is about 31, short of the end, so it fades but stays visible.
            render.FogStart = 8f;
            render.FogEnd = 40f;
            camera = AddCamera(scene, new Vector3(0f, 5f, -9f), 22f);
            var red = new Material("Red", new ColorF(0.85f, 0.22f, 0.2f));
            AddCube(scene, "Near", new Vector3(0f, 1f, 0f), 2f, 35f, red);
            AddCube(scene, "Far", new Vector3(0f, 1f, 22f), 2f, 35f, red);
        });

        var (shot, path) = window.Shot("lit-fogged-cube");
        output.WriteLine("screenshot: " + path);

        // The corners show the gradient's outer colour; nearer the middle it turns towards the inner one.
        var outer = Pixels.Bytes(Outer);
        int w = shot.Width, h = shot.Height;
        foreach (var (x, y) in new[] { (3, 3), (w - 4, 3), (3, h - 4), (w - 4, h - 4) })
        {
            var corner = Pixels.Sample(shot, x, y);
            Assert.True(Vector3.Distance(corner, outer) < 25f, $"corner ({x},{y}) is {corner}, expected about {outer}");
        }

        var inner = Pixels.Bytes(Inner);
        var between = Pixels.Sample(shot, w / 8, (int)(h * 0.42f));
        Assert.True(Vector3.Distance(between, inner) < Vector3.Distance(outer, inner) - 40f, $"background at the side is {between}");

        // Three faces of the turned cube: top, front and right, each lit differently.
        var turn = Euler.ToQuaternion(0f, 35f, 0f);
        // Half the side of 2 is 1, so a unit step from here lands in the middle of a face. The
        // turn must repeat the near cube's yaw of 35, or the side points miss their faces.
        var centre = new Vector3(0f, 1f, 0f);
        var top = Pixels.Sample(shot, Pixels.Project(camera, centre + Vector3.UnitY, shot));
        var front = Pixels.Sample(shot, Pixels.Project(camera, centre + Vector3.Transform(-Vector3.UnitZ, turn), shot));
        var right = Pixels.Sample(shot, Pixels.Project(camera, centre + Vector3.Transform(Vector3.UnitX, turn), shot));
        output.WriteLine($"top {top}, front {front}, right {right}");
        Assert.True(top.X > top.Y + 60f && front.X > front.Y + 30f && right.X > right.Y + 40f, "the cube's faces should read red");
        Assert.True(Math.Abs(Pixels.Brightness(top) - Pixels.Brightness(right)) > 25f, "top and right face look alike");
        Assert.True(Math.Abs(Pixels.Brightness(right) - Pixels.Brightness(front)) > 25f, "right and front face look alike");

        // The far cube of the same material lies deep in the fog: much nearer the fog colour than the near one.
        var farTop = Pixels.Sample(shot, Pixels.Project(camera, new Vector3(0f, 2f, 22f), shot), 1);
        output.WriteLine($"far top {farTop}, near top {top}");
        Assert.True(Vector3.Distance(farTop, inner) < Vector3.Distance(top, inner) - 60f, "the far cube is not fogged");
        // Without this lower bound a far cube drawn wholly in the fog colour would pass the check
        // above.
        Assert.True(Vector3.Distance(farTop, inner) > 10f, "the far cube vanished into the fog entirely");
    }

    [WindowFact]
    public void PlusXIsRightAndPlusZIsFurtherUpTheScreen()
    {
        Camera camera = null!;
        window.Load("Handedness", scene =>
        {
            scene.World.Render.FogEnabled = false;
            camera = AddCamera(scene, new Vector3(0f, 9f, -8f), 40f);
            AddCube(scene, "Right", new Vector3(2f, 0.5f, 0f), 1f, 0f, new Material("Red", new ColorF(0.95f, 0.1f, 0.1f)));
            AddCube(scene, "Left", new Vector3(-2f, 0.5f, 0f), 1f, 0f, new Material("Blue", new ColorF(0.1f, 0.15f, 0.95f)));
            AddCube(scene, "Ahead", new Vector3(0f, 0.5f, 6f), 1f, 0f, new Material("Green", new ColorF(0.1f, 0.9f, 0.15f)));
        });

        var (shot, path) = window.Shot("handedness");
        output.WriteLine("screenshot: " + path);

        // The limits are wide so that shaded faces count too: full red is about 242, and a face
        // lit to 60 percent, about 145, still passes 140.
        var red = Pixels.Centroid(shot, (r, g, b) => r > 140 && g < 90 && b < 90);
        var blue = Pixels.Centroid(shot, (r, g, b) => b > 140 && r < 90 && g < 110);
        var green = Pixels.Centroid(shot, (r, g, b) => g > 140 && r < 100 && b < 100);
        output.WriteLine($"red {red}, blue {blue}, green {green}");
        // Checked before the centres are used, since a centroid of few or no pixels says nothing
        // about position.
        Assert.True(red.Count > 200 && blue.Count > 200 && green.Count > 200, "a cube is missing from the picture");
        Assert.True(red.Centre.X > shot.Width / 2f && blue.Centre.X < shot.Width / 2f, "+x should be on the right");
        // Image rows count downwards, so further up the screen means a smaller Y.
        Assert.True(green.Centre.Y < red.Centre.Y && green.Centre.Y < blue.Centre.Y, "+z should be further up the screen");

        // The renderer and the camera's own arithmetic agree on where things land.
        var expected = Pixels.Project(camera, new Vector3(2f, 0.5f, 0f), shot);
        // The centroid covers only the visible faces while the projected point is the cube's
        // middle, so the two need not match exactly.
        Assert.True(Vector2.Distance(red.Centre, new Vector2(expected.X, expected.Y)) < 12f, $"red cube at {red.Centre}, camera says {expected}");
    }

    [WindowFact]
    public void RecolouringASharedMaterialRecoloursBothCubesAtOnce()
    {
        Camera camera = null!;
        var shared = new Material("Shared", new ColorF(0.9f, 0.15f, 0.1f));
        window.Load("Shared material", scene =>
        {
            scene.World.Render.FogEnabled = false;
            camera = AddCamera(scene, new Vector3(0f, 6f, -8f), 30f);
            AddCube(scene, "One", new Vector3(-1.6f, 0.75f, 0f), 1.5f, 20f, shared);
            AddCube(scene, "Two", new Vector3(1.6f, 0.75f, 1f), 1.5f, -20f, shared);
        });

        var (before, beforePath) = window.Shot("shared-material-before");
        // Changed between the shots without reloading the scene, so the new colour can reach the
        // cubes only through the material they both hold.
        shared.SetColor(Material.ColorProperty, new ColorF(0.1f, 0.3f, 0.95f));
        var (after, afterPath) = window.Shot("shared-material-after");
        output.WriteLine("screenshots: " + beforePath + ", " + afterPath);

        // The middles of the top faces: 0.75 plus half of 1.5 gives 1.5. Yaw turns a cube about
        // its vertical axis and leaves these points in place.
        foreach (var centre in new[] { new Vector3(-1.6f, 1.5f, 0f), new Vector3(1.6f, 1.5f, 1f) })
        {
            var at = Pixels.Project(camera, centre, before);
            var was = Pixels.Sample(before, at);
            var now = Pixels.Sample(after, at);
            output.WriteLine($"{centre}: {was} then {now}");
            Assert.True(was.X > was.Z + 80f, $"cube top at {at} should start red, is {was}");
            Assert.True(now.Z > now.X + 80f, $"cube top at {at} should turn blue, is {now}");
        }
    }

    [WindowFact]
    public void SteadyFramesOfTheDemoSceneAllocateNothing()
    {
        window.Load(scenes.DemoScene.Name, scenes.DemoScene.Build);
        // Lets one-time allocations of the first frames happen before the baseline is read.
        window.Host.Step(30);

        // Counts this thread's allocations only, so nothing but the measured frames may run
        // between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        window.Host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static Camera AddCamera(Scene scene, Vector3 position, float pitch)
    {
        var obj = scene.CreateObject("Camera");
        obj.Transform.Position = position;
        // A positive pitch looks down: from height 5 at z -9, 22 degrees meets z 0 at a height of
        // about 1.4, near the cube's middle.
        obj.Transform.Rotation = Euler.ToQuaternion(pitch, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        return camera;
    }

    /// <summary>
    /// The position is the cube's centre and size its full edge, so a y of half the size rests it
    /// on y 0. The caller's material is assigned as it is, which the recolouring test depends on.
    /// </summary>
    private static void AddCube(Scene scene, string name, Vector3 position, float size, float yaw, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(size);
        obj.Transform.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material = material;
    }
}
