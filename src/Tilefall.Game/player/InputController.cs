using Engine.Scenes;

namespace Tilefall.player;

/// <summary>
/// Swipes on the screen (or drags with the mouse) become moves: once a drag is longer than a fifteenth of
/// the screen width it is classed as up, down, left or right, during the drag. One press gives one move.
/// </summary>
public sealed class InputController : Component
{
    public static InputController? Static;

    public PlayerMover? playermover;

    public float tSensitivity = 15f;

    public float swipe_Initial_X;

    public float swipe_Initial_Y;

    public float swipe_Final_X;

    public float swipe_Final_Y;

    /// <summary>Drag state: 0 idle, 1 tracking a drag, −1 the press has given its move (waiting for release).</summary>
    public int toucheCount;

    public float present_Input_X;

    public float present_Input_Y;

    public float angle;

    public float swipe_Distance;

    public void swipeDirection()
    {
        if (toucheCount != 1)
        {
            return;
        }

        var dx = swipe_Final_X - swipe_Initial_X;
        var dy = swipe_Final_Y - swipe_Initial_Y;
        present_Input_X = dx;
        present_Input_Y = dy;
        var slope = dy / dx;
        angle = slope;
        var distance = MathF.Sqrt((dx * dx) + (dy * dy));
        swipe_Distance = distance;
        if (!(distance > World.Input.ScreenWidth / tSensitivity))
        {
            return;
        }

        if (dy > 0f && (slope > 1f || slope < -1f))
        {
            playermover?.MoveUp();
        }
        else if (dx > 0f && slope > -1f && slope < 1f)
        {
            playermover?.MoveRight();
        }
        else if (dx < 0f && slope > -1f && slope < 1f)
        {
            playermover?.MoveLeft();
        }
        else if (dy < 0f && (slope < -1f || slope > 1f))
        {
            playermover?.MoveDown();
        }
        else
        {
            // An exact diagonal says nothing; the press is dropped and only a new press starts a new drag.
            toucheCount = 0;
            return;
        }

        toucheCount = -1;
    }

    internal static void ResetStatics() => Static = null;

    protected override void OnStart()
    {
        playermover = World.FindObjectOfType<PlayerMover>();
        Static = this;
        swipe_Initial_X = 0f;
        swipe_Initial_Y = 0f;
        swipe_Final_X = 0f;
        swipe_Final_Y = 0f;
        present_Input_X = 0f;
        present_Input_Y = 0f;
    }

    protected override void OnFrame()
    {
        // A press that lands on a button of the interface is the button's, not a swipe.
        if (InterfaceHasSelection())
        {
            return;
        }

        var input = World.Input;
        var pointer = input.PointerPosition;
        if (input.PointerDown && toucheCount == 0)
        {
            swipe_Initial_X = pointer.X;
            swipe_Initial_Y = pointer.Y;
            toucheCount = 1;
        }

        if (toucheCount == 1)
        {
            swipe_Final_X = pointer.X;
            swipe_Final_Y = pointer.Y;
        }

        swipeDirection();
        if (input.PointerUp)
        {
            toucheCount = 0;
        }
    }

    private bool InterfaceHasSelection() => World.Ui.CurrentSelected is not null;
}
