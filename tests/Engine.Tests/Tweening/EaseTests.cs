/*
 * Checks the easing functions as plain maths, without a host or any tween. One theory runs over
 * the whole enum for the shared contract at the two ends, a second pins exact values halfway, and
 * the last test covers the shapes that leave the 0 to 1 range.
 */
using Overtake.Engine.Tweening;

namespace Overtake.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested at its ends without editing this
    /// list.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Catches a NaN or infinity from a power, root or division between the ends.
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.5f)));
    }

    /// <summary>
    /// An Out ease mirrors its In ease, so the halfway values of a pair add up to 1: InQuad 0.5² =
    /// 0.25 against OutQuad 0.75, InExpo 2^-5 = 0.03125 against OutExpo 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.Flash, 0f)]      // one flash: back at the start halfway
    [InlineData(Ease.InOutFlash, 0f)]
    public void Midpoint_values(Ease ease, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Elastic_overshoots_and_back_overshoot_grows_with_its_parameter()
    {
        float max = 0f;
        for (int i = 1; i < 100; i++) max = MathF.Max(max, Easing.Evaluate(Ease.OutElastic, i / 100f));
        Assert.True(max > 1.05f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, 3f) > Easing.Evaluate(Ease.OutBack, 0.7f));
        // The curve swings around zero before its final rise, so a dip at either sample is enough.
        Assert.True(Easing.Evaluate(Ease.InElastic, 0.9f) < 0f || Easing.Evaluate(Ease.InElastic, 0.8f) < 0f);
    }
}
