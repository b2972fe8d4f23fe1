namespace Engine.Animation;

/// <summary>A named animation state: tracks that play together, once or looping.</summary>
public sealed class AnimationClip(string name, bool loop, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;

    public bool Loop { get; } = loop;

    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks ?? [];

    /// <summary>Length in seconds: the latest key of any track.</summary>
    /// <remarks>Worked out once: the animator reads it every frame a state plays, and a walk over the
    /// tracks through the read-only list would box its enumerator each time.</remarks>
    public float Length { get; } = LengthOf(tracks);

    private static float LengthOf(AnimationTrack[]? tracks)
    {
        var length = 0f;
        foreach (var t in tracks ?? [])
        {
            length = Math.Max(length, t.Length);
        }

        return length;
    }
}
