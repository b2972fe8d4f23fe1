using System.Numerics;
using Engine.Scenes;

namespace Tilefall.scenes;

/// <summary>Lets the character on the menu look about: a slow sway to either side of facing the camera, and a small bob.</summary>
public sealed class MenuTurntable : Component
{
    public float SwayDegrees = 28f;

    public float SwayPerSecond = 0.9f;

    public float BobHeight = 0.05f;

    private float _baseHeight;

    protected override void OnStart() => _baseHeight = Transform.LocalPosition.Y;

    protected override void OnFrame()
    {
        var t = Time.TimeF;
        var yaw = 180f + (SwayDegrees * MathF.Sin(t * SwayPerSecond));
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = _baseHeight + (BobHeight * MathF.Sin(t * 2.1f)) };
    }
}
