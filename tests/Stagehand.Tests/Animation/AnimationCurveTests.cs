/*
 * Checks how AnimationCurve turns a time into a value: what it does between keys, outside them,
 * and when keys are missing, unsorted or share a time. Most tests build a curve in memory,
 * optionally let one of the Set...Tangents methods overwrite the slopes, then compare Evaluate
 * with a value worked out by hand. The tangent setters act on the keys present, so they are called
 * after construction and before sampling. The last test instead reads a curve from a template
 * through TestSession and copies the object that holds it.
 */
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f, 1f)]   // before the first key: the first value
    [InlineData(0f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 3f)]
    [InlineData(3f, 1f)]
    [InlineData(3.5f, 0f)]
    [InlineData(4f, -1f)]
    [InlineData(40f, -1f)]  // after the last key: the last value
    public void A_linear_curve_runs_straight_between_keys_and_holds_its_ends(float time, float expected)
    {
        // The slopes are (3 - 1) / 2 = 1 and then (-1 - 3) / 2 = -2, so time 3.5 gives 3 - 2 * 1.5
        // = 0. The middle key needs a different slope on each side.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(2f, 3f), new Keyframe(4f, -1f));
        curve.SetLinearTangents();

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Theory]
    // Flat ends: the Hermite basis alone, 3s^2 - 2s^3.
    [InlineData(0f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0.75f, 0.84375f)]
    // Leaving at slope 2 towards an equal value: the curve rises and comes back, 2(s^3 - 2s^2 + s).
    [InlineData(2f, 0f, 0.5f, 0.25f)]
    [InlineData(2f, 0f, 0.25f, 0.28125f)]
    public void Tangents_shape_the_segment_as_a_cubic_Hermite(float outTangent, float inTangent, float time, float expected)
    {
        // The rows carry no end value, so it follows from the slope: flat rows climb from 0 to 1,
        // while sloped rows end at 0 and leave only the tangent's own contribution.
        float endValue = outTangent == 0f ? 1f : 0f;
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(1f, endValue, inTangent, 0f));

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// The slopes must be scaled by the segment's four seconds. At time 1 (s = 0.25) that gives
    /// 0.625 + 0.5625 - 0.1875 = 1; unscaled slopes would give about 0.72.
    /// </summary>
    [Fact]
    public void Tangents_are_per_second_so_a_longer_segment_keeps_the_same_slope()
    {
        // Slope 1 at both ends between (0,0) and (4,4) is the straight line itself.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(4f, 4f, 1f, 1f));

        Assert.Equal(1f, curve.Evaluate(1f), 4);
        Assert.Equal(3f, curve.Evaluate(3f), 4);
    }

    [Fact]
    public void Constant_tangents_hold_each_value_until_the_next_key()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 5f), new Keyframe(1f, 7f), new Keyframe(2f, 9f));
        curve.SetConstantTangents();

        Assert.Equal(5f, curve.Evaluate(0.999f));
        // A key's own time already belongs to that key, so the step falls exactly at 1.
        Assert.Equal(7f, curve.Evaluate(1f));
        Assert.Equal(7f, curve.Evaluate(1.5f));
        Assert.Equal(9f, curve.Evaluate(2f));
    }

    [Fact]
    public void Degenerate_curves_answer_without_failing()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(-1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(9f));
        // NaN fails both "before the first key" and "after the last key" comparisons, yet the
        // answer must be a real value, here 1.
        Assert.Equal(1f, AnimationCurve.Linear(0f, 1f, 1f, 2f).Evaluate(float.NaN));
        // Two keys at the same time: a jump, the later key from that time on.
        var jump = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 10f));
        Assert.Equal(10f, jump.Evaluate(1.5f));
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_added_keys_find_their_place()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        curve.AddKey(1f, 5f);

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(2f, curve.EndTime);
    }

    [Fact]
    public void Smooth_tangents_never_swing_past_a_peak()
    {
        // A plain average slope at the key at time 2 would be (2 - 1) / 2 = 0.5, making the curve
        // dip below 0 just before it. The lower bound of the range check catches that.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f), new Keyframe(3f, 2f));
        curve.SetSmoothTangents();

        for (float t = 0f; t <= 3f; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            Assert.InRange(v, 0f, 2f);
            if (t <= 2f)
            {
                Assert.True(v <= 1f + 1e-5f, $"overshoot {v} at {t}");
            }
        }
    }

    [Fact]
    public void A_curve_authored_on_a_component_binds_and_copies_with_its_object()
    {
        using var session = new TestSession();
        // Both slopes equal the rise of 2 over one second, so the segment is a straight line and
        // passes 1 halfway.
        session.Write("Templates/Mask.template.json", """
            {"name": "Mask", "components": [{"type": "CurveOwner", "Curve": {"Keys": [
                {"Time": 0, "Value": 0, "OutTangent": 2},
                {"Time": 1, "Value": 2, "InTangent": 2}
            ]}}]}
            """);

        var template = session.Load<GameObject>("Templates/Mask");
        var copy = Stagehand.Core.Object.Instantiate(template);
        var curve = copy.GetComponent<CurveOwner>()!.Curve;

        Assert.Equal(1f, curve.Evaluate(0.5f), 4);
        Assert.NotSame(template.GetComponent<CurveOwner>()!.Curve, curve);
    }
}
