/*
 * Checks the geometry and the hierarchy of transforms: the direction of yaw, Euler conversion,
 * placement relative to a parent, reparenting and the inherited active flag. Each test creates
 * objects in a fresh world and sets local or world values, then reads the other side back. Vectors
 * are compared through Near, because rotation leaves small float errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    private readonly World _world = new(Log.Captured());

    /// <summary>
    /// A NaN component fails as well, since the comparison with eps is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(270f, -1f, 0f, 0f)]
    public void YawTurnsForwardFromPlusZTowardsPlusX(float yaw, float x, float y, float z)
    {
        var t = _world.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        Near(new Vector3(x, y, z), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(89f, 45f, 0f)]
    [InlineData(0f, 270f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // Compares rotations rather than angles, because at a pitch of -90 several angle triples
        // describe the same rotation. The absolute value is needed since q and -q are the same
        // rotation too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Euler.FromQuaternion(q)}");
        // Negative yaw reads back as its positive equivalent: -90 becomes 270.
        var e = Euler.FromQuaternion(Euler.ToQuaternion(0f, -90f, 0f));
        Near(new Vector3(0f, 270f, 0f), e);
    }

    [Fact]
    public void WorldAndLocalPlacementFollowTheParent()
    {
        var parent = _world.CreateObject("p").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = _world.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), yaw 90 turns it to
        // (2, 0, 0), and the parent's x of 10 makes 12.
        Near(new Vector3(12f, 0f, 0f), child.Position);

        child.Position = new Vector3(10f, 4f, 0f);
        Near(new Vector3(0f, 2f, 0f), child.LocalPosition);

        parent.Position = new Vector3(0f, 0f, 0f);
        Near(new Vector3(0f, 4f, 0f), child.Position);
    }

    [Fact]
    public void ReparentingKeepsOrResetsTheWorldPlacement()
    {
        var a = _world.CreateObject("a").Transform;
        a.Position = new Vector3(5f, 0f, 0f);
        var b = _world.CreateObject("b").Transform;
        b.Position = new Vector3(0f, 0f, 3f);
        var c = _world.CreateObject("c").Transform;
        c.Position = new Vector3(1f, 1f, 1f);

        c.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1f, 1f, 1f), c.Position);
        Near(new Vector3(-4f, 1f, 1f), c.LocalPosition);

        // The local position (-4, 1, 1) is kept and now counts from b at (0, 0, 3), so the object
        // jumps to (-4, 1, 4).
        c.SetParent(b, worldPositionStays: false);
        Near(new Vector3(-4f, 1f, 4f), c.Position);
        Assert.Equal(0, a.ChildCount);
        Assert.Same(c, b.GetChild(0));

        // c is already a child of b, so this would close a cycle.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(c));
        c.SetParent(null);
        Assert.Contains(c.SceneObject, _world.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndInheritTheActiveFlag()
    {
        var root = _world.CreateObject("root");
        var kids = Enumerable.Range(0, 3).Select(i => _world.CreateObject("k" + i, root.Transform)).ToList();
        Assert.Equal(kids.Select(k => k.Transform), Enumerable.Range(0, 3).Select(root.Transform.GetChild));
        root.SetActive(false);
        Assert.All(kids, k => Assert.False(k.ActiveInHierarchy));
        Assert.All(kids, k => Assert.True(k.ActiveSelf));
        // Created under an inactive parent, it is inactive in the hierarchy from the start.
        var late = _world.CreateObject("late", root.Transform);
        Assert.False(late.ActiveInHierarchy);
    }
}
