using Engine.Scenes;

namespace Tilefall.screens;

/// <summary>
/// Keeps its scene object alive across scene changes. The first one of the run stays; a later copy (the same
/// scene loaded again) removes only itself, and the object it sits on stays in its scene.
/// </summary>
public sealed class MyDes : Component
{
    /// <summary>The one whose object is being kept alive.</summary>
    public static MyDes? InsTance;

    internal static void ResetStatics() => InsTance = null;

    protected override void OnCreate()
    {
        if (InsTance is { } first && !first.SceneObject.IsDestroyed)
        {
            World.Destroy(this);
            return;
        }

        InsTance = this;
        World.DontDestroyOnLoad(SceneObject);
    }
}
