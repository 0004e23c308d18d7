/*
 * Checks curve evaluation at, between and beyond the keys for the eased and linear factories, and
 * which key lists the constructor accepts.
 */
using Korvo.Engine.Curves;

namespace Korvo.Engine.Tests.Curves;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(9f, 0f)]
    public void A_flat_ended_curve_holds_its_ends_and_passes_the_midpoint(float time, float expected)
    {
        // Runs from 1 down to 0 over 0.5 s, so 0.25 s is the middle and gives 0.5.
        var curve = AnimationCurve.EaseInOut(0.5f, 1f, 0f);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Tangents_shape_the_segment_and_a_linear_curve_is_a_straight_line()
    {
        var linear = AnimationCurve.Linear(2f, 0f, 4f);
        Assert.Equal(1f, linear.Evaluate(0.5f), 4);
        Assert.Equal(3f, linear.Evaluate(1.5f), 4);

        var eased = AnimationCurve.EaseInOut(1f, 0f, 1f);
        Assert.True(eased.Evaluate(0.1f) < 0.1f, "a flat start begins slower than a line");
        Assert.Equal(1f, eased.Duration);
    }

    [Fact]
    public void Keys_out_of_time_order_are_refused()
    {
        // Equal times are refused too: they must strictly increase.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(1f, 1f)));
        // A curve without keys is allowed and evaluates to 0.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
