namespace Engine.Routines;

/// <summary>What a stepped routine waits for.</summary>
public enum WaitKind
{
    /// <summary>The next frame (also what <c>default(Wait)</c> means).</summary>
    NextFrame,

    /// <summary>A number of seconds of frame time; always at least until a later frame.</summary>
    Seconds,

    /// <summary>The end of the current frame, after it is drawn.</summary>
    EndOfFrame,

    /// <summary>A condition, checked once a frame from the next frame on.</summary>
    Until,

    /// <summary>Another routine run nested: its first segment runs at once, and the outer one goes on when it ends.</summary>
    Nested,

    /// <summary>A routine already started elsewhere, until it ends.</summary>
    Routine,
}
