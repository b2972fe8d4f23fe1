namespace Engine.Tweens;

/// <summary>
/// Ease curves for tweens. "In" starts slowly, "Out" ends slowly, "InOut" does both; Back curves
/// overshoot a little (before the start for In, past the end for Out). The default is <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>t².</summary>
    InQuad,

    /// <summary>1 − (1 − t)²; the tween service's default.</summary>
    OutQuad,

    /// <summary>InQuad for the first half, OutQuad for the second.</summary>
    InOutQuad,

    /// <summary>t³.</summary>
    InCubic,

    /// <summary>1 − (1 − t)³.</summary>
    OutCubic,

    /// <summary>InCubic for the first half, OutCubic for the second.</summary>
    InOutCubic,

    /// <summary>1 − cos(t·π/2).</summary>
    InSine,

    /// <summary>sin(t·π/2).</summary>
    OutSine,

    /// <summary>(1 − cos(t·π)) / 2.</summary>
    InOutSine,

    /// <summary>Pulls back below the start before moving on.</summary>
    InBack,

    /// <summary>Overshoots the end and settles back.</summary>
    OutBack,

    /// <summary>InBack for the first half, OutBack for the second.</summary>
    InOutBack,
}
