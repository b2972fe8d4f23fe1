using System.Numerics;
using Engine.Scenes;

namespace Tilefall.levels;

/// <summary>The state of one play of a level: the gems to take and taken, and what the player's rules need.</summary>
/// <remarks>
/// Its hooks run after the in-level screen's and the board builder's: on create it hands the stored
/// settings to the screen that has just registered itself, and on start it counts the gems the builder made.
/// </remarks>
[ExecutionOrder(HookOrder)]
public sealed class GameManager : Component
{
    /// <summary>Hook order: after <see cref="InGameUI.HookOrder"/> and <see cref="LevelCreator.HookOrder"/>.</summary>
    public const int HookOrder = 100;

    public static GameManager? _gameManager;

    public int CurrentGemCollected;

    public int GemToCollect;

    public Transform? Players;

    public Vector3 Playerpos;

    public ObjectTemplate? p_CompleteEffect;

    public int maxMoveDistance;

    /// <summary>The board's builder, when the scene has one: it counts the gems as it builds them, so the count
    /// needs no search over every object of the board.</summary>
    public LevelCreator? m_Board;

    /// <summary>The tag of a gem on the board.</summary>
    public const string GemTag = "Gem";

    internal static void ResetStatics() => _gameManager = null;

    protected override void OnCreate()
    {
        _gameManager = this;
        GameSettingEvent.SetStartingSetting();
    }

    protected override void OnStart() =>
        GemToCollect = m_Board is { Loaded: not null, IsDestroyed: false } board ? board.GemsBuilt : World.FindObjectsWithTag(GemTag).Count;
}
