/*
 * Checks the easing curves through Easing.Evaluate, first at single known points and then by rules
 * that whole groups of curves must keep. The groups are built from the Ease enum itself, so a
 * newly added ease is tested without a change here.
 */
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    public static TheoryData<Ease> InOutEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            // Picks by name, so a new in-out ease joins the symmetry test only if its name starts
            // with "InOut".
            if (e.ToString().StartsWith("InOut", StringComparison.Ordinal))
                data.Add(e);
        }

        return data;
    }

    /// <summary>
    /// In and out forms of a curve mirror each other, so their values at 0.5 add up to 1: 0.234375
    /// and 0.765625 for bounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Guards against a jump just before the end. One decimal is enough and needed: InCirc is
        // still near 0.986 here.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 1);
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void InOutEasesArePointSymmetric(Ease ease)
    {
        // Compares points equally far from the middle: InOutQuad gives 0.125 at 0.25, so it must
        // give 0.875 at 0.75.
        for (var t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 4);
    }

    [Fact]
    public void BackOvershootsByTenPercentWithTheStandardConstant()
    {
        var max = 0f;
        for (var t = 0f; t <= 1f; t += 0.001f)
            max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, t));
        Assert.InRange(max, 1.099f, 1.101f);
        Assert.Equal(1.70158f, Easing.DefaultOvershoot);

        // A larger overshoot goes further past the end.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f, 3f) > Easing.Evaluate(Ease.OutBack, 0.6f));
    }
}
