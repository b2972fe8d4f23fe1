using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>What a ray cast hit: the collider, its object and transform, the entry point and its distance from the
/// ray's origin. Every reference is null in the default value a missed cast leaves behind.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(BoxCollider collider, Vector3 point, float distance)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
    }

    /// <summary>The collider hit.</summary>
    public BoxCollider Collider { get; }

    /// <summary>The object the collider sits on.</summary>
    public SceneObject SceneObject => Collider?.SceneObject!;

    /// <summary>The transform of the object hit.</summary>
    public Transform Transform => Collider?.SceneObject.Transform!;

    /// <summary>Where the ray enters the collider's world box.</summary>
    public Vector3 Point { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public override string ToString() => Collider is null ? "no hit" : $"{Collider.SceneObject.Name} at {Distance}";
}
