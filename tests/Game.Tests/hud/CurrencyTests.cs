/*
 * Checks the animated gold and diamond counters on a bare canvas, and the rule that decides
 * whether a finished race leads to a newly opened mode. The first test steps frames by hand to let
 * a count finish; the second changes the player's level directly and asks ModeUnlockDue again.
 */
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game.Tests;

public class CurrencyTests
{
    [Fact]
    public void Counters_count_to_a_new_value_skip_the_shown_one_and_reset_to_zero()
    {
        using var host = HeadlessHost.ForTests();
        var canvas = UiKit.Canvas("UI", 0);
        var currency = canvas.SceneObject.AddComponent<UICurrency>();
        currency.goldValueText = UiKit.Label("Gold", canvas, "0", 40f, UiKit.Ink, TextAlign.MiddleCenter, new(0.5f), default, new(200f, 50f));
        currency.diaMondVaueText = UiKit.Label("Gem", canvas, "0", 40f, UiKit.Ink, TextAlign.MiddleCenter, new(0.5f), default, new(200f, 50f));
        currency.UpdateGoldValue(1200);
        Assert.True(currency.IsCounting);
        host.Step(20);
        Assert.Equal("1,200", currency.goldValueText.Content);
        // The value is already shown, so no count may start.
        currency.UpdateGoldValue(1200);
        Assert.False(currency.IsCounting);
        currency.UpdateDiamondValue(3);
        // Resets while the diamond count to 3 is still fresh; the frames after it show that the
        // count does not write over the zero.
        currency.ResetValue();
        host.Step(20);
        Assert.Equal(0, currency.currentGold);
        Assert.Equal("0", currency.goldValueText.Content);
        Assert.Equal("0", currency.diaMondVaueText.Content);
    }
}

public class NextRaceTests
{
    [Fact]
    public void A_mode_opening_at_this_level_sends_next_to_the_garage_until_its_tutorial_is_done()
    {
        using var run = new GameRun();
        run.ToGarage();
        var data = DataManager.Instance!;
        Assert.False(UIComplete.ModeUnlockDue(data));
        data._player.playerLevel = data.Remote.levelUnlockDual;
        Assert.True(UIComplete.ModeUnlockDue(data));
        data.SetTutorialDone(TutorialID.UnlockDual);
        Assert.False(UIComplete.ModeUnlockDue(data));
        // One level past the unlock is not due either: only the exact level counts.
        data._player.playerLevel = data.Remote.levelUnlockDual + 1;
        Assert.False(UIComplete.ModeUnlockDue(data));
    }
}
