using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweens;
using Tilefall.levels;

namespace Tilefall.player;

/// <summary>
/// Moves a character over the board one tile at a time: a move request turns it to face the direction
/// (0.2 s), then a ray of length 1 looks for the neighbouring tile and, if there is one, the character
/// travels onto it. Step requests while a step runs are dropped, never queued; turns always happen.
/// </summary>
public class Mover : Component
{
    private const float TurnSeconds = 0.2f;
    private const float StepSeconds = 0.25f;
    private const float StepRayLength = 1f;
    private const float ArrivedDistance = 0.001f;
    private const float SameSpotSquared = 1e-10f;

    public Vector3 destination;

    public bool isMoving;

    public float moveSpeed = 2f;

    public BoxCollider? boxd;

    public Animator? Ani;

    public Ease stepEase = Ease.OutQuad;

    public int msck = TileLayout.StepMask;

    // Made once: a held key asks for a turn every idle frame, and each would otherwise build its own callback.
    private Action? _afterTurnUp;
    private Action? _afterTurnDown;
    private Action? _afterTurnLeft;
    private Action? _afterTurnRight;

    public void MoveUp() => Turn(0f, _afterTurnUp ??= () => AfterTurn(Vector3.UnitZ));

    public void MoveDown() => Turn(-180f, _afterTurnDown ??= () => AfterTurn(-Vector3.UnitZ));

    public void MoveRight() => Turn(90f, _afterTurnRight ??= () => AfterTurn(Vector3.UnitX));

    public void MoveLeft()
    {
        // Facing yaw 0 the short way to −x is −90; from anywhere else 270 reads the same and keeps the turn short.
        var yaw = Transform.LocalRotation.Y == 0f ? -90f : 270f;
        Turn(yaw, _afterTurnLeft ??= () => AfterTurn(-Vector3.UnitX));
    }

    public void Move(Vector3 destinationPos, Vector3 direction, float delayTime)
    {
        if (isMoving)
        {
            return;
        }

        var origin = Transform.Position;

        // The mover's own box would otherwise be the first thing the ray meets.
        if (boxd is not null)
        {
            boxd.Enabled = false;
        }

        var found = World.Physics.Raycast(origin, direction, StepRayLength, msck, out var hit);
        if (boxd is not null)
        {
            boxd.Enabled = true;
        }

        if (!found)
        {
            return;
        }

        var name = hit.SceneObject.Name;
        if (name.Contains("Tile", StringComparison.Ordinal)
            || name.Contains("Gem", StringComparison.Ordinal)
            || name.Contains("Target", StringComparison.Ordinal))
        {
            // End on the neighbour's centre whatever small drift the mover had, at the mover's own height.
            var centre = hit.Transform.Position;
            destinationPos = new Vector3(centre.X, origin.Y, centre.Z);
        }

        StartRoutine(MoveRoutine(destinationPos, delayTime));
    }

    public virtual IEnumerator<Wait> MoveRoutine(Vector3 destinationPos, float delayTime)
    {
        isMoving = true;
        destination = destinationPos;
        yield return Wait.Seconds(delayTime);

        StartRoutine(MoveOverSpeed(SceneObject, destinationPos, moveSpeed));
        World.Tweens.Move(Transform, destination, StepSeconds).SetEase(stepEase);

        while (Vector3.Distance(destinationPos, Transform.Position) > ArrivedDistance)
        {
            yield return Wait.NextFrame;
        }

        Transform.Position = destinationPos;
        isMoving = false;
        StorePosition();
    }

    public IEnumerator<Wait> MoveOverSpeed(SceneObject objectToMove, Vector3 end, float speed)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        var transform = objectToMove.Transform;
        while (Vector3.DistanceSquared(transform.Position, end) > SameSpotSquared)
        {
            var position = transform.Position;
            var left = end - position;
            var distance = left.Length();
            var stride = speed * objectToMove.World.DeltaTime;
            transform.Position = stride >= distance ? end : position + (left * (stride / distance));
            yield return Wait.EndOfFrame;
        }
    }

    protected override void OnStart()
    {
        boxd = GetComponent<BoxCollider>();
        StorePosition();
        Ani = ModelAnimator();
    }

    /// <summary>The animation component of the character's model, child 1, or null when there is none.</summary>
    protected Animator? ModelAnimator() =>
        Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject.GetComponent<Animator>() : null;

    private void Turn(float yaw, Action afterTurn) =>
        World.Tweens.RotateLocal(Transform, new Vector3(0f, yaw, 0f), TurnSeconds).OnComplete(afterTurn);

    private void AfterTurn(Vector3 direction)
    {
        var p = Transform.Position;
        Move(p + direction, direction, 0f);

        // A model swapped since the last look leaves a dead animator behind; the new model's is the one to play.
        if (Ani is null || Ani.IsDestroyed)
        {
            Ani = ModelAnimator();
        }

        Ani?.Play("TakeMove");
    }

    private void StorePosition()
    {
        var state = GameManager._gameManager;
        if (state is not null)
        {
            state.Playerpos = Transform.Position;
        }
    }
}
