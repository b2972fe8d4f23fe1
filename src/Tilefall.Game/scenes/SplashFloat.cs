using System.Numerics;
using Engine.Scenes;

namespace Tilefall.scenes;

/// <summary>
/// Lets a tile of the splash drift: a slow rise and fall and a gentle sway about its upright, each tile out of
/// step with the next so the group never moves as one block.
/// </summary>
public sealed class SplashFloat : Component
{
    public float BobHeight = 0.12f;

    public float BobPerSecond = 1.6f;

    public float SwayDegrees = 7f;

    /// <summary>Where in its swing the tile starts, in radians.</summary>
    public float Phase;

    private Vector3 _home;
    private Quaternion _rest;

    protected override void OnStart()
    {
        _home = Transform.LocalPosition;
        _rest = Transform.LocalRotation;
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var t = (Time.TimeF * BobPerSecond) + Phase;
        Transform.LocalPosition = _home with { Y = _home.Y + (BobHeight * MathF.Sin(t)) };
        var sway = SwayDegrees * (MathF.PI / 180f) * MathF.Sin((t * 0.6f) + 1.1f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sway) * _rest;
    }
}
