/*
 * Pins down the easing curves: their exact ends, their values at known points, and the curve a
 * tween uses when none is set. The first two tests call EaseCurves directly, the last plays a real
 * tween through a host.
 */
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.Tweens;

namespace Ragbrawl.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Built from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Compared exactly: a tween has to land on its end value without a rounding remainder.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Just inside the ends the curve is close to them: no jump at either end.
        Assert.InRange(EaseCurves.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseCurves.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Values follow from the formulas: InOutQuad at 0.25 is 2 * 0.25² = 0.125, and InExpo at 0.5
    /// is 2^-5 = 0.03125. The back and elastic curves may leave the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Eases_pass_through_their_known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Fact]
    public void A_tween_without_a_chosen_ease_is_out_quad()
    {
        using var host = new TestHost(frameTime: 0.125f);
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f);
        // Four frames of 0.125 s reach half of the tween, where out-quad gives 1 - 0.5² = 0.75 and
        // linear would give 0.5.
        host.Host.RunFrames(4);
        Assert.Equal(0.75f, x, 5);
    }
}
