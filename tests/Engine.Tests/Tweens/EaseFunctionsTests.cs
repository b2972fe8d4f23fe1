/*
 * Pins down the curves of EaseFunctions.Evaluate, which maps a tween's progress to its eased share
 * of the way. One theory checks the ends of each ease exactly, another compares known points in
 * between, and the last checks the overshoot of the Back eases.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// Reads the enum itself, so an ease added later is tested at its ends without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAt0AndEndsExactlyAt1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));

        // Outside the tween's range the curve holds its ends rather than running off.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // NaN fails ordinary range comparisons, so it needs a case of its own; it counts as the
        // start.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The values follow from the formulas and are compared to five decimals: OutQuad at 0.25 is 1
    /// − 0.75² = 0.4375, and InOutCubic at 0.25 is 4 · 0.25³ = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.2f, 0.2f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Fact]
    public void BackEasesOvershootOnTheirSideOnly()
    {
        // OutBack passes the end by about 10 % and settles; InBack first pulls back below the start.
        Assert.InRange(EaseFunctions.Evaluate(Ease.OutBack, 0.6f), 1.05f, 1.15f);
        Assert.InRange(EaseFunctions.Evaluate(Ease.InBack, 0.4f), -0.15f, -0.05f);
        // Near its start OutBack must stay within the normal range, so it does not also pull back
        // like InBack.
        Assert.InRange(EaseFunctions.Evaluate(Ease.OutBack, 0.1f), 0f, 1f);
    }
}
