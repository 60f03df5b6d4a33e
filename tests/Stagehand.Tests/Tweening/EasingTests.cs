/*
 * Checks the easing curves as pure functions of time, without a runtime or frames. General
 * properties come first: fixed ends for each Ease value, in and out curves that mirror each other,
 * and in-out curves symmetric about the middle. A table of single points then pins the formulas,
 * since a wrong curve could still have the right ends and symmetry. The last test covers the
 * optional overshoot and period arguments.
 */
using Stagehand.Tweening;

namespace Stagehand.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested at its ends without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held at the nearer end, even for curves that overshoot in
        // between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Just inside the ends the curve is already close to them: no jump at either end (circ eases leave steeply).
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Each in ease with the out ease that must be its mirror image.
    /// </summary>
    public static TheoryData<Ease, Ease> InOutPairs => new()
    {
        { Ease.InSine, Ease.OutSine },
        { Ease.InQuad, Ease.OutQuad },
        { Ease.InCubic, Ease.OutCubic },
        { Ease.InQuart, Ease.OutQuart },
        { Ease.InQuint, Ease.OutQuint },
        { Ease.InExpo, Ease.OutExpo },
        { Ease.InCirc, Ease.OutCirc },
        { Ease.InBack, Ease.OutBack },
        { Ease.InElastic, Ease.OutElastic },
        { Ease.InBounce, Ease.OutBounce },
    };

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void Each_out_ease_mirrors_its_in_ease(Ease ease, Ease mirror)
    {
        foreach (float t in new[] { 0.1f, 0.3f, 0.5f, 0.8f })
        {
            // An out ease is its in ease turned by half a turn. For quad at 0.3, the in ease at
            // 0.7 is 0.49, so the out ease must give 0.51.
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(mirror, t), 4);
        }
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_pass_half_way_at_half_time_symmetrically(Ease ease)
    {
        // The point where the two halves meet; a wrongly scaled half would leave a jump here.
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        foreach (float t in new[] { 0.1f, 0.3f })
        {
            // The same mirror rule within one curve: InOutQuad gives 0.02 at 0.1 and 0.98 at 0.9.
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 4);
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]   // the library default
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // pulls back below the start first
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // and overshoots the end
    public void Eases_follow_their_formulas(Ease ease, float t, float expected)
    {
        // The expected values can be worked out by hand: InCirc at 0.6 is 1 - sqrt(1 - 0.36) =
        // 0.2, and OutExpo at 0.5 is 1 - 2^-5 = 0.96875. Four decimals leave room for float
        // rounding.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Overshoot_and_elastic_settings_change_the_swing()
    {
        // Time 0.6 lies where the back curve responds to its overshoot: its usual formula gives
        // 0.984 for 0.5 and 1.224 for 3.
        float gentle = Easing.Evaluate(Ease.OutBack, 0.6f, overshootOrAmplitude: 0.5f);
        float strong = Easing.Evaluate(Ease.OutBack, 0.6f, overshootOrAmplitude: 3f);
        Assert.True(strong > gentle, $"{strong} should pass {gentle}");

        float shortPeriod = Easing.Evaluate(Ease.OutElastic, 0.1f, period: 0.1f);
        float longPeriod = Easing.Evaluate(Ease.OutElastic, 0.1f, period: 0.6f);
        // Only asks that the period matters: the values must still differ when rounded to three
        // decimals.
        Assert.NotEqual(shortPeriod, longPeriod, 3);
    }
}
