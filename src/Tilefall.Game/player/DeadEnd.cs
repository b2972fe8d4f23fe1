using System.Numerics;
using Engine.Scenes;
using Tilefall.levels;

namespace Tilefall.player;

/// <summary>
/// Notices a level that can no longer be finished: the player stands still on a tile with no neighbouring tile
/// left in any of the four directions while gems remain. Every step leaves a tile falling behind, so from there
/// no move can ever reach a gem again; without a word the arrows would only turn the character on the spot, which
/// a new player cannot tell from a fault. The watch changes no rule of play: it looks with the mover's own step
/// ray, so it sees exactly the tiles a move could land on, and the same holds for any level a level maker writes.
/// </summary>
public sealed class DeadEnd : Component
{
    /// <summary>A short beat between the last landing and the word, so it never cuts into the landing itself.</summary>
    public const float BeatSeconds = 0.45f;

    private const float StepRayLength = 1f;
    private const float OnBoardHeight = 1f;

    private static readonly Vector3[] Directions = [Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX];

    private PlayerMover? _mover;
    private PlayerManager? _manager;
    private Vector3 _lookedAt = new(float.NaN);
    private bool _blocked;
    private float _blockedSince;

    /// <summary>True once the player has stood in a dead end for the beat; it stays true for the rest of the level.</summary>
    public bool Stuck { get; private set; }

    protected override void OnEnable()
    {
        _mover = GetComponent<PlayerMover>();
        _manager = GetComponent<PlayerManager>();
    }

    protected override void OnFrame()
    {
        var state = GameManager._gameManager;
        if (Stuck || _mover is null || state is null || _mover.isMoving || _manager?.endanim == true
            || state.GemToCollect <= 0 || state.CurrentGemCollected >= state.GemToCollect)
        {
            _lookedAt = new Vector3(float.NaN);
            return;
        }

        // The neighbours change only when the player moves (the tile left behind falls), so the rays are cast
        // once for each place the player comes to rest.
        // Until the start tile calls the player over it waits far below the board, where no ray finds a tile.
        var at = Transform.Position;
        if (MathF.Abs(at.Y) > OnBoardHeight)
        {
            return;
        }

        if (at != _lookedAt)
        {
            _lookedAt = at;
            _blocked = !AnyNeighbour(at, _mover.msck);
            _blockedSince = Time.TimeF;
        }

        if (_blocked && Time.TimeF - _blockedSince >= BeatSeconds)
        {
            Stuck = true;
        }
    }

    /// <summary>True when a step from <paramref name="at"/> in some direction would land on a tile.</summary>
    public bool AnyNeighbour(Vector3 at, int mask)
    {
        foreach (var d in Directions)
        {
            if (World.Physics.Raycast(at, d, StepRayLength, mask, out _))
            {
                return true;
            }
        }

        return false;
    }
}
