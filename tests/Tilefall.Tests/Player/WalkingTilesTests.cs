/*
 * Checks how a tile falls once the player has left it. The tests move objects straight to new
 * positions instead of walking them, so that only the leaving itself is at work, and then step the
 * world and look at the tile's falling part.
 */
using System.Numerics;
using Engine.Physics;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Player;

[Collection(GameCollection.Name)]
public sealed class WalkingTilesTests
{
    [Fact]
    public void ALeftTileIsHalfwayDownAfterOneSecondAndGoneAfterTwo()
    {
        using var board = new PlayerBoard(["SG"]);
        var tile = board.TileAt(0, 0);
        var part = PlayerBoard.FallingPart(tile);

        board.Player.Transform.Position = new Vector3(-5f, 0f, 0f);
        board.Host.Step();
        Assert.False(part.GetComponent<BoxCollider>()!.Enabled);

        // The fall runs at 50 units a second, straight down, so one second gives -50.
        board.Host.Seconds(1f);
        Assert.Equal(-50f, part.Transform.Position.Y, 0.01f);
        Assert.Equal(Vector3.Zero, part.Transform.Position with { Y = 0f });

        // Frame 119 of this second half of the fall is not yet complete; the tile goes on the
        // 120th frame after the one in which the player left.
        board.Host.Step(59);
        Assert.False(tile.IsDestroyed);
        board.Host.Step();
        Assert.True(tile.IsDestroyed);
        Assert.True(part.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyAThirdChildOfTheTileIsHiddenWhenThePlayerLeaves(bool markers)
    {
        using var board = new PlayerBoard(["SG"], markers);
        var tile = board.TileAt(0, 0);

        board.Player.Transform.Position = new Vector3(-5f, 0f, 0f);
        board.Host.Step();

        Assert.True(tile.Transform.GetChild(1).SceneObject.ActiveSelf);
        // Makes sure that index 2 exists only in the case with markers.
        Assert.Equal(markers ? 3 : 2, tile.Transform.ChildCount);
        if (markers)
        {
            Assert.False(tile.Transform.GetChild(2).SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void OnlyThePlayerLeavingMakesATileFall()
    {
        using var board = new PlayerBoard(["SG"]);
        var part = PlayerBoard.FallingPart(board.TileAt(1, 0));
        var visitor = board.World.CreateObject("Visitor");
        visitor.Transform.Position = new Vector3(1f, 0f, 0f);
        visitor.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        // Lets the visitor be noticed on the tile first; otherwise moving it away would not count
        // as leaving.
        board.Host.Step();

        visitor.Transform.Position = new Vector3(5f, 0f, 0f);
        board.Host.Seconds(1f);

        Assert.True(part.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0f, part.Transform.Position.Y);
    }
}
