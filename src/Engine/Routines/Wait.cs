namespace Engine.Routines;

/// <summary>
/// What a stepped routine yields: <c>yield return Wait.Seconds(0.5f)</c>, <c>Wait.NextFrame</c>,
/// <c>Wait.EndOfFrame</c>, <c>Wait.Until(() => done)</c> or <c>Wait.Run(Other())</c> for a nested routine.
/// A value type, so waiting allocates nothing.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition, IEnumerator<Wait>? nested, Routine? routine)
    {
        Kind = kind;
        SecondsValue = seconds;
        Condition = condition;
        NestedRoutine = nested;
        OtherRoutine = routine;
    }

    public WaitKind Kind { get; }

    public float SecondsValue { get; }

    public Func<bool>? Condition { get; }

    public IEnumerator<Wait>? NestedRoutine { get; }

    public Routine? OtherRoutine { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after the current frame has been drawn.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null, null, null);

    /// <summary>Resume once this many seconds of frame time have passed (at least one frame later).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null, null);

    /// <summary>Resume in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)), null, null);

    /// <summary>Run another routine nested; resume when it has run to its end.</summary>
    public static Wait Run(IEnumerator<Wait> routine) => new(WaitKind.Nested, 0f, null, routine ?? throw new ArgumentNullException(nameof(routine)), null);

    /// <summary>Resume when a routine started elsewhere has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0f, null, null, routine ?? throw new ArgumentNullException(nameof(routine)));

    public static implicit operator Wait(Routine routine) => For(routine);
}
