using System.Numerics;
using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>Turns a transform's local rotation to Euler angles, the shortest way or through every degree asked for.</summary>
internal sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private readonly RotateMode _mode;
    private readonly Quaternion _startRotation;
    private readonly Quaternion _endRotation;
    private readonly Vector3 _startEuler;
    private readonly Vector3 _endEuler;

    internal RotateTween(TweenService service, Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode)
        : base(service, transform.SceneObject, duration)
    {
        _transform = transform;
        _mode = mode;
        _startRotation = transform.LocalRotation;
        _endRotation = Euler.ToQuaternion(eulerDegrees);
        _startEuler = transform.LocalEulerAngles;
        _endEuler = eulerDegrees;
    }

    private protected override void Apply(float eased)
    {
        if (_mode == RotateMode.Full)
        {
            _transform.LocalEulerAngles = Vector3.Lerp(_startEuler, _endEuler, eased);
        }
        else
        {
            // Slerp flips to the nearer of q and −q, so this is the short way round.
            _transform.LocalRotation = Quaternion.Slerp(_startRotation, _endRotation, eased);
        }
    }

    // The exact quaternion of the requested angles: callers test its components (a yaw of 0 has y exactly 0).
    private protected override void ApplyEnd() => _transform.LocalRotation = _endRotation;
}
