using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweens;
using Tilefall.levels;

namespace Tilefall.player;

/// <summary>
/// Makes a tile usable once: when the player leaves it, it drops away and is removed. Sits on the tile's
/// falling part, the child that carries the tile's box.
/// </summary>
public sealed class WalkingTiles : Component
{
    private const float FallSeconds = 2f;
    private const float FallHeight = -100f;
    private const float ProbeHeight = 2f;

    public int msck = TileLayout.StepMask;

    private readonly List<BoxCollider> _colliders = [];

    /// <summary>Probes along a direction from above the tile; the result is not used.</summary>
    public void CheckNext(Vector3 direction)
    {
        var length = GameManager._gameManager?.maxMoveDistance ?? 0;
        World.Physics.Raycast(Transform.Position + new Vector3(0f, ProbeHeight, 0f), direction, length, msck, out _);
    }

    protected override void OnTriggerExit(BoxCollider other)
    {
        if (!other.SceneObject.Name.Contains("Player", StringComparison.Ordinal))
        {
            return;
        }

        var root = Transform.Parent?.SceneObject ?? SceneObject;
        if (root.Transform.ChildCount > 2)
        {
            root.Transform.GetChild(2).SceneObject.SetActive(false);
        }

        // Every box of the falling part goes off at once: no more trigger events, and the step ray can no
        // longer land on a tile that is on its way down.
        _colliders.Clear();
        SceneObject.GetComponents(_colliders);
        foreach (var collider in _colliders)
        {
            collider.Enabled = false;
        }

        World.Tweens.MoveY(Transform, FallHeight, FallSeconds).SetEase(Ease.Linear);
        World.Destroy(root, FallSeconds);

        // The part above drops too fast to see; the tile's look, beside it, goes at a pace the eye can follow.
        root.GetComponentInChildren<TileTumble>()?.Play(other.Transform.Position - Transform.Position);
    }
}
