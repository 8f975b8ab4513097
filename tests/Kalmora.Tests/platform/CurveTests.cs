/*
 * Checks how AnimationCurve turns keys of time, value and tangents into a value at a given time,
 * comparing samples with figures worked out by hand. Between two keys the curve must leave and
 * arrive with the slopes those keys give; outside them it holds the nearest end value. Each test
 * builds its own curves and shares no state.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class CurveTests
{
    [Fact]
    public void A_curve_passes_through_its_keys_in_time_order_and_holds_the_end_values_outside_them()
    {
        // The keys are passed in the order 2, 0, 1, so the sorted times checked below can't come
        // from the caller's order.
        var curve = new AnimationCurve(new Keyframe(2f, 5f), new Keyframe(0f, 1f, 0f, 3f), new Keyframe(1f, -2f, -1f, 4f));

        Assert.Equal([0f, 1f, 2f], curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal((1f, -2f, 5f), (curve.Evaluate(0f), curve.Evaluate(1f), curve.Evaluate(2f)));
        Assert.Equal((1f, 1f), (curve.Evaluate(-10f), curve.Evaluate(float.NegativeInfinity)));
        Assert.Equal((5f, 5f), (curve.Evaluate(2.5f), curve.Evaluate(1e9f)));
        Assert.Equal(2f, curve.Duration);
    }

    [Theory]
    [InlineData(0f, 2f, 3f, 0f)]
    [InlineData(0f, 0.5f, -4f, 2f)]
    [InlineData(1f, 3f, 0.5f, -1.5f)]
    public void The_slope_at_each_key_is_its_tangent_whatever_the_span(float start, float end, float outTangent, float inTangent)
    {
        var curve = new AnimationCurve(new Keyframe(start, 1f, 0f, outTangent), new Keyframe(end, 4f, inTangent, 0f));
        // The step is short enough for the measured slope to match the tangent to one decimal.
        // Spans of 2 and 0.5 would expose tangents that were not scaled to the length of the
        // segment.
        const float h = 1e-3f;

        Assert.Equal(outTangent, (curve.Evaluate(start + h) - curve.Evaluate(start)) / h, 1);
        Assert.Equal(inTangent, (curve.Evaluate(end) - curve.Evaluate(end - h)) / h, 1);
    }

    [Fact]
    public void Flat_tangents_give_a_smooth_step()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);

        Assert.Equal(5f, ease.Evaluate(1f), 5);
        // A quarter of the way along, 3s² - 2s³ with s = 0.25 is 0.1875 - 0.03125 = 0.15625, so
        // the value is 1.5625; at s = 0.75 it is 8.4375.
        Assert.Equal(10f * (3 * 0.0625f - 2 * 0.015625f), ease.Evaluate(0.5f), 5);
        Assert.Equal(10f * (3 * 0.5625f - 2 * 0.421875f), ease.Evaluate(1.5f), 5);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 10f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(-2f, 3f, 6f, -5f)]
    [InlineData(0.5f, 0.25f, 4.5f, 8.25f)]
    public void The_linear_helper_is_a_straight_line(float t0, float v0, float t1, float v1)
    {
        var line = AnimationCurve.Linear(t0, v0, t1, v1);

        Assert.Equal((v0 + v1) / 2f, line.Evaluate((t0 + t1) / 2f));
        Assert.Equal(v0 + (v1 - v0) * 0.25f, line.Evaluate(t0 + (t1 - t0) * 0.25f));
        // Halves and quarters must match exactly; 0.3 has no exact float form, so five decimals
        // are enough here.
        Assert.Equal(v0 + (v1 - v0) * 0.3f, line.Evaluate(t0 + (t1 - t0) * 0.3f), 5);
        Assert.Equal(v1, line.Evaluate(t1));
    }

    [Fact]
    public void A_constant_curve_and_an_empty_one_answer_a_fixed_value()
    {
        Assert.Equal(0.75f, AnimationCurve.Constant(0.75f).Evaluate(0.4f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(0f, new AnimationCurve().Duration);
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(0.2f));
    }
}
