/*
 * Tests when trigger contacts between boxes begin and end, and in which order the hooks are told.
 * A test lays out boxes with PhysicsFixture, runs a frame, and takes the recorded hooks, which
 * also empties the record for the next step. Contacts are evaluated once per frame, so changes
 * made between two frames are seen only by their end result. The small components at the bottom
 * react inside the pass by switching off, destroying, throwing or counting. The last test calls
 * the evaluation directly to measure its allocations.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>
    /// Far enough from the tiles around the origin that a player put here overlaps none of them.
    /// </summary>
    private static readonly Vector3 Away = new(50, 0, 0);

    [Fact]
    public void EnterAndExitReachEveryComponentOfBothObjectsInCreationOrder()
    {
        var f = new PhysicsFixture();
        f.Box("TileA", new Vector3(0, 0, 0), trigger: true, record: true);
        f.Box("TileB", new Vector3(1, 0, 0), trigger: true, record: true);
        var rig = f.World.CreateObject("Rig");
        var player = f.Box("Player", Away, new Vector3(0.5f, 0.5f, 0.5f), record: true, parent: rig.Transform);
        // A second recorder on the same object writes to the same list, so each contact must show
        // up twice for the player.
        player.SceneObject.AddComponent<ContactRecorder>().Events = f.Events;
        f.Frame();
        Assert.Empty(f.Take());

        // Straddling both tiles; the player is moved through its parent.
        rig.Transform.Position = new Vector3(-49.5f, 0, 0);
        // The player sits 50 from the rig, so its centre is now at 0.5 and it covers 0.25 to 0.75.
        // The tiles meet at 0.5, so it overlaps both.
        f.Frame();
        Assert.Equal(
            ["TileA enter Player", "Player enter TileA", "Player enter TileA", "TileB enter Player", "Player enter TileB", "Player enter TileB"],
            f.Take());

        // A contact that merely lasts raises nothing.
        f.Frame();
        Assert.Empty(f.Take());

        rig.Transform.Position = new Vector3(-49f, 0, 0);
        // The centre is now at 1, covering 0.75 to 1.25: clear of TileA, still in TileB, so only
        // the first contact ends.
        f.Frame();
        Assert.Equal(["TileA exit Player", "Player exit TileA", "Player exit TileA"], f.Take());
        Assert.Empty(f.Log.Lines);
    }

    /// <summary>
    /// Each row holds the player's place, whether the tile is a trigger, and whether a contact is
    /// expected. An overlap of 0.00001 still counts as touching, so the check leaves some slack.
    /// Boxes must overlap on every axis: at (0.9, 1.1, 0) they share 0.1 along x but are 0.1 apart
    /// along y.
    /// </summary>
    public static TheoryData<Vector3, bool, bool> Placements => new()
    {
        // player size 1, tile at the origin: faces that only touch are no contact
        { new Vector3(0.5f, 0, 0), true, true },
        { new Vector3(1f, 0, 0), true, false },
        { new Vector3(0.99999f, 0, 0), true, false },
        { new Vector3(0, 0, -1f), true, false },
        { new Vector3(0.9f, 0.9f, 0.9f), true, true },
        { new Vector3(0.9f, 1.1f, 0), true, false },
        // two solid boxes never make a trigger contact
        { Vector3.Zero, false, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void BoxesTouchOnlyWhenTheyTrulyOverlapAndOneIsATrigger(Vector3 playerAt, bool tileIsTrigger, bool contact)
    {
        var f = new PhysicsFixture();
        f.Box("Tile", Vector3.Zero, trigger: tileIsTrigger, record: true);
        f.Box("Player", playerAt, record: true);
        f.Frame();
        // Tile was created first and so hears first. No earlier frame is needed: boxes that
        // overlap from the start also count as an enter.
        Assert.Equal(contact ? ["Tile enter Player", "Player enter Tile"] : [], f.Take());
    }

    /// <summary>
    /// The names are read by Toggle.
    /// </summary>
    public static TheoryData<string> Toggles => new() { "collider", "object", "parent" };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void SwitchingOffAndOnWithinOneFrameRaisesNothing(string what)
    {
        var (f, tile, player) = PlayerOnTile();
        Toggle(what, tile, false);
        // A small move that keeps the overlap, so the pass also meets a box whose place has
        // changed.
        player.Transform.Position = new Vector3(0.1f, 0, 0);
        Toggle(what, tile, true);
        f.Frame();
        Assert.Empty(f.Take());

        // The contact is still the same one: leaving ends it.
        player.Transform.Position = Away;
        f.Frame();
        Assert.Equal(["Tile exit Player", "Player exit Tile"], f.Take());
    }

    /// <summary>
    /// The first three can be undone with Toggle and are switched back on at the end. The
    /// destroying ones cannot.
    /// </summary>
    public static TheoryData<string> Ends => new() { "collider", "object", "parent", "destroy object", "destroy collider", "destroy now" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void AColliderSwitchedOffOrDestroyedRaisesNoFurtherEvents(string what)
    {
        var (f, tile, player) = PlayerOnTile();
        switch (what)
        {
            case "destroy object": f.World.Destroy(tile.SceneObject); break;
            case "destroy collider": f.World.Destroy(tile); break;
            case "destroy now": f.World.DestroyImmediate(tile.SceneObject); break;
            default: Toggle(what, tile, false); break;
        }

        // The frames cover the switch-off itself, the player leaving and the player coming back.
        // The record is read once after them, so an event from any of the three would show.
        f.Frame();
        player.Transform.Position = Away;
        f.Frame();
        player.Transform.Position = Vector3.Zero;
        f.Frame();
        Assert.Empty(f.Take());
        // The player stands at the origin as well and may be hit, so the check is only that the
        // hit is not the tile.
        Assert.False(f.World.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10f, LayerMask.Everything, out var hit) && hit.Collider == tile);

        if (what is "collider" or "object" or "parent")
        {
            // Back on while overlapping is a new contact.
            Toggle(what, tile, true);
            f.Frame();
            Assert.Equal(["Tile enter Player", "Player enter Tile"], f.Take());
        }
        else
        {
            // Only the player's collider may remain. A destroyed one left in the count would still
            // be registered.
            Assert.Equal(1, f.World.Physics.ColliderCount);
        }
    }

    [Fact]
    public void ChangingTheBoxInPlaceStartsAndEndsContacts()
    {
        var f = new PhysicsFixture();
        // Solid at first, so the overlap with the player, which covers 0.35 to 0.85, makes no
        // contact yet.
        var tile = f.Box("Tile", Vector3.Zero, record: true);
        f.Box("Player", new Vector3(0.6f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), record: true);
        f.Frame();
        Assert.Empty(f.Take());

        tile.IsTrigger = true;
        f.Frame();
        Assert.Equal(["Tile enter Player", "Player enter Tile"], f.Take());

        // The tile shrinks to −0.25 to 0.25 along x and no longer reaches the player at 0.35.
        tile.Size = new Vector3(0.5f, 1, 1);
        f.Frame();
        Assert.Equal(["Tile exit Player", "Player exit Tile"], f.Take());

        // Moving the box's centre, not the object, makes it cover 0.25 to 0.75, which overlaps the
        // player again.
        tile.Center = new Vector3(0.5f, 0, 0);
        f.Frame();
        Assert.Equal(["Tile enter Player", "Player enter Tile"], f.Take());
    }

    [Fact]
    public void ATileThatDropsItsOwnColliderOnExitFallsOnceAndThePassGoesOn()
    {
        var f = new PhysicsFixture();
        var first = Tile(f, "TileA", 0);
        Tile(f, "TileB", 1);
        var player = f.Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), record: true);
        f.Frame();
        // Throws away the enter on TileA, so that the next check sees only the step.
        f.Take();

        // One step: leave A and reach B in the same pass.
        player.Transform.Position = new Vector3(1, 0, 0);
        f.Frame();
        // The exit comes before the enter. The player still hears of leaving TileA although that
        // tile's handler has already switched the collider off.
        Assert.Equal(["TileA exit Player", "Player exit TileA", "TileB enter Player", "Player enter TileB"], f.Take());
        Assert.False(first.Enabled);

        // Back onto A: its collider is off, so nothing.
        player.Transform.Position = Vector3.Zero;
        f.Frame();
        Assert.Equal(["TileB exit Player", "Player exit TileB"], f.Take());
        Assert.Empty(f.Log.Lines);
    }

    [Fact]
    public void AnEventForAnObjectDestroyedEarlierInTheSamePassIsNotDelivered()
    {
        var f = new PhysicsFixture();
        var a = Tile(f, "TileA", 0);
        var b = Tile(f, "TileB", 1);
        // When the player leaves A, its handler destroys B while the enter for B is still to come
        // in that pass.
        a.SceneObject.GetComponent<DropOnPlayerExit>()!.AlsoDestroy = b.SceneObject;
        var player = f.Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), record: true);
        f.Frame();
        f.Take();

        player.Transform.Position = new Vector3(1, 0, 0);
        f.Frame();
        // Neither side hears of TileB: not the destroyed tile, and not the player, who would be
        // handed a collider that is gone.
        Assert.Equal(["TileA exit Player", "Player exit TileA"], f.Take());
        // A further frame shows that the dropped event does not turn up late.
        f.Frame();
        Assert.Empty(f.Take());
        Assert.Empty(f.Log.Lines);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOtherObjectStillHearsOfIt()
    {
        var f = new PhysicsFixture();
        var tile = f.Box("Tile", Vector3.Zero, trigger: true);
        // The tile has no recorder, so the single entry below can only come from the player.
        tile.SceneObject.AddComponent<Throwing>();
        f.Box("Player", Vector3.Zero, record: true);
        f.Frame();
        Assert.Equal(["Player enter Tile"], f.Take());
        Assert.True(f.Log.Contains("Throwing.OnTriggerEnter"));
    }

    [Fact]
    public void ABoxThatJumpsFarAwayOrIsHugeStillStartsAndEndsItsContacts()
    {
        var f = new PhysicsFixture();
        f.Box("Tile", Vector3.Zero, trigger: true, record: true);
        var player = f.Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), record: true);
        f.Frame();
        Assert.Equal(["Tile enter Player", "Player enter Tile"], f.Take());

        // Leaves every cell it shared with the tile in one step: the exit must still come.
        player.Transform.Position = new Vector3(500f, 0, -300f);
        // The contact must be found again from the old pairing, since the two boxes are no longer
        // near each other.
        f.Frame();
        Assert.Equal(["Tile exit Player", "Player exit Tile"], f.Take());

        // A box far larger than a grid cell touches boxes anywhere inside it, and lets them go when it shrinks.
        var floor = f.Box("Floor", new Vector3(500f, 0, -300f), new Vector3(400f, 1f, 400f), trigger: true, record: true);
        f.Frame();
        // The player was created before the floor, so this time it hears first.
        Assert.Equal(["Player enter Floor", "Floor enter Player"], f.Take());
        // The floor shrinks to 0.1 and its centre moves 100 along x, to about 600, while the
        // player stays at 500.
        floor.Size = new Vector3(0.1f, 0.1f, 0.1f);
        floor.Center = new Vector3(100f, 0, 0);
        f.Frame();
        Assert.Equal(["Player exit Floor", "Floor exit Player"], f.Take());

        // Not a finite place: out of every contact, and back in when it returns.
        player.Transform.Position = new Vector3(float.NaN, 0, 0);
        // The record is not read after this frame, so the check below also proves that the frame
        // with NaN raised nothing.
        f.Frame();
        player.Transform.Position = Vector3.Zero;
        f.Frame();
        Assert.Equal(["Tile enter Player", "Player enter Tile"], f.Take());
    }

    [Fact]
    public void ASteadyBoardWithAWalkingPlayerAllocatesNothing()
    {
        var f = new PhysicsFixture();
        for (var x = 0; x < 9; x++)
        {
            for (var z = 0; z < 9; z++)
            {
                var tile = f.Box("Tile", new Vector3(x, 0, z), trigger: true);
                tile.SceneObject.AddComponent<Counter>();
                // The solid blocks reach up to y −0.5, where they only touch the tiles. They add
                // boxes to sort through but no contacts.
                f.Box("Block", new Vector3(x, -1, z));
            }
        }

        var player = f.Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var counter = player.SceneObject.AddComponent<Counter>();
        var physics = f.World.Physics;
        void Walk()
        {
            for (var step = 0; step <= 160; step++)
            {
                // Counts up to 80 and back down: step 80 gives x 8.0, step 81 gives 7.9 and step
                // 160 is at the start again.
                var x = step <= 80 ? step : 160 - step;
                player.Transform.Position = new Vector3(x * 0.1f, 0, 0);
                // Called directly and not through a frame, so that only the contact pass and the
                // raycast are measured.
                physics.EvaluateContacts();
                physics.Raycast(player.Transform.Position, Vector3.UnitX, 1f, LayerMask.Everything, out _);
            }
        }

        // An unmeasured first walk, so that costs paid only once, such as compiling the methods,
        // are out of the way.
        Walk();

        // A real allocation on the contact path shows in every walk; a one-off from the runtime (a method
        // compiled again at a higher tier while the machine is busy) shows in one only, so the quietest of
        // three walks is the one judged.
        var quietest = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var eventsBefore = counter.Count;
            Walk();
            // Taken before the assertion below, whose own allocations would otherwise be counted.
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);

            // Over tiles 0..8 and back: 8 tiles left and re-entered each way, the start tile left and rejoined.
            Assert.Equal(32, counter.Count - eventsBefore);
        }

        Assert.Equal(0, quietest);
    }

    /// <summary>
    /// The common start for the switching tests: the contact already exists and its enter events
    /// have been taken. The tile hangs under a root so that it can also be switched off through its
    /// parent.
    /// </summary>
    private static (PhysicsFixture F, BoxCollider Tile, BoxCollider Player) PlayerOnTile()
    {
        var f = new PhysicsFixture();
        var root = f.World.CreateObject("TileRoot");
        var tile = f.Box("Tile", Vector3.Zero, trigger: true, record: true, parent: root.Transform);
        var player = f.Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), record: true);
        f.Frame();
        Assert.Equal(["Tile enter Player", "Player enter Tile"], f.Take());
        return (f, tile, player);
    }

    /// <summary>
    /// Any other text than the first two means the parent, so the collider's object must have one.
    /// </summary>
    private static void Toggle(string what, BoxCollider collider, bool on)
    {
        switch (what)
        {
            case "collider": collider.Enabled = on; break;
            case "object": collider.SceneObject.SetActive(on); break;
            default: collider.Transform.Parent!.SceneObject.SetActive(on); break;
        }
    }

    /// <summary>
    /// The recorder is added before the dropping component, so the exit is already on record when
    /// the tile switches itself off.
    /// </summary>
    private static BoxCollider Tile(PhysicsFixture f, string name, float x)
    {
        var tile = f.Box(name, new Vector3(x, 0, 0), trigger: true, record: true);
        tile.SceneObject.AddComponent<DropOnPlayerExit>();
        return tile;
    }

    /// <summary>Like a walking tile: switches its own collider off when the player leaves.</summary>
    private sealed class DropOnPlayerExit : Component
    {
        public SceneObject? AlsoDestroy { get; set; }

        /// <summary>
        /// Runs in the middle of the contact pass, which is the point of it. AlsoDestroy stays null
        /// unless a test sets it, and DestroyImmediate is then called with null.
        /// </summary>
        protected override void OnTriggerExit(BoxCollider other)
        {
            if (other.Name.Contains("Player", StringComparison.Ordinal))
            {
                GetComponent<BoxCollider>()!.Enabled = false;
                World.DestroyImmediate(AlsoDestroy);
            }
        }
    }

    private sealed class Throwing : Component
    {
        protected override void OnTriggerEnter(BoxCollider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Counts enters and exits together without writing any text, since a recorder's strings would
    /// themselves allocate.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count { get; private set; }

        protected override void OnTriggerEnter(BoxCollider other) => Count++;

        protected override void OnTriggerExit(BoxCollider other) => Count++;
    }
}
