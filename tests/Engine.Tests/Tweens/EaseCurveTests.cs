/*
 * Checks EaseCurves.Evaluate as a pure function from an ease and a progress value to an eased
 * value. One test covers the end points of all eases, one compares chosen points with known
 * results, and one looks at the curves that leave the range from 0 to 1.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class EaseCurveTests
{
    /// <summary>
    /// Built from the enum itself, so an ease added later is tested without touching this list.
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
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 2f), 5); // clamped
    }

    /// <summary>
    /// The values follow the usual formulas: OutCubic at 0.5 is 1 - 0.5³ = 0.875, and OutBounce at
    /// 0.2 is 7.5625 x 0.2² = 0.3025.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void EaseValuesAtChosenPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Fact]
    public void OutBackOvershootsAndInBackDipsBelowZero()
    {
        // Samples 0.01 to 0.99; the ends are left out, as they are exactly 0 and 1.
        Assert.Contains(Enumerable.Range(1, 99), i => EaseCurves.Evaluate(Ease.OutBack, i / 100f) > 1f);
        Assert.Contains(Enumerable.Range(1, 99), i => EaseCurves.Evaluate(Ease.InBack, i / 100f) < 0f);
    }
}
