using System.Numerics;
using Engine.Routines;
using Engine.Scenes;
using Tilefall.levels;

namespace Tilefall.player;

/// <summary>
/// The player's mover. It starts early so that the player's transform is registered with the game state
/// before the in-level screen puts the chosen model under it (screens that dress the player must start
/// later than -100).
/// </summary>
[ExecutionOrder(-100)]
public sealed class PlayerMover : Mover
{
    /// <summary>When set the player turns but never steps.</summary>
    public bool dontmove;

    /// <summary>Looks up the model's animation again after the model under the player has been replaced.</summary>
    public void ChangeModeAni() => StartRoutine(ChangeModeAniFun());

    public IEnumerator<Wait> ChangeModeAniFun()
    {
        // The old model leaves the child list only at the end of the frame it was removed in.
        yield return Wait.Seconds(0.02f);
        Ani = ModelAnimator();
    }

    public override IEnumerator<Wait> MoveRoutine(Vector3 destinationPos, float delayTime)
    {
        if (dontmove)
        {
            yield break;
        }

        PlayStatistics.CountMove(World.Store);
        yield return Wait.Run(base.MoveRoutine(destinationPos, delayTime));
    }

    protected override void OnStart()
    {
        base.OnStart();
        var state = GameManager._gameManager;
        if (state is not null)
        {
            state.Players = Transform;
        }
    }
}
