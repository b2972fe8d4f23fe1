using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>An axis-aligned box in the object's local frame; a trigger volume when <see cref="IsTrigger"/> is set.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public bool IsTrigger { get; set; }
}
