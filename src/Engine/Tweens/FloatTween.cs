using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>A plain value from one number to another, handed to an update callback every frame.</summary>
internal sealed class FloatTween : Tween
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float> _onUpdate;

    internal FloatTween(TweenService service, SceneObject? target, float from, float to, float duration, Action<float> onUpdate)
        : base(service, target, duration)
    {
        _from = from;
        _to = to;
        _onUpdate = onUpdate;
    }

    private protected override void Apply(float eased) => _onUpdate(_from + ((_to - _from) * eased));

    // Exactly the end value, so a callback that waits for "v >= to" sees it.
    private protected override void ApplyEnd() => _onUpdate(_to);
}
