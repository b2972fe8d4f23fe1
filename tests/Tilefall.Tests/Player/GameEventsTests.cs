using System.Numerics;
using Engine.Scenes;
using Tilefall.player;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Player;

[Collection(GameCollection.Name)]
public sealed class GameEventsTests
{
    [Fact]
    public void TheLevelCompleteEventCallsItsSubscribersInOrderAndNothingWithoutThem()
    {
        using var game = new GameWorld(configure: false);
        var calls = new List<string>();
        GameEvents.LevelComplete();

        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        GameEvents.OnLevelComplete += First;
        GameEvents.OnLevelComplete += Second;
        GameEvents.LevelComplete();
        GameEvents.OnLevelComplete -= First;
        GameEvents.LevelComplete();
        GameEvents.OnLevelComplete -= Second;
        GameEvents.LevelComplete();

        Assert.Equal(["first", "second", "second"], calls);
    }

    [Fact]
    public void EachTimedHelperWaitsItsTimeThenActsOnce()
    {
        using var game = new GameWorld(configure: false);
        var owner = game.World.CreateObject("Owner").AddComponent<Holder>();
        var off = game.World.CreateObject("Off");
        var moved = game.World.CreateObject("Moved", game.World.CreateObject("Parent").Transform);
        moved.Transform.Parent!.Position = new Vector3(10f, 0f, 0f);
        var on = game.World.CreateObject("On");
        on.SetActive(false);
        var ran = 0;

        owner.StartRoutine(GameEvents.DeactivateObject(off, 0.5f));
        owner.StartRoutine(GameEvents.SetPosition(moved, new Vector3(1f, 2f, 3f), 0.5f));
        owner.StartRoutine(GameEvents.waitThenExecute(0.5f, () => ran++));
        owner.StartRoutine(GameEvents.ActivateObject(on, 0.5f));
        game.Host.Step(29);
        Assert.True(off.ActiveSelf);
        Assert.Equal(Vector3.Zero, moved.Transform.LocalPosition);
        Assert.Equal(0, ran);

        game.Host.Step();
        game.Host.Seconds(1f);
        Assert.False(off.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), moved.Transform.LocalPosition);
        Assert.Equal(1, ran);
        Assert.True(on.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    [InlineData(-2.6f, -3f)]
    [InlineData(-0.4f, 0f)]
    [InlineData(0.49999997f, 0f)]
    [InlineData(7f, 7f)]
    public void RoundingTakesHalvesToTheEvenNeighbour(float value, float expected)
    {
        Assert.Equal(new Vector3(expected, expected, expected), Utility.Vector3Round(new Vector3(value, value, value)));
        Assert.Equal(new Vector2(expected, expected), Utility.Vector2Round(new Vector2(value, value)));
    }

    [Fact]
    public void RoundingWorksPerComponent()
    {
        Assert.Equal(new Vector3(0f, 2f, -2f), Utility.Vector3Round(new Vector3(0.5f, 1.5f, -2.5f)));
        Assert.Equal(new Vector2(3f, 0f), Utility.Vector2Round(new Vector2(2.6f, -0.4f)));
    }

    private sealed class Holder : Component
    {
    }
}
