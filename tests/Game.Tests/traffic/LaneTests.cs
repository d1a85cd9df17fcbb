/*
 * Checks the manager's lane lists, its pool of retired bots and the distances it derives from
 * remote settings. A lane list is sorted by distance and each bot is linked to the one ahead of
 * it, and adding, moving or starting must keep both true. Removing a bot from its lane passes it
 * to the pool, from which it can be fetched again by type.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests.Traffic;

public class LaneTests
{
    static void AssertSortedAndLinked(List<AIController> lane, bool reverse)
    {
        for (int i = 0; i + 1 < lane.Count; i++) Assert.True(lane[i].distanceTravel <= lane[i + 1].distanceTravel);
        for (int i = 0; i < lane.Count; i++)
        {
            // Oncoming bots drive towards smaller distances, so the one ahead sits at the previous
            // index. The front bot of a lane has no next bot: the last entry normally, the first
            // when reversed.
            var expected = reverse ? (i > 0 ? lane[i - 1] : null) : (i + 1 < lane.Count ? lane[i + 1] : null);
            Assert.Same(expected, lane[i].nextBot);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starting_sorts_each_lane_and_links_every_bot_to_the_one_ahead(bool reverse)
    {
        using var f = new TrafficFixture();
        int lane = reverse ? 3 : 0;
        // Added out of order on purpose; the lane must end up as 120, 200, 300, 500.
        foreach (var d in new[] { 300f, 120f, 500f, 200f }) f.Manager.AddMember(lane, f.Bot(d, lane, reverse));
        f.Host.Step(1);
        var run = f.Manager.StartGame(null);
        // The start routine is an iterator that does its work only as it is advanced, so it is run
        // to its end by hand.
        while (run.MoveNext()) { }
        AssertSortedAndLinked(f.Manager.aiControllers[lane], reverse);
        // Lanes without bots get empty lists.
        Assert.Empty(f.Manager.aiControllers[reverse ? 0 : 3]);
    }

    [Fact]
    public void Lane_changes_keep_both_lanes_sorted_and_linked()
    {
        using var f = new TrafficFixture();
        var left = new List<AIController>();
        foreach (var d in new[] { 100f, 200f, 300f }) f.Manager.AddMember(1, f.Bot(d, 1, false));
        foreach (var d in new[] { 150f, 250f }) f.Manager.AddMember(0, f.Bot(d, 0, false));
        // The middle bot, at 200. Taking it out must link 100 straight to 300, and putting it into
        // lane 0 must place it between 150 and 250.
        var mover = f.Manager.aiControllers[1][1];
        f.Manager.UpdateList(1, 0, mover);
        AssertSortedAndLinked(f.Manager.aiControllers[1], false);
        AssertSortedAndLinked(f.Manager.aiControllers[0], false);
        Assert.Equal(new[] { 150f, 200f, 250f }, f.Manager.aiControllers[0].ConvertAll(b => b.distanceTravel));
        // A lane the map does not have yet is made; a bot that is not in the old lane stays put.
        f.Manager.UpdateList(0, 6, mover);
        Assert.Same(mover, Assert.Single(f.Manager.aiControllers[6]));
        f.Manager.UpdateList(1, 0, mover);
        Assert.Single(f.Manager.aiControllers[6]);
        // There is no lane 9, so nothing is removed and nothing reaches the pool.
        f.Manager.RemoveMember(9, mover);
        Assert.Empty(f.Manager.aiPooling);
    }

    [Fact]
    public void The_pool_holds_fifty_bots_and_destroys_the_next()
    {
        using var f = new TrafficFixture();
        var bots = new List<AIController>();
        for (int i = 0; i < 51; i++)
        {
            var bot = f.Bot(100f + i * 10f, 0, false);
            f.Manager.AddMember(0, bot);
            bots.Add(bot);
        }
        foreach (var bot in bots) f.Manager.RemoveMember(0, bot);
        // The bot that found the pool full is checked after a step, once its destruction has gone
        // through.
        f.Host.Step(1);
        Assert.Equal(50, f.Manager.aiPooling.Count);
        Assert.False(bots[50].IsAlive());
        // The pool hands out the bot that entered first, and a type it doesn't hold gives null and
        // takes nothing out.
        Assert.Same(bots[0].SceneObject, f.Manager.GetFrommPool(BotType.A));
        Assert.Null(f.Manager.GetFrommPool(BotType.Turn));
        Assert.Equal(49, f.Manager.aiPooling.Count);
    }

    /// <summary>
    /// The results fit size × active length × (1 − share) / share, and (1 + share) / share for
    /// oncoming bots. With 10, 12 and 0.4 that is 120 × 1.5 = 180 and 120 × 3.5 = 420; the last row
    /// gives 50 × 1 and 50 × 3. A share of 0 would divide by zero, so values that are not positive
    /// give way to the defaults.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.4f, 12f, 180f, 420f)]
    [InlineData(0f, 0.4f, 12f, 180f, 420f)]
    [InlineData(10f, 0f, 12f, 180f, 420f)]
    [InlineData(-5f, -1f, 12f, 180f, 420f)]
    [InlineData(5f, 0.5f, 10f, 50f, 150f)]
    public void Activation_distances_from_remote_values_keep_defaults_for_values_that_break_them(float zBot, float share, float active, float trigger, float reverse)
    {
        using var f = new TrafficFixture();
        f.Data.Data.Remote.aiManagerZBotSize = zBot;
        f.Data.Data.Remote.aiManagerScaleSpeedWithPlayer = share;
        f.Data.Data.Remote.aiManagerTrapLengthActive = active;
        f.Manager.RefreshDistances();
        Assert.Equal(trigger, f.Manager.distanceTrigger, 3);
        Assert.Equal(reverse, f.Manager.distaceTriggerReverse, 3);
        f.Manager.BotUpdate(true, true);
        // The traffic speed uses the share too, so it must stay positive when the remote value is
        // unusable.
        Assert.True(float.IsFinite(f.Manager.aiSpeedDynamic) && f.Manager.aiSpeedDynamic > 0f);
    }
}
