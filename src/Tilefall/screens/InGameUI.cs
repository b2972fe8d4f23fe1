using Engine.Scenes;

namespace Tilefall.screens;

/// <summary>
/// The in-level screen. For now only what the settings hand on: the registered instance and the music and
/// vibration flags its buttons show. The screens work completes it (panels, buttons, level label).
/// </summary>
/// <remarks>
/// Its create hook runs before the game state's, which writes the flags into the screen registered here;
/// its start hook runs after the player mover's, which registers the player whose model it replaces.
/// </remarks>
[ExecutionOrder(HookOrder)]
public sealed class InGameUI : Component
{
    /// <summary>Hook order: after the player mover (0), before the game state (100).</summary>
    public const int HookOrder = 50;

    public static InGameUI? _instance;

    public bool isMusic;

    public bool IsVibration;

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreate() => _instance = this;
}
