using System.Numerics;
using Engine.Routines;
using Engine.Scenes;

namespace Tilefall.player;

/// <summary>
/// The level-complete announcement, and small timed helpers for other components. A screen that listens
/// adds its handler when enabled and removes it when disabled. The helpers only build the routine; the
/// caller starts it on one of its own components, so it ends with that component.
/// </summary>
public sealed class GameEvents : Component
{
    public delegate void LevelCompletes();

    public static event LevelCompletes? OnLevelComplete;

    public static void LevelComplete()
    {
        var handlers = OnLevelComplete;
        handlers?.Invoke();
    }

    public static IEnumerator<Wait> DeactivateObject(SceneObject obj, float delay)
    {
        ArgumentNullException.ThrowIfNull(obj);
        yield return Wait.Seconds(delay);
        obj.SetActive(false);
    }

    /// <summary>Sets the object's position relative to its parent after the delay.</summary>
    public static IEnumerator<Wait> SetPosition(SceneObject obj, Vector3 pos, float delay)
    {
        ArgumentNullException.ThrowIfNull(obj);
        yield return Wait.Seconds(delay);
        obj.Transform.LocalPosition = pos;
    }

    public static IEnumerator<Wait> waitThenExecute(float time, Action Execute)
    {
        ArgumentNullException.ThrowIfNull(Execute);
        yield return Wait.Seconds(time);
        Execute();
    }

    public static IEnumerator<Wait> ActivateObject(SceneObject obj, float delay)
    {
        ArgumentNullException.ThrowIfNull(obj);
        yield return Wait.Seconds(delay);
        obj.SetActive(true);
    }

    internal static void ResetStatics() => OnLevelComplete = null;
}
