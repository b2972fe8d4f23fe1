/*
 * Tests the parts of rendering that need no window: materials and their named colours, the list of
 * things to draw, the camera's conversions between world and viewport, and the mirroring of z. The
 * first tests change materials or objects in a world and read the result from its renderers and
 * draw list. The camera tests place one camera and check projected points, or send a point to the
 * viewport and back as a ray. The last one compares two ways of mirroring the same placement.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public sealed class MaterialAndCameraTests
{
    [Fact]
    public void RecolouringASharedMaterialChangesWhatEveryRendererDraws()
    {
        var world = new World(Diagnostics.Log.Captured(), seed: 1);
        var shared = new Material("Gem", new ColorF(1f, 0f, 0f));
        var a = world.CreateObject("A").AddComponent<MeshRenderer>();
        var b = world.CreateObject("B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;

        // Set once on the material and read back through both renderers, so they must hold the
        // same object and not a copy each.
        shared.SetColor(Material.ColorProperty, new ColorF(0f, 0.5f, 1f));

        Assert.Equal(new ColorF(0f, 0.5f, 1f), a.Material!.Color);
        // The main colour and the name "_Color" must lead to the same value.
        Assert.Equal(new ColorF(0f, 0.5f, 1f), b.Material!.GetColor("_Color"));
        // Sharing a material does not merge the renderers: each has its own entry.
        Assert.Equal(2, world.Render.Objects.Meshes.Count);
    }

    [Fact]
    public void NamedColoursAreKeptApartAndAnUnknownOneReadsAsClear()
    {
        var gradient = new Material("Gradient");
        gradient.SetColor("_ColorA", new ColorF(0.1f, 0.2f, 0.3f));
        gradient.SetColor("_ColorB", new ColorF(0.9f, 0.8f, 0.7f));

        Assert.True(gradient.HasColor("_ColorA"));
        Assert.Equal(new ColorF(0.1f, 0.2f, 0.3f), gradient.GetColor("_ColorA"));
        Assert.Equal(new ColorF(0.9f, 0.8f, 0.7f), gradient.GetColor("_ColorB"));
        // Colours set under other names leave the main colour at its default, which is white.
        Assert.Equal(ColorF.White, gradient.Color);
        Assert.False(gradient.HasColor("_Emission"));
        // Reading an unknown name gives clear without failing, so only HasColor can tell a missing
        // colour from one that was set to clear.
        Assert.Equal(ColorF.Clear, gradient.GetColor("_Emission"));
    }

    [Fact]
    public void RenderersCamerasAndEffectsLeaveTheDrawListWhenDisabledOrDestroyed()
    {
        var world = new World(Diagnostics.Log.Captured(), seed: 1);
        using var host = new HeadlessHost(world);
        var tiles = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            var tile = world.CreateObject("Tile " + i);
            tile.AddComponent<MeshRenderer>().Material = new Material("m");
            tiles.Add(tile);
        }

        var first = world.CreateObject("First").AddComponent<Camera>();
        var second = world.CreateObject("Second").AddComponent<Camera>();
        // While both cameras are enabled, the one created first is the main one.
        Assert.Same(first, world.Render.MainCamera);

        tiles[1].SetActive(false);
        world.Destroy(tiles[0]);
        first.Enabled = false;
        // The step gives the destroyed object a frame to leave the list before it is counted.
        host.Step();

        var left = world.Render.Objects.Meshes;
        // Of four tiles one is inactive and one destroyed, which leaves two.
        Assert.Equal(2, left.Count);
        Assert.DoesNotContain(left, r => r.SceneObject == tiles[0] || r.SceneObject == tiles[1]);
        // With the first camera disabled, the role passes to the next enabled one.
        Assert.Same(second, world.Render.MainCamera);

        tiles[1].SetActive(true);
        // Activating a tile puts it back at once, without another step. The destroyed one stays
        // out, hence 3 and not 4.
        Assert.Equal(3, world.Render.Objects.Meshes.Count);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void ACameraBehindTheBoardSeesPlusXOnTheRightAndFartherTilesHigherUp(CameraProjection projection)
    {
        var world = new World(Diagnostics.Log.Captured(), seed: 1);
        var obj = world.CreateObject("Camera");
        obj.Transform.Position = new Vector3(0f, 8f, -6f);
        // Pitched 45 degrees down from a height of 8, the camera looks at the ground 8 units ahead
        // of z −6, which is (0, 0, 2). That point must land in the middle of the view.
        obj.Transform.Rotation = Euler.ToQuaternion(45f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.Projection = projection;
        camera.OrthographicSize = 6f;
        // Width divided by height, 0.5625 for an upright window.
        const float aspect = 540f / 960f;

        var centre = camera.WorldToViewportPoint(new Vector3(0f, 0f, 2f), aspect);
        var right = camera.WorldToViewportPoint(new Vector3(2f, 0f, 2f), aspect);
        var left = camera.WorldToViewportPoint(new Vector3(-2f, 0f, 2f), aspect);
        var far = camera.WorldToViewportPoint(new Vector3(0f, 0f, 6f), aspect);

        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        Assert.True(right.X > 0.5f && left.X < 0.5f, $"left {left.X}, right {right.X}");
        Assert.True(far.Y > centre.Y, $"far {far.Y}, centre {centre.Y}");
        // Z is the depth in front of the camera in world units: 8 down and 8 ahead give the root
        // of 128, about 11.31. It must be the same for both projections.
        Assert.Equal(MathF.Sqrt(128f), centre.Z, 3);
    }

    [Fact]
    public void AViewportRayPassesThroughThePointItCameFrom()
    {
        var world = new World(Diagnostics.Log.Captured(), seed: 1);
        var obj = world.CreateObject("Camera");
        obj.Transform.Position = new Vector3(1f, 5f, -3f);
        // Turned about two axes, so that a mistake in sign or order cannot hide behind a
        // symmetrical view.
        obj.Transform.Rotation = Euler.ToQuaternion(30f, 20f, 0f);
        var camera = obj.AddComponent<Camera>();
        var target = new Vector3(2f, 0.5f, 4f);

        var v = camera.WorldToViewportPoint(target, 0.75f);
        var (origin, direction) = camera.ViewportPointToRay(new Vector2(v.X, v.Y), 0.75f);
        // How far along the ray the point nearest to the target lies. This holds only for a
        // direction of length 1, which is checked first.
        var along = Vector3.Dot(target - origin, direction);

        Assert.Equal(1f, direction.Length(), 4);
        // The distance left over is how far the ray misses the target.
        Assert.True(Vector3.Distance(origin + (direction * along), target) < 1e-3f);
    }

    [Fact]
    public void MirroringZKeepsTheMeaningOfPlacementsAndTheWindingOfTriangles()
    {
        // Yaw 90 turns the forward +z towards +x in the world; mirrored, it turns −z towards +x.
        var yaw = Euler.ToQuaternion(0f, 90f, 0f);
        // System.Numerics multiplies row vectors from the left, so the rotation applies first and
        // then the translation.
        var placed = Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var point = new Vector3(0.3f, -0.2f, 0.7f);

        var mirrored = Handedness.MirrorZ(placed);
        // Mirroring the point and then placing it with the mirrored matrix must equal placing it
        // first and mirroring afterwards. The point is placed at (1.7, 1.8, 2.7), so both ways
        // must arrive at (1.7, 1.8, −2.7).
        var viaMatrix = Vector3.Transform(Handedness.MirrorZ(point), mirrored);

        Assert.True(Vector3.Distance(Handedness.MirrorZ(Vector3.Transform(point, placed)), viaMatrix) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), Vector3.Transform(-Vector3.UnitZ, Handedness.MirrorZ(yaw))) < 1e-5f);
        // Taking the translation off leaves only the turn, so the mirrored matrix and the mirrored
        // quaternion can be compared directly.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, mirrored) - mirrored.Translation, Vector3.Transform(Vector3.UnitX, Matrix4x4.CreateFromQuaternion(Handedness.MirrorZ(yaw)))) < 1e-5f);
        // Z is flipped on the way in and again on the way out, so the two signs cancel. A negative
        // determinant would turn the triangles inside out.
        Assert.True(mirrored.GetDeterminant() > 0f);
    }
}
