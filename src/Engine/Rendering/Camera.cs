using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A view of the scene from its object's placement, looking along the object's forward (+z) with its up (+y).
/// Perspective cameras use a vertical field of view; orthographic ones show <see cref="OrthographicSize"/>
/// units above and below the centre. The first enabled camera of the world is its main camera.
/// </summary>
public sealed class Camera : Component
{
    private const float DegToRad = MathF.PI / 180f;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view of a perspective camera, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of an orthographic camera's view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>
    /// Where a world point lands in this camera's view for a window of the given aspect (width / height):
    /// x and y from 0 at the bottom left to 1 at the top right, z the distance in front of the camera.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint, float aspect)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfHeight;
        if (Projection == CameraProjection.Orthographic)
        {
            halfHeight = OrthographicSize;
        }
        else
        {
            // Behind or on the camera plane a perspective point has no place in the view; keep its sign honest.
            var depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            halfHeight = depth * MathF.Tan(FieldOfView * DegToRad / 2f);
        }

        var halfWidth = halfHeight * aspect;
        return new Vector3(0.5f + (local.X / (2f * halfWidth)), 0.5f + (local.Y / (2f * halfHeight)), local.Z);
    }

    /// <summary>
    /// The ray from the camera through a viewport point (0 … 1 from the bottom left) for a window of the given
    /// aspect, in world space, with a unit direction.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewportPoint, float aspect)
    {
        var rotation = Transform.Rotation;
        var nx = (viewportPoint.X * 2f) - 1f;
        var ny = (viewportPoint.Y * 2f) - 1f;
        if (Projection == CameraProjection.Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, 0f);
            return (Transform.Position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }

        var tan = MathF.Tan(FieldOfView * DegToRad / 2f);
        var direction = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1f));
        return (Transform.Position, Vector3.Transform(direction, rotation));
    }

    protected override void OnEnable() => World.Render.Objects.Add(this);

    protected override void OnDisable() => World.Render.Objects.Remove(this);
}
