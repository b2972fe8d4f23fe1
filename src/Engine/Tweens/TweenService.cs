using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>
/// Tweens of positions, rotations and plain values, advanced once a frame after the routines. Each tween starts
/// from its target's value when it is made and first moves on the next frame; a tween made during a frame (by a
/// frame hook, a routine or another tween's callback) therefore waits for the following one. Tweens run
/// independently: two on the same property both write every frame, and the one made last wins.
/// A tween dies silently with its target object; value and delay tweens without a target live until they end
/// or are killed. Exceptions thrown by callbacks are logged and end only the tween that threw.
/// </summary>
public sealed class TweenService
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];

    internal TweenService(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>Number of tweens still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Turns <paramref name="target"/>'s local rotation to the Euler angles <paramref name="eulerDegrees"/>.</summary>
    /// <param name="target">The transform to turn.</param>
    /// <param name="eulerDegrees">Target Euler angles in degrees (pitch, yaw, roll).</param>
    /// <param name="duration">Seconds.</param>
    /// <param name="mode">The short way (default), or every degree asked for.</param>
    /// <returns>The tween; at its end the local rotation is exactly that of the requested angles.</returns>
    public Tween RotateLocal(Transform target, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new RotateTween(this, target, eulerDegrees, duration, mode));
    }

    /// <summary>Moves <paramref name="target"/>'s local position to <paramref name="to"/>.</summary>
    /// <param name="target">The transform to move.</param>
    /// <param name="to">Local position at the end.</param>
    /// <param name="duration">Seconds.</param>
    /// <returns>The tween.</returns>
    public Tween MoveLocal(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new MoveTween(this, target, to, duration, MoveSpace.Local));
    }

    /// <summary>Moves <paramref name="target"/>'s world position to <paramref name="worldTo"/>.</summary>
    /// <param name="target">The transform to move.</param>
    /// <param name="worldTo">World position at the end.</param>
    /// <param name="duration">Seconds.</param>
    /// <returns>The tween.</returns>
    public Tween Move(Transform target, Vector3 worldTo, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new MoveTween(this, target, worldTo, duration, MoveSpace.World));
    }

    /// <summary>
    /// Moves <paramref name="target"/>'s world height to <paramref name="worldY"/>. The tween writes the height
    /// alone: x and z are whatever they are each frame, so other code may move the object sideways meanwhile.
    /// </summary>
    /// <param name="target">The transform to move.</param>
    /// <param name="worldY">World height at the end (an absolute height, not a drop).</param>
    /// <param name="duration">Seconds.</param>
    /// <returns>The tween.</returns>
    public Tween MoveY(Transform target, float worldY, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new MoveTween(this, target, new Vector3(0f, worldY, 0f), duration, MoveSpace.WorldY));
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every frame.</summary>
    /// <param name="from">Value at the start.</param>
    /// <param name="to">Value at the end; the last update receives exactly this.</param>
    /// <param name="duration">Seconds.</param>
    /// <param name="onUpdate">Called every frame the tween moves, with the current value.</param>
    /// <returns>The tween; it belongs to no object and lives until it ends or is killed.</returns>
    public Tween Float(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Add(new FloatTween(this, null, from, to, duration, onUpdate));
    }

    /// <summary>A value tween that belongs to <paramref name="target"/> and dies with it.</summary>
    /// <param name="target">The object the tween belongs to.</param>
    /// <param name="from">Value at the start.</param>
    /// <param name="to">Value at the end; the last update receives exactly this.</param>
    /// <param name="duration">Seconds.</param>
    /// <param name="onUpdate">Called every frame the tween moves, with the current value.</param>
    /// <returns>The tween.</returns>
    public Tween Float(SceneObject target, float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Add(new FloatTween(this, target, from, to, duration, onUpdate));
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>.</summary>
    /// <param name="seconds">Seconds to wait.</param>
    /// <param name="callback">Run as the completion callback.</param>
    /// <param name="target">When given, the delay dies with this object and the callback is never run.</param>
    /// <returns>The tween.</returns>
    public Tween Delay(float seconds, Action callback, SceneObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new DelayTween(this, target, seconds).SetEase(Ease.Linear).OnComplete(callback));
    }

    /// <summary>Kills every running tween that belongs to <paramref name="target"/>.</summary>
    /// <param name="target">The object whose tweens end.</param>
    /// <param name="complete">Jump each to its end value and run its completion callback first.</param>
    /// <returns>How many tweens were killed.</returns>
    public int KillAll(SceneObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;

        // Completion callbacks may add tweens; those are not the ones asked about.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Target == target && t.IsActive)
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>The once-a-frame pass: moves every running tween on by the frame's time.</summary>
    internal void Advance()
    {
        var frame = _world.Time.FrameCount;
        var deltaTime = _world.Time.DeltaTime;

        // Tweens added by callbacks during this pass sit past the count and wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.CreatedFrame < frame)
            {
                t.Step(deltaTime);
            }
        }

        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[kept++] = t;
            }
        }

        if (kept < _tweens.Count)
        {
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }

    private Tween Add(Tween tween)
    {
        // A tween on an object that is already gone is born dead: it is handed back but never runs.
        if (!tween.TargetGone)
        {
            _tweens.Add(tween);
        }

        return tween;
    }
}
