using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>Nothing but time: its completion callback is the point.</summary>
internal sealed class DelayTween : Tween
{
    internal DelayTween(TweenService service, SceneObject? target, float seconds)
        : base(service, target, seconds)
    {
    }

    private protected override void Apply(float eased)
    {
    }

    private protected override void ApplyEnd()
    {
    }
}
