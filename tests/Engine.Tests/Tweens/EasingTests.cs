/*
 * Pins the curves behind Easing.Evaluate at their ends, at known midpoints and outside the 0 to 1
 * range. The checks are plain calls with no tween or clock involved.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        // Reading the enum's values means a newly added ease is tested without editing a list.
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // A curve that jumps near an end fails here, while the margin leaves room for slight
        // overshoot.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Midpoints_follow_the_curve(Ease ease, float t, float expected)
    {
        // At t = 0.5, InQuad gives 0.5 × 0.5 = 0.25 and OutQuad mirrors it as 1 − 0.25 = 0.75.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_eases_overshoot_on_their_side()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void Progress_outside_the_unit_range_is_clamped()
    {
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBack, -2f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InBack, 3f));
    }
}
