namespace Engine.Animation;

/// <summary>A named animation state: tracks that play together, once or looping.</summary>
public sealed class AnimationClip(string name, bool loop, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;

    public bool Loop { get; } = loop;

    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks ?? [];

    /// <summary>Length in seconds: the latest key of any track.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var t in Tracks)
            {
                length = Math.Max(length, t.Length);
            }

            return length;
        }
    }
}
