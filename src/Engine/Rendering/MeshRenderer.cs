using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Draws one built-in mesh at its object's placement with a shared material. A model of several parts is an
/// object with several children, each carrying its own mesh renderer.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>The shared material; its "_Color" is the surface colour. Nothing is drawn without one.</summary>
    public Material? Material { get; set; }

    /// <summary>Where the mesh sits in the object's own frame (before the object's scale and rotation).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Size of the mesh in the object's own frame, on top of the object's scale.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    internal int ListIndex { get; set; } = -1;

    /// <summary>The mesh's local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 MeshToWorld
    {
        get
        {
            var world = Transform.WorldMatrix;
            if (Offset == Vector3.Zero && Scale == Vector3.One)
            {
                return world;
            }

            return Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateTranslation(Offset) * world;
        }
    }

    protected override void OnEnable() => World.Render.Objects.Add(this);

    protected override void OnDisable() => World.Render.Objects.Remove(this);
}
