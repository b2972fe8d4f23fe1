using System.Numerics;
using Engine.Scenes;

namespace Tilefall.levels;

/// <summary>The state of one play of a level: the gems to take and taken, and what the player's rules need.</summary>
public sealed class GameManager : Component
{
    public static GameManager? _gameManager;

    public int CurrentGemCollected;

    public int GemToCollect;

    public Transform? Players;

    public Vector3 Playerpos;

    public ObjectTemplate? p_CompleteEffect;

    public int maxMoveDistance;

    internal static void ResetStatics() => _gameManager = null;

    protected override void OnCreate() => _gameManager = this;

    protected override void OnStart() => GemToCollect = World.FindObjectsWithTag("Gem").Count;
}
