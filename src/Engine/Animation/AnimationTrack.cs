using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Key-framed local motion of one part: the part is found by its path of child names below the animated
/// object ("" for the object itself, "Body/Head" for a grandchild), values are interpolated linearly.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, TrackProperty property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }

        Path = path ?? string.Empty;
        Property = property;
        Keys = [.. keys.OrderBy(k => k.Time)];
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>Time of the last key.</summary>
    public float Length => Keys[^1].Time;

    /// <summary>The value at a time, holding the first and last keys outside their range.</summary>
    public Vector3 Sample(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                var t = span <= 0f ? 1f : (time - a.Time) / span;
                return Vector3.Lerp(a.Value, b.Value, t);
            }
        }

        return keys[^1].Value;
    }
}
