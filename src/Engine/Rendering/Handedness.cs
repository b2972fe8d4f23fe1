using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The world is left-handed (+x right, +y up, +z forward; yaw 0 faces +z, yaw 90 faces +x); OpenGL is
/// right-handed. Mirroring z carries one into the other at the backend's door: positions and directions flip z,
/// rotations flip their x and y parts, and a matrix M becomes S·M·S with S = diag(1, 1, −1), which keeps its
/// determinant's sign, so triangles keep their winding.
/// </summary>
public static class Handedness
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 MirrorZ(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion MirrorZ(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static Matrix4x4 MirrorZ(in Matrix4x4 m) => Mirror * m * Mirror;
}
