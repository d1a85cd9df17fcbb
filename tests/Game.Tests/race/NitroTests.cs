/*
 * Drives nitro through a complete race on the headless host: RaceRun sets the stock before the
 * race begins, then the tests press the mobile boost button or feed pickups straight to the level.
 * The level reports whether a boost runs, while the stock itself lives in DataManager. Frames are
 * stepped at 60 a second, so waits are counted in simulated time.
 */
using System.Numerics;

namespace Overtake.Game.Tests.Race;

/// <summary>The nitro boost in a running race: the stock, the button, pickups during a boost, Special.</summary>
public class NitroTests
{
    [Fact]
    public void The_stock_is_spent_at_the_end_of_a_boost_and_a_pickup_during_it_adds_to_it()
    {
        using var run = new RaceRun(ModeOption.Endless, data => data._player.nitro = 0);
        run.UntilRacing();
        var level = run.Level;
        var data = DataManager.Instance!;
        run.Input.SetBoostMobile(true);
        run.Host.Step(30);
        Assert.False(level.isBoosting);          // no stock: the button does nothing
        run.Input.SetBoostMobile(false);

        data._player.nitro = 1;
        run.Input.SetBoostMobile(true);
        run.Until(() => level.isBoosting, 2f, "the boost");
        run.Input.SetBoostMobile(false);
        Assert.True(level.player!.vehicleNitro!.boostSuccess);
        // The pickup lifts the stock from 1 to 2 and the running boost takes one at its end, which
        // leaves 1.
        level.OnTriggerItem(ItemType.NITRO, level.player.Transform.Position);
        Assert.Equal(2, data._player.nitro);
        Assert.True(level.autoNitro);
        float started = Overtake.Engine.Time.FixedTime;
        run.Until(() => !level.isBoosting, 10f, "the boost to end");
        Assert.Equal(level.nitroLoopTime, Overtake.Engine.Time.FixedTime - started, 1);
        Assert.Equal(1, data._player.nitro);
        Assert.False(level.autoNitro);           // the pickup's automatic start is cleared with the boost
        Assert.False(level.player.vehicleNitro.boostSuccess);
        // One nitro is still in stock here, so a leftover automatic start would show up as a
        // second boost.
        run.Host.Step(30);
        Assert.False(level.isBoosting);
    }

    [Fact]
    public void In_Special_the_boost_always_runs_and_spends_nothing()
    {
        using var run = new RaceRun(ModeOption.Special, data => data._player.nitro = 0);
        run.UntilRacing();
        var level = run.Level;
        run.Host.Step(5);
        Assert.True(level.isBoosting);
        // Loop seconds become frames, with half a second added to pass the end: a 2 s loop gives
        // 150 frames.
        run.Host.Step((int)(level.nitroLoopTime * 60f) + 30);
        Assert.True(level.isBoosting);           // restarted at its end
        Assert.Equal(0, DataManager.Instance!._player.nitro);
        level.OnTriggerItem(ItemType.GOLD, Vector3.Zero);
        level.OnTriggerItem(ItemType.DIAMOND, Vector3.Zero);
        Assert.Equal(1, level.GoldCollected);
        Assert.Equal(1, level.DiamondCollected);
    }
}
