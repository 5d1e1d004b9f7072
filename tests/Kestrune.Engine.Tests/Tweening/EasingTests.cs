/*
 * Checks the easing curves as plain functions of normalized time, then as they act inside a tween.
 * The fixed samples pin each listed curve's shape, while the test over the whole enum holds the
 * ends, the clamping and the smoothness. The last tests go through a TweenRunner, where the eased
 * fraction scales the distance to the target.
 */
using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// In-out curves are mostly sampled off the middle, since at 0.5 their symmetry gives 0.5
    /// whatever the power. InOutQuad at 0.25 is 2 * 0.25² = 0.125, and at 0.75 it mirrors to 1 -
    /// 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Eases_at_fixed_times(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so a newly added ease is tested without being listed here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_is_clamped(Ease ease)
    {
        // Compared without a tolerance: a curve whose formula only comes near 0 or 1 at its ends
        // fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        // No jumps: neighbouring samples stay close (bounce and back included).
        float previous = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            Assert.True(MathF.Abs(v - previous) < 0.12f, $"{ease} jumps at {i / 200f}");
            previous = v;
        }
    }

    /// <summary>
    /// From 0 to 10 over one second, half the time gives 10 * ease(0.5): InQuart is 10 * 0.0625 =
    /// 0.625.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuart, 0.625f)]
    public void A_float_tween_follows_its_ease(Ease ease, float expectedAtHalf)
    {
        var runner = new TweenRunner();
        float value = 0f;
        runner.To(() => value, v => value = v, 10f, 1f).SetEase(ease);
        runner.Tick(0.5f, 0.5f);
        Assert.Equal(expectedAtHalf, value, 4);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var runner = new TweenRunner();
        float value = 0f;
        var tween = runner.To(() => value, v => value = v, 10f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
    }
}
