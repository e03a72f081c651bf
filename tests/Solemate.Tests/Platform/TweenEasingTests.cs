/*
 * Checks Easing.Evaluate, which turns an ease and a time from 0 to 1 into a progress value. One
 * theory compares sample points with known results, a fact varies the optional overshoot and
 * period, and a last theory runs every Ease value through the ends of the range and beyond them.
 */
using Solemate.Platform;

namespace Solemate.Tests.Platform;

/// <summary>
/// The in-out eases change formula at t 0.5: InOutQuad gives 2 * 0.25² = 0.125 at 0.25, and 1 - 2 *
/// 0.25² = 0.875 at 0.75. The InOutBack numbers need the overshoot 1.70158 multiplied by 1.525,
/// unlike InBack and OutBack. Back and elastic results may leave the range 0 to 1.
/// </summary>
public class TweenEasingTests
{
    // Expected numbers worked out by hand from the textbook equations, not from the code under test.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932188)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071067812)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466094)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875)]
    [InlineData(Ease.InQuad, 0.5f, 0.25)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75)]
    [InlineData(Ease.InCubic, 0.5f, 0.125)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339745962)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254038)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669872981)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818438)]
    [InlineData(Ease.InOutBack, 0.8f, 1.092555656)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25)]
    [InlineData(Ease.OutElastic, 0.25f, 0.9116116524)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625)]
    [InlineData(Ease.InOutElastic, 0.3f, 0.0239388888)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125)]
    public void Eases_match_the_standard_equations(Ease ease, float t, double expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5);

    [Fact]
    public void Overshoot_and_period_change_the_back_and_elastic_curves()
    {
        // With u = 0.5 - 1, the result is 1 + 3u³ + 2u² = 1 - 0.375 + 0.5. The default overshoot
        // gives 1.0876975 at the same time.
        Assert.Equal(1.125, Easing.Evaluate(Ease.OutBack, 0.5f, overshoot: 2f), 1e-5);
        // 1 + 2^-1 * sin((0.1 - 0.5/4) * 2π / 0.5) = 1 - 0.5 * 0.309. The default period gives
        // 1.25 here.
        Assert.Equal(0.8454915028, Easing.Evaluate(Ease.OutElastic, 0.1f, period: 0.5f), 1e-5);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the values from the enum means that a newly added ease is tested without editing
        // a list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_exactly_zero_at_the_start_and_one_at_the_end_and_clamps_time(Ease ease)
    {
        // These comparisons have no tolerance. The bare InExpo formula gives 2^-10, about 0.001,
        // at time 0, so such curves need their ends set exactly.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }
}
