using System.Numerics;
using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>Moves a transform's local or world position, or its world height alone.</summary>
internal sealed class MoveTween : Tween
{
    private readonly Transform _transform;
    private readonly MoveSpace _space;
    private readonly Vector3 _start;
    private readonly Vector3 _end;

    internal MoveTween(TweenService service, Transform transform, Vector3 end, float duration, MoveSpace space)
        : base(service, transform.SceneObject, duration)
    {
        _transform = transform;
        _space = space;
        _start = space == MoveSpace.Local ? transform.LocalPosition : transform.Position;
        _end = end;
    }

    private protected override void Apply(float eased)
    {
        switch (_space)
        {
            case MoveSpace.Local:
                _transform.LocalPosition = Vector3.Lerp(_start, _end, eased);
                break;
            case MoveSpace.World:
                _transform.Position = Vector3.Lerp(_start, _end, eased);
                break;
            default:
                SetWorldY(_start.Y + ((_end.Y - _start.Y) * eased));
                break;
        }
    }

    private protected override void ApplyEnd()
    {
        switch (_space)
        {
            case MoveSpace.Local:
                _transform.LocalPosition = _end;
                break;
            case MoveSpace.World:
                _transform.Position = _end;
                break;
            default:
                SetWorldY(_end.Y);
                break;
        }
    }

    // Only the height is the tween's: x and z are left as they stand each frame, so whatever else moves the
    // object sideways meanwhile keeps its say. Under a parent the height change is carried into the parent's
    // space as a direction, which leaves local x and z untouched (bit for bit) unless the parent is turned.
    private void SetWorldY(float worldY)
    {
        var parent = _transform.Parent;
        if (parent is null)
        {
            var local = _transform.LocalPosition;
            _transform.LocalPosition = new Vector3(local.X, worldY, local.Z);
            return;
        }

        var rise = worldY - _transform.Position.Y;
        if (rise == 0f || !Matrix4x4.Invert(parent.WorldMatrix, out var toLocal))
        {
            return;
        }

        _transform.LocalPosition += Vector3.TransformNormal(new Vector3(0f, rise, 0f), toLocal);
    }
}
