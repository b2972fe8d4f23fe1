/*
 * Drives the swipe detector with a simulated pointer and checks which drags become moves, and how
 * many. Each test owns a Swipes rig, which puts an InputController into a world with a one-tile
 * PlayerBoard; Down, DragTo and Up each change the pointer and then run one frame, so no two
 * changes share a frame. Results are read from toucheCount right after a drag, and from Moves,
 * which lets the turn finish and reads the player's facing. Moves reports only what happened since
 * its previous call, so its place in a test matters.
 */
using System.Numerics;
using Engine.UI;
using Tilefall.player;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Player;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the
/// controller registers itself in the static InputController.Static.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class InputControllerTests
{
    private static readonly Vector2 Start = new(500f, 800f);

    /// <summary>
    /// Has to be public because it is a parameter type of a public test method.
    /// </summary>
    public enum Swipe
    {
        None,
        Up,
        Down,
        Left,
        Right,
    }

    /// <summary>
    /// The rig's screen is 1080 wide, so the limit is 1080 / 15 = 72 pixels and must be exceeded:
    /// 72 is no swipe, 73 is. The longer axis decides, even by one pixel: (-100, -99) is Left and
    /// (99, -100) is Down.
    /// </summary>
    [Theory]
    [InlineData(72f, 0f, Swipe.None)]
    [InlineData(73f, 0f, Swipe.Right)]
    [InlineData(0f, -73f, Swipe.Down)]
    [InlineData(100f, 50f, Swipe.Right)]
    [InlineData(50f, 100f, Swipe.Up)]
    [InlineData(-50f, 100f, Swipe.Up)]
    [InlineData(-100f, 50f, Swipe.Left)]
    [InlineData(-100f, -99f, Swipe.Left)]
    [InlineData(99f, -100f, Swipe.Down)]
    [InlineData(0f, 100f, Swipe.Up)]
    [InlineData(0f, -100f, Swipe.Down)]
    public void ADragLongerThanAFifteenthOfTheScreenWidthIsClassedDuringTheDrag(float dx, float dy, Swipe expected)
    {
        using var swipes = new Swipes();
        swipes.Down(Start);
        swipes.DragTo(Start + new Vector2(dx, dy));

        // A count of 1 means the press is still undecided; -1 means it has been classed and is
        // used up until the pointer goes up.
        Assert.Equal(expected == Swipe.None ? 1 : -1, swipes.Controller.toucheCount);
        Assert.Equal(expected, swipes.Moves());
    }

    [Fact]
    public void AnExactDiagonalDropsThePressAndNothingMoreComesOfIt()
    {
        using var swipes = new Swipes();
        swipes.Down(Start);
        // About 84.9 pixels long, so over the limit of 72 although neither axis is; with equal
        // axes there is no longer one to choose.
        swipes.DragTo(Start + new Vector2(60f, 60f));
        Assert.Equal(0, swipes.Controller.toucheCount);

        swipes.DragTo(Start + new Vector2(300f, 60f));
        swipes.DragTo(Start + new Vector2(60f, -300f));

        Assert.Equal(Swipe.None, swipes.Moves());
        Assert.Equal(0, swipes.Controller.toucheCount);
    }

    [Fact]
    public void OnePressGivesOneMoveHoweverLongTheZigZagAndTheNextPressGivesTheNext()
    {
        using var swipes = new Swipes();
        swipes.Down(Start);
        swipes.DragTo(Start + new Vector2(100f, 0f));
        swipes.DragTo(Start + new Vector2(-200f, 0f));
        swipes.DragTo(Start + new Vector2(-200f, 300f));
        swipes.DragTo(Start + new Vector2(100f, -300f));
        Assert.Equal(Swipe.Right, swipes.Moves());

        swipes.Up(Start + new Vector2(100f, -300f));
        Assert.Equal(0, swipes.Controller.toucheCount);
        swipes.Down(Start);
        swipes.DragTo(Start + new Vector2(0f, 200f));

        Assert.Equal(Swipe.Up, swipes.Moves());
        Assert.Equal(2, swipes.Board.Animator.PlayCount);
    }

    [Fact]
    public void APressOnAButtonSelectsItAndTheDragFromThereIsNoSwipe()
    {
        using var swipes = new Swipes();
        var world = swipes.Board.World;
        var canvas = world.CreateCanvas("Canvas");
        var next = world.CreateUiObject("Next", canvas.Transform);
        next.Rect().SizeDelta = new Vector2(200f, 200f);
        next.AddComponent<Image>();
        next.AddComponent<Button>();
        swipes.Board.Host.Step();
        var onButton = next.Rect().GetScreenCenter();

        swipes.Down(onButton);
        Assert.Same(next, world.Ui.CurrentSelected);
        // Far over the limit, so only the press having landed on the button can explain the
        // missing swipe.
        swipes.DragTo(onButton + new Vector2(300f, 0f));
        Assert.Equal(0, swipes.Controller.toucheCount);
        Assert.Equal(Swipe.None, swipes.Moves());

        // A press away from the button clears the selection, and swipes work again.
        swipes.Up(onButton + new Vector2(300f, 0f));
        swipes.Down(onButton + new Vector2(0f, 400f));
        swipes.DragTo(onButton + new Vector2(-300f, 400f));
        Assert.Equal(Swipe.Left, swipes.Moves());
    }

    [Fact]
    public void TheDetectorRegistersItselfAndFindsThePlayersMover()
    {
        using var swipes = new Swipes();

        Assert.Same(swipes.Controller, InputController.Static);
        Assert.Same(swipes.Board.Mover, swipes.Controller.playermover);
    }

    /// <summary>A 1080-pixel-wide screen with the player alone on its start tile (so turns never become steps).</summary>
    private sealed class Swipes : IDisposable
    {
        private int _plays;

        public Swipes()
        {
            // The size is set before the controller exists, so it cannot start out with another
            // width; the step after its creation lets its hooks run.
            Board.Host.Input.ScreenWidth = 1080;
            Board.Host.Input.ScreenHeight = 1920;
            Controller = Board.World.CreateObject("Swipe").AddComponent<InputController>();
            Board.Host.Step();
        }

        public PlayerBoard Board { get; } = new(["S"]);

        public InputController Controller { get; }

        public void Down(Vector2 at)
        {
            Board.Host.Input.PointerDown(at);
            Board.Host.Step();
        }

        public void DragTo(Vector2 at)
        {
            Board.Host.Input.PointerPosition = at;
            Board.Host.Step();
        }

        public void Up(Vector2 at)
        {
            Board.Host.Input.PointerUp(at);
            Board.Host.Step();
        }

        /// <summary>Runs the turns out and tells which way the player turned since last asked (None if it did not).</summary>
        public Swipe Moves()
        {
            // Long enough for a turn to end; read earlier, the facing could still lie between two
            // directions.
            Board.Host.Seconds(0.3f);
            var plays = Board.Animator.PlayCount - _plays;
            _plays = Board.Animator.PlayCount;
            Assert.True(plays <= 1, $"{plays} moves from one press");
            if (plays == 0)
            {
                return Swipe.None;
            }

            var f = Board.Facing;
            // World X is left and right, world Z is down and up, so a facing of (0, 0, 1) reads as
            // Up.
            return MathF.Abs(f.X) > MathF.Abs(f.Z) ? (f.X > 0f ? Swipe.Right : Swipe.Left) : (f.Z > 0f ? Swipe.Up : Swipe.Down);
        }

        public void Dispose() => Board.Dispose();
    }
}
