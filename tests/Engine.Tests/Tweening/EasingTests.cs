/*
 * Checks the easing curves by value: their exact ends, known midpoints and the overshoot of the
 * back and elastic kinds. Easing.Evaluate is called directly with a time from 0 to 1, or just
 * outside it, so no world or tween is needed.
 */
namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_exactly_zero_and_ends_at_exactly_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are clamped, so a late frame cannot push a value past its end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// In-out curves join two halves: InOutQuad gives 2 * 0.25² = 0.125 at 0.25 and 1 - 2 * 0.25² =
    /// 0.875 at 0.75. InBounce mirrors OutBounce, so their midpoints add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Midpoints_follow_the_classic_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InElastic)]
    public void Back_and_elastic_ease_in_dip_below_zero_before_rising(Ease ease)
    {
        var lowest = Enumerable.Range(1, 99).Min(i => Easing.Evaluate(ease, i / 100f));
        Assert.True(lowest < -0.01f, $"lowest {lowest}");
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    public void Back_and_elastic_ease_out_overshoot_one_before_settling(Ease ease)
    {
        var highest = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(ease, i / 100f));
        Assert.True(highest > 1.01f, $"highest {highest}");
        // Precision 1 compares to one decimal, enough to show that the curve has come back close
        // to 1.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.999f), 1);
    }
}
