using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// Euler angles in degrees: x is pitch, y is yaw, z is roll, applied roll first, then pitch, then yaw.
/// Yaw 0 faces +z and yaw 90 faces +x.
/// </summary>
public static class Euler
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>The rotation for Euler angles in degrees.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>The rotation for Euler angles in degrees.</summary>
    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), for a rotation.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so put it all in yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            if (sinPitch < 0f)
            {
                yaw = -yaw;
            }

            yaw = MathF.Atan2(2f * ((q.W * q.Y) - (q.X * q.Z)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z))));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap(pitch * RadToDeg), Wrap(yaw * RadToDeg), Wrap(roll * RadToDeg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Values a hair under 360 read better as 0.
        return d >= 359.9999f ? 0f : d;
    }
}
