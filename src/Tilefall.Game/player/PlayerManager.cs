using System.Globalization;
using System.Numerics;
using Engine.Physics;
using Engine.Routines;
using Engine.Scenes;
using Tilefall.ads;
using Tilefall.levels;
using Tilefall.services;
using Tilefall.sound;

namespace Tilefall.player;

/// <summary>
/// The rules of play on the player object: arrow keys and the game-pad become moves, gems are picked up
/// when the player walks into them, and the last gem completes the level.
/// </summary>
public sealed class PlayerManager : Component
{
    private const float SpinDegreesPerSecond = 400f;
    private static readonly Vector3 OffBoard = new(20f, 20f, 20f);

    public PlayerMover? playerMover;

    public GameManager? _gameManager;

    /// <summary>True once the level is complete: the player spins whenever it is not stepping.</summary>
    public bool endanim;

    public ObjectTemplate? particleeffect;

    /// <summary>The level-complete sequence: the effect, the player leaves the board, then the level-complete event.</summary>
    public IEnumerator<Wait> ShoLevelComplete()
    {
        yield return Wait.Seconds(0.5f);
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(false);
        }

        // Reduced motion: no confetti burst.
        if (!Tilefall.platform.UiStyle.ReducedMotion)
        {
            World.Instantiate(_gameManager?.p_CompleteEffect, Transform.Position, Quaternion.Identity);
        }

        SoundEvents.PlaySingleShotSounds("Win");

        // Far off the board: the last tile falls and the step ray finds nothing any more.
        Transform.Position = OffBoard;
        yield return Wait.Seconds(2f);
        GameEvents.LevelComplete();
        MonetizationEvents.GetCount();
    }

    public IEnumerator<Wait> dea(SceneObject gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        yield return Wait.Seconds(1f);
        gm.SetActive(false);
    }

    // When the level's play began, for its best time.
    private double _startedAt;

    protected override void OnStart() => _startedAt = Time.Time;

    protected override void OnEnable()
    {
        playerMover = GetComponent<PlayerMover>();
        _gameManager = World.FindObjectOfType<GameManager>();
    }

    protected override void OnFrame()
    {
        if (playerMover is null || playerMover.isMoving)
        {
            return;
        }

        var input = World.Input;
        var v = input.GetAxis("Vertical");
        var h = input.GetAxis("Horizontal");
        if (v == 0f)
        {
            if (h < 0f)
            {
                playerMover.MoveLeft();
            }
            else if (h > 0f)
            {
                playerMover.MoveRight();
            }
        }
        else if (h == 0f)
        {
            if (v < 0f)
            {
                playerMover.MoveDown();
            }
            else
            {
                playerMover.MoveUp();
            }
        }

        if (endanim)
        {
            Transform.Rotate(Vector3.UnitY, SpinDegreesPerSecond * Time.DeltaTime);
        }
    }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        var gem = other.SceneObject;

        // A gem already taken (a second contact in the same pass, say) must not count again.
        if (!gem.Name.Contains("Gem", StringComparison.Ordinal) || !gem.ActiveInHierarchy || !other.Enabled)
        {
            return;
        }

        gem.SetActive(false);
        if (!Tilefall.platform.UiStyle.ReducedMotion)
        {
            World.Instantiate(particleeffect, Transform.Position, Euler.ToQuaternion(-90f, 0f, 0f));
        }

        other.Enabled = false;

        if (_gameManager is not null)
        {
            _gameManager.CurrentGemCollected++;
        }

        var store = World.Store;
        if (LevelReplay.CountsGems)
        {
            store.SetInt("Gems", store.GetInt("Gems", 0) + 1);
        }

        SoundEvents.PlaySingleShotSounds("Collect");

        // Completion is one way: gems beyond the counted total must not count the level a second time.
        if (_gameManager is not null && !endanim && _gameManager.CurrentGemCollected >= _gameManager.GemToCollect)
        {
            endanim = true;
            var replay = LevelReplay.IsActive;
            var progress = LevelReplay.Complete(store, Time.Time - _startedAt);
            StartRoutine(ShoLevelComplete());
            if (!replay)
            {
                GameAnalytics.LevelUpdate(progress.AnalyticsValue);
            }
        }
    }
}
