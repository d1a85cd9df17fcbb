namespace Overtake.Game.Tests;

public class RaceRewardTests
{
    // mode, level, metres, points, time left, gold picked, diamonds picked, dual won → paid gold, diamonds, experience, ad caption
    [Theory]
    // Mission: mission 1000 + time 63 s × 100 + points + distance (2 km → 2000).
    [InlineData(ModeOption.Mission, 1, 2000f, 3, 63.9f, 0, 0, true, 1000 + 6300 + 300 + 2000, 0, 1f, "X3 COIN")]
    // No time left pays for one second; level 4 starts the second thousand.
    [InlineData(ModeOption.Mission, 4, 0f, 0, 0f, 0, 0, true, 2000 + 100, 0, 1f, "X3 COIN")]
    [InlineData(ModeOption.Mission, 7, 0f, 0, -5f, 0, 0, true, 3000 + 100, 0, 1f, "X3 COIN")]
    // Every fifth level offers five times the gold.
    [InlineData(ModeOption.Mission, 5, 0f, 0, 10f, 0, 0, true, 2000 + 1000, 0, 1f, "X5 COIN")]
    [InlineData(ModeOption.Challenge, 10, 1234f, 2, 20f, 0, 0, true, 4000 + 2000 + 200 + 1230, 0, 1.5f, "X5 COIN")]
    // Distance in hundredths of a km, halves to even: 1.235 km → 124, 1.245 km → 124.
    [InlineData(ModeOption.Endless, 5, 1235f, 0, 0f, 4, 3, true, 200 + 1240, 3, 0.6f, "X3 COIN")]
    [InlineData(ModeOption.Endless, 1, 1245f, 1, 0f, 0, 0, true, 100 + 1240, 0, 0.6f, "X3 COIN")]
    // Endless experience is km × 0.5 to one decimal, halves to even: 0.25 → 0.2.
    [InlineData(ModeOption.Endless, 1, 500f, 0, 0f, 0, 0, true, 500, 0, 0.2f, "X3 COIN")]
    [InlineData(ModeOption.Special, 5, 1000f, 1, 30f, 2, 1, true, 100 + 100 + 1000, 1, 1f, "X3 COIN")]
    [InlineData(ModeOption.Dual, 2, 1000f, 1, 30f, 0, 0, true, 1000 + 100 + 1000, 0, 1.5f, "X3 COIN")]
    // A lost Dual still pays points and distance.
    [InlineData(ModeOption.Dual, 2, 1000f, 1, 30f, 0, 0, false, 100 + 1000, 0, 0.5f, "X3 COIN")]
    public void The_complete_screen_pays_by_mode(ModeOption mode, int level, float metres, int points, float left, int gold, int diamonds, bool won,
        int paid, int paidDiamonds, float exp, string caption)
    {
        var r = RaceRewards.Compute(mode, level, metres, points, left, gold, diamonds, won);
        Assert.Equal(paid, r.paidGold);
        Assert.Equal(paidDiamonds, r.diamonds);
        Assert.Equal(exp, r.exp, 3);
        Assert.Equal(caption, r.MultiplierText);
        Assert.Equal(r.multiplier * r.paidGold, r.ScaledGold);
    }

    [Fact]
    public void Bad_figures_never_make_nan_or_negative_clocks()
    {
        var r = RaceRewards.Compute(ModeOption.Mission, 0, float.NaN, 0, float.NaN, 0, 0, true);
        Assert.Equal(1000 + 100, r.paidGold);
        Assert.Equal(1f, RaceRewards.ExpFraction(3f, 0f));
        Assert.Equal(1f, RaceRewards.ExpFraction(3f, -2f));
        Assert.Equal(0.25f, RaceRewards.ExpFraction(1f, 4f));
        Assert.Equal(0f, RaceRewards.ShownSeconds(-3f));
        Assert.Equal("00:00.00", Helpers.FormatSeconds(RaceRewards.ShownSeconds(-0.5f)));
    }

    [Theory]
    [InlineData(ModeOption.Special, true, "MISSION COMPLETED!")]
    [InlineData(ModeOption.Dual, false, "DUAL FAIL!")]
    [InlineData(ModeOption.Endless, true, "ENDLESS COMPLETED!")]
    public void The_outcome_banner_names_the_mode(ModeOption mode, bool complete, string text) =>
        Assert.Equal(text, ChallengeInfor.CompleteTitle(mode, complete));

    [Fact]
    public void The_challenge_sentence_highlights_target_and_seconds() =>
        Assert.Equal("Get <color=#FFC600>20 nearmiss </color>within <color=#FFC600>45</color> seconds",
            ChallengeInfor.TargetSentence(ChallangeType.NearMiss, 20f, 45f));
}
