using System.Numerics;
using Engine.Scenes;

namespace Tilefall.scenes;

/// <summary>
/// Turns a gem slowly about the vertical and lets it float up and down, each gem a little out of step with the
/// next. The stone leans a little off upright, so as it turns its table and facets swing through the light one
/// after another and it glints; the turn is about the up axis of its parent, not its own.
/// </summary>
public sealed class GemSpin : Component
{
    /// <summary>The stone's lean off upright.</summary>
    public static readonly Quaternion Lean = Euler.ToQuaternion(14f, 0f, 8f);

    public float DegreesPerSecond = 80f;

    public float BobHeight = 0.06f;

    public float BobPerSecond = 2.2f;

    private float _baseHeight;
    private float _phase;
    private float _yaw;

    protected override void OnStart()
    {
        _baseHeight = Transform.LocalPosition.Y;
        var p = Transform.Position;
        _phase = (p.X * 1.3f) + (p.Z * 0.7f);
        _yaw = _phase * 40f;
        Apply();
    }

    protected override void OnFrame()
    {
        _yaw = (_yaw + (DegreesPerSecond * Time.DeltaTime)) % 360f;
        Apply();
    }

    private void Apply()
    {
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * (MathF.PI / 180f)) * Lean;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = _baseHeight + (BobHeight * MathF.Sin((Time.TimeF * BobPerSecond) + _phase)) };
    }
}
