namespace Engine.Tweens;

/// <summary>The ease curves as functions of progress.</summary>
public static class EaseFunctions
{
    // The usual Back overshoot: about 10 % past the end for OutBack.
    private const float Overshoot = 1.70158f;
    private const float OvershootInOut = Overshoot * 1.525f;

    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/>, clamped to [0, 1] first. Every curve gives
    /// exactly 0 at 0 and exactly 1 at 1; Back curves leave [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - (u * u * u);
            }

            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                var u = 1f - t;
                return 1f - (4f * u * u * u);
            }

            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.InBack:
                return t * t * (((Overshoot + 1f) * t) - Overshoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + (u * u * (((Overshoot + 1f) * u) + Overshoot));
            }

            case Ease.InOutBack:
            {
                if (t < 0.5f)
                {
                    var a = 2f * t;
                    return a * a * (((OvershootInOut + 1f) * a) - OvershootInOut) / 2f;
                }

                var b = (2f * t) - 2f;
                return ((b * b * (((OvershootInOut + 1f) * b) + OvershootInOut)) + 2f) / 2f;
            }

            default:
                // An ease value from a damaged setting: better to move at all than not.
                return t;
        }
    }
}
