/*
 * Tests raycasts against box colliders, and the layer masks that filter them. Most tests build the
 * same row of three boxes along +x with Row, cast a ray through the world's physics and check
 * which box comes back and how far away it is. The others change a collider, an object or a parent
 * between casts, without running a frame, so they also show that a cast sees such changes at once.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    // Along +x from the origin: a trigger at 9 (layer 2), a box at 6 (layer 1), a box at 3 (layer 0), made
    // farthest first so that the nearest hit cannot come from creation order.
    private static PhysicsFixture Row()
    {
        // The boxes have the default size of 1, so the faces towards the origin lie at 8.5, 5.5
        // and 2.5.
        var f = new PhysicsFixture();
        f.Box("Zone", new Vector3(9, 0, 0), trigger: true, layer: 2);
        f.Box("Far", new Vector3(6, 0, 0), layer: 1);
        f.Box("Near", new Vector3(3, 0, 0), layer: 0);
        return f;
    }

    /// <summary>
    /// Each row holds the ray's length, the mask, the expected name (null for a miss) and the
    /// distance. The length is inclusive: 2.5 just reaches the face of Near and 2.49 does not. A
    /// length of 8 stops short of Zone at 8.5, and layers 3 and 31 hold no box.
    /// </summary>
    public static TheoryData<float, int, string?, float> RowCases => new()
    {
        { 100f, LayerMask.Everything, "Near", 2.5f },
        { 2.5f, LayerMask.Everything, "Near", 2.5f },
        { 2.49f, LayerMask.Everything, null, 0f },
        { 100f, LayerMask.Of(1, 2), "Far", 5.5f },
        { 100f, LayerMask.Of(2), "Zone", 8.5f },
        { 8f, LayerMask.Of(2), null, 0f },
        { 100f, LayerMask.Of(3, 31), null, 0f },
        { 100f, LayerMask.Nothing, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void NearestHitWithinLengthAndMask(float maxDistance, int mask, string? expected, float distance)
    {
        var f = Row();

        // The direction's length does not matter.
        var hitSomething = f.World.Physics.Raycast(Vector3.Zero, new Vector3(5, 0, 0), maxDistance, mask, out var hit);

        Assert.Equal(expected is not null, hitSomething);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
            Assert.Same(hit.Collider.Transform, hit.Transform);
            // Distance is in world units, not in multiples of the direction: with (5, 0, 0) the
            // face at 2.5 gives 2.5 and not 0.5.
            Assert.Equal(distance, hit.Distance, 1e-5f);
            Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
        }
        else
        {
            // A miss must leave no collider behind in the result, not just return false.
            Assert.Null(hit.Collider);
        }
    }

    [Fact]
    public void AColliderHoldingTheOriginIsNeverHit()
    {
        var f = Row();
        // The centre of Near, which reaches from 2.5 to 3.5, so the first box that can be hit is
        // Far.
        var origin = new Vector3(3, 0, 0);

        Assert.True(f.World.Physics.Raycast(origin, Vector3.UnitX, 100f, LayerMask.Everything, out var hit));
        Assert.Equal("Far", hit.SceneObject.Name);

        // On the surface counts as inside as well; backwards from there nothing is left to hit.
        Assert.True(f.World.Physics.Raycast(new Vector3(2.5f, 0, 0), Vector3.UnitX, 100f, LayerMask.Everything, out hit));
        Assert.Equal("Far", hit.SceneObject.Name);
        Assert.False(f.World.Physics.Raycast(origin, -Vector3.UnitX, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void SwitchedOffCollidersAndInactiveObjectsAreNotHitAndComeBack()
    {
        var f = Row();
        var near = f.World.Find("Near")!.GetComponent<BoxCollider>()!;
        var far = near.World.Find("Far")!;

        // One box is switched off through its collider, the next through its object, and the hit
        // moves one box farther each time.
        near.Enabled = false;
        Assert.True(f.World.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.Everything, out var hit));
        Assert.Equal("Far", hit.SceneObject.Name);

        far.SetActive(false);
        Assert.True(f.World.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.Everything, out hit));
        Assert.Equal("Zone", hit.SceneObject.Name);

        // Far is still inactive here, so only the return of Near can bring the hit back.
        near.Enabled = true;
        Assert.True(f.World.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.Everything, out hit));
        Assert.Equal("Near", hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void ADirectionWithoutLengthHitsNothing(float x, float y, float z)
    {
        var f = Row();
        // The origin lies outside the boxes, at z −5, so the miss comes from the direction and not
        // from starting inside a collider.
        Assert.False(f.World.Physics.Raycast(new Vector3(3, 0, -5), new Vector3(x, y, z), 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void TheWorldBoxFollowsParentPlacementRotationAndScale()
    {
        var f = new PhysicsFixture();
        var root = f.World.CreateObject("Root");
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = f.Box("Long", Vector3.Zero, new Vector3(1, 1, 3), parent: root.Transform);
        // Box placed the object at the world origin, which is an offset from the root. This puts
        // it exactly on the root instead.
        box.Transform.LocalPosition = Vector3.Zero;
        box.Center = new Vector3(0, 0, 1);

        // Turned to face +x, the long side lies along x.
        box.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Along its own z the box spans −0.5 to 2.5. Turned, that becomes x, doubled by the root's
        // scale to −1 to 5, and moved by 10 to 9 to 15.
        AssertClose(new Vector3(9, -1, -1), box.WorldMin);
        AssertClose(new Vector3(15, 1, 1), box.WorldMax);

        // The cached box notices a move of the parent.
        root.Transform.Position = new Vector3(0, 0, 20);
        AssertClose(new Vector3(-1, -1, 19), box.WorldMin);
        Assert.True(f.World.Physics.Raycast(new Vector3(-5, 0, 20), Vector3.UnitX, 10f, LayerMask.Everything, out var hit));
        // The ray starts at x −5 and the near face is now at −1, which leaves 4.
        Assert.Equal(4f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void LayerMasksAreBuiltFromLayerNumbers()
    {
        // Bits 0, 5 and 7 are 1 + 32 + 128 = 161. Layer 31 is the sign bit, hence int.MinValue
        // below.
        Assert.Equal(0b1010_0001, LayerMask.Of(0, 5, 7));
        Assert.Equal(int.MinValue, LayerMask.Of(31));
        Assert.True(LayerMask.Contains(LayerMask.Everything, 31));
        Assert.False(LayerMask.Contains(LayerMask.Of(1), 2));
        // C# takes an int shift count modulo 32, so an unchecked 32 would quietly mean layer 0,
        // and −1 would mean layer 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(-1));
    }

    /// <summary>
    /// Allows for rounding in the rotation. A NaN in either vector fails too, since the comparison
    /// is then false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
