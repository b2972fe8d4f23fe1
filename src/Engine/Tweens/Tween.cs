using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>
/// One running tween, made by the world's <see cref="TweenService"/>. It starts from its target's value at the
/// moment it is made, first moves on the frame after the one it was made in (so a tween made at time T is done at
/// world time T + <see cref="Duration"/>, like a routine's timed wait), and on its last frame sets the exact end
/// value and then calls its completion callback. It dies silently, without callbacks, once its target object is
/// destroyed.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    private readonly TweenService _service;
    private readonly double _duration;
    private double _elapsed;
    private Action? _onComplete;
    private TweenState _state;

    private protected Tween(TweenService service, SceneObject? target, float duration)
    {
        _service = service;
        Target = target;
        _duration = duration > 0f ? duration : 0d;
        CreatedFrame = service.World.Time.FrameCount;
    }

    private enum TweenState
    {
        Running,
        Completing,
        Completed,
        Killed,
    }

    /// <summary>The object the tween belongs to and dies with; null for a free-standing value or delay tween.</summary>
    public SceneObject? Target { get; }

    /// <summary>Seconds the tween lasts (0 for a negative or invalid duration).</summary>
    public float Duration => (float)_duration;

    /// <summary>Seconds it has run so far, at most <see cref="Duration"/>.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>The ease curve; <see cref="Tweens.Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True while the tween still runs: not yet complete, not killed, and its target not destroyed.</summary>
    public bool IsActive => _state == TweenState.Running && !TargetGone;

    /// <summary>True once the tween has reached its end value (by itself or through <see cref="Kill"/> with completion).</summary>
    public bool IsComplete => _state == TweenState.Completed;

    internal long CreatedFrame { get; }

    internal bool TargetGone => Target is not null && Target.IsDestroyed;

    /// <summary>Sets the ease curve.</summary>
    /// <returns>This tween.</returns>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the callback run once, right after the end value has been set; a later call replaces it.</summary>
    /// <returns>This tween.</returns>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is. With <paramref name="complete"/> it first jumps to the end value and runs its
    /// completion callback, as if it had finished. A tween that has ended already, or whose target is gone, is left alone.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_state == TweenState.Completing && !complete)
        {
            // Killed from its own last update: the end value stands, the completion callback is skipped.
            _state = TweenState.Killed;
            return;
        }

        if (_state != TweenState.Running)
        {
            return;
        }

        if (complete && !TargetGone)
        {
            Finish();
        }
        else
        {
            _state = TweenState.Killed;
        }
    }

    /// <summary>Moves the tween on by <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime)
    {
        _elapsed += deltaTime;
        if (_elapsed + Epsilon >= _duration)
        {
            Finish();
            return;
        }

        var eased = EaseFunctions.Evaluate(Ease, (float)(_elapsed / _duration));
        try
        {
            Apply(eased);
        }
        catch (Exception ex)
        {
            _state = TweenState.Killed;
            _service.World.Log.Error("Exception in the update of a tween on " + Describe(), ex);
        }
    }

    /// <summary>Writes the value for an eased progress (0 at the start value, 1 at the end value).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Writes the exact end value.</summary>
    private protected abstract void ApplyEnd();

    private void Finish()
    {
        _elapsed = _duration;
        _state = TweenState.Completing;
        try
        {
            ApplyEnd();
        }
        catch (Exception ex)
        {
            _state = TweenState.Killed;
            _service.World.Log.Error("Exception in the update of a tween on " + Describe(), ex);
            return;
        }

        if (_state != TweenState.Completing)
        {
            return;
        }

        _state = TweenState.Completed;
        var callback = _onComplete;
        _onComplete = null;
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            _service.World.Log.Error("Exception in the completion callback of a tween on " + Describe(), ex);
        }
    }

    private string Describe() => Target is null ? "no object" : "'" + Target.Name + "'";
}
