using Engine.Core;

namespace Engine.Physics;

/// <summary>Ray casts and trigger contacts over the world's box colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    internal World World => _world;

    internal void EvaluateContacts()
    {
    }
}
