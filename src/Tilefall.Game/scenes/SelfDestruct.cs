using Engine.Scenes;

namespace Tilefall.scenes;

/// <summary>Removes a one-off effect's object once its bursts are over.</summary>
public sealed class SelfDestruct : Component
{
    public float Seconds = 2f;

    protected override void OnStart() => World.Destroy(SceneObject, Seconds);
}
