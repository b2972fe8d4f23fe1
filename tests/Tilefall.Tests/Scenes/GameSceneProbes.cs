using Engine.Scenes;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.screens;

namespace Tilefall.Tests.Scenes;

/// <summary>
/// Probes slipped into the built game scene at chosen hook orders. Each writes down, when its own hook runs,
/// which of the real components' hooks have run already, as far as their effects show it; so their notes say
/// in which order the real hooks ran.
/// </summary>
internal static class GameSceneProbes
{
    public static List<string> Notes { get; } = [];

    public static void AddTo(Scene scene)
    {
        var probes = scene.CreateObject("Probes");
        probes.AddComponent<BeforeScreen>();
        probes.AddComponent<BetweenScreenAndState>();
        probes.AddComponent<BetweenBuilderAndState>();
    }

    private static GameManager? SceneState(Component probe) => probe.World.FindObjectOfType<GameManager>();

    /// <summary>Just before the in-level screen's hooks.</summary>
    [ExecutionOrder(InGameUI.HookOrder - 1)]
    public sealed class BeforeScreen : Component
    {
        protected override void OnStart() =>
            Notes.Add("before screen start: player registered = " + (GameManager._gameManager?.Players is not null));
    }

    /// <summary>After the screen's hooks, before the game state's.</summary>
    [ExecutionOrder((InGameUI.HookOrder + GameManager.HookOrder) / 2)]
    public sealed class BetweenScreenAndState : Component
    {
        protected override void OnCreate()
        {
            var screen = World.FindObjectOfType<InGameUI>();
            Notes.Add("between screen and state create: screen registered = " + (screen is not null && InGameUI._instance == screen)
                + ", state registered = " + (GameManager._gameManager is not null && GameManager._gameManager == SceneState(this)));
        }
    }

    /// <summary>After the board builder's start, before the game state's.</summary>
    [ExecutionOrder((LevelCreator.HookOrder + GameManager.HookOrder) / 2)]
    public sealed class BetweenBuilderAndState : Component
    {
        protected override void OnStart() =>
            Notes.Add("between builder and state start: gems built = " + World.FindObjectsWithTag("Gem").Count
                + ", gems counted = " + SceneState(this)?.GemToCollect);
    }
}
