/*
 * Checks the easing curves, which turn a tween's progress t into a blend factor. Two theories take
 * their cases from AllEases, so a new Ease value is tested without an edit here; they demand exact
 * ends and no jumps. The others pin known values, the overshoot of the back curves and the bounds
 * of some plain ones.
 */
using Knockabout.Platform.Tweens;

namespace Knockabout.Platform.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_IsExactlyZeroAndOne_AtTheEnds(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is held at the nearer end, even for curves that overshoot in
        // between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
    }

    // A typo in a formula shows up as a jump: neighbouring samples must stay close, right up to
    // both ends and across the middle of the in-out curves.
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_IsContinuous_AcrossTheWholeRange(Ease ease)
    {
        const int n = 2000;
        var previous = 0f;
        for (var i = 1; i <= n; i++)
        {
            var v = Easing.Evaluate(ease, i / (float)n);
            // One sample moves t by 0.0005, so the limit of 0.05 allows a slope of up to 100, and
            // only a real break fails. The first sample is compared with 0, the value every curve
            // has at t = 0.
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps from {previous} to {v} at t={i / (float)n}");
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Evaluate_MatchesKnownValues(Ease ease, float t, float expected)
    {
        // For example, OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutQuint at 0.25 is 16 × 0.25⁵ =
        // 0.015625.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void BackCurves_Overshoot_OutAboveOneAndInBelowZero()
    {
        // the peak of the out-back overshoot with 1.70158 is about 10% past the end
        var peak = 0f;
        for (var i = 1; i < 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        }
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.OutBounce)]
    public void PlainCurves_StayBetweenZeroAndOne(Ease ease)
    {
        for (var i = 0; i <= 200; i++)
        {
            // The bounds have no tolerance, so a result that rounding lifts just above 1 fails as
            // well.
            Assert.InRange(Easing.Evaluate(ease, i / 200f), 0f, 1f);
        }
    }
}
