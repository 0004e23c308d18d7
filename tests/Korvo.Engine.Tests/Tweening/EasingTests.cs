/*
 * Checks the easing curves through Easing.Evaluate, which maps a progress value to an eased one.
 * One theory compares single points with known results, and the others test shape: the exact end
 * points for every Ease member, curves that lag behind the straight line, and curves that are
 * symmetric and never fall.
 */
using Korvo.Engine.Tweening;

namespace Korvo.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The expected values follow from the usual formulas. OutBounce at 0.2 is 7.5625 * 0.04 =
    /// 0.3025, InBounce at 0.5 mirrors OutBounce as 1 - 0.765625, and SmoothStep at 0.25 is 3 *
    /// 0.0625 - 2 * 0.015625 = 0.15625. The Back curves leave the range 0 to 1 on purpose, so
    /// results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.36363637f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.SmoothStep, 0.25f, 0.15625f)]
    public void CurvesHaveTheirKnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Read from the enum itself, so a new Ease member is put through the end point test without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsExactlyAtOne(Ease ease)
    {
        // Exact equality, since a tween must land on its end value and not near it. Progress
        // outside 0 to 1 is held at the nearer end, even for curves that overshoot in between.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Continuous at the ends: no jump just inside them.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.InSine)]
    public void AcceleratingCurvesStayBelowTheLine(Ease ease)
    {
        for (var t = 0.05f; t < 1f; t += 0.05f) Assert.True(Easing.Evaluate(ease, t) < t, $"{ease} at {t}");
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.SmoothStep)]
    public void SmoothCurvesAreSymmetricAndNeverGoBack(Ease ease)
    {
        var last = 0f;
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            var v = Easing.Evaluate(ease, t);
            Assert.True(v >= last, $"{ease} falls at {t}");
            // Mirrored around the middle point: InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75,
            // which add up to 1.
            Assert.Equal(1f - v, Easing.Evaluate(ease, 1f - t), 5);
            last = v;
        }
    }
}
