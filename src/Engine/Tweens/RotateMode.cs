namespace Engine.Tweens;

/// <summary>How a rotation tween travels to its target angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way from the current rotation to the target rotation; whole turns in the target are dropped.</summary>
    Shortest,

    /// <summary>
    /// Every degree asked for: the Euler angles are interpolated literally from the current ones (each in [0, 360))
    /// to the requested ones, so 0 → 720 about y spins twice.
    /// </summary>
    Full,
}
