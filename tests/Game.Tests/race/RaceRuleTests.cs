namespace Overtake.Game.Tests.Race;

/// <summary>The race's arithmetic: progress, the Mission road order, time limit, rival factor, super-car speed.</summary>
public class RaceRuleTests
{
    [Theory]
    [InlineData(150f, 100f, 200f, 0.5f)]
    [InlineData(50f, 100f, 200f, 0f)]      // before the start distance: held at 0
    [InlineData(260f, 100f, 200f, 1f)]     // past the finish: held at 1
    [InlineData(150f, 100f, 100f, 0f)]     // no length between start and finish
    [InlineData(150f, 300f, 100f, 0f)]     // started past the finish
    [InlineData(float.NaN, 0f, 100f, 0f)]
    public void Progress_is_clamped_and_zero_without_a_stretch(float value, float start, float end, float expected)
    {
        float p = LevelController.ProgressOf(value, start, end);
        Assert.False(float.IsNaN(p));
        Assert.Equal(expected, p, 4);
    }

    static readonly List<WaypointCustomOrder> Orders = new()
    {
        new WaypointCustomOrder { data = { 2, 1, 4, 5, 0, -1 } },
        new WaypointCustomOrder { data = { 3 } },
    };

    [Theory]
    [InlineData(ModeOption.Mission, 1, 0, 2)]     // n inside the range
    [InlineData(ModeOption.Mission, 1, 1, 1)]     // n = 1: the first template
    [InlineData(ModeOption.Mission, 1, 2, 4)]     // n = count: the last template
    [InlineData(ModeOption.Mission, 1, 3, 0)]     // n = count + 1: random
    [InlineData(ModeOption.Mission, 1, 4, 0)]     // n = 0: random
    [InlineData(ModeOption.Mission, 1, 5, 0)]     // n = -1: random
    [InlineData(ModeOption.Mission, 1, 6, 0)]     // past the level's order
    [InlineData(ModeOption.Mission, 2, 0, 3)]
    [InlineData(ModeOption.Mission, 3, 0, 0)]     // a level without an order
    [InlineData(ModeOption.Mission, 0, 0, 0)]     // no level number
    [InlineData(ModeOption.Mission, -2, 0, 0)]
    [InlineData(ModeOption.Endless, 1, 0, 0)]     // other modes lay at random
    public void Mission_order_picks_numbered_templates_and_falls_back_to_random(ModeOption mode, int level, int index, int expected) =>
        Assert.Equal(expected, LevelController.MissionOrderNumber(mode, Orders, level, index, 4));

    [Theory]
    [InlineData(0, 0, 60f)]
    [InlineData(2, 2, 60f)]     // within the allowance
    [InlineData(3, 2, 66f)]     // one beyond: +10 %
    [InlineData(5, 2, 78f)]     // three beyond: +30 %
    [InlineData(6, 2, 84f)]     // four beyond: +40 %
    [InlineData(20, 2, 84f)]    // never more than +40 %
    [InlineData(0, 3, 60f)]
    public void Mission_time_limit_grows_with_time_ups_beyond_the_allowance(int loseTimeout, int allowance, float expected) =>
        Assert.Equal(expected, LevelController.MissionTimeLimit(60f, loseTimeout, allowance), 3);

    [Theory]
    [InlineData(0, 0f, 0.7f)]
    [InlineData(3, 0f, 1.0f)]
    [InlineData(10, 0f, 1.2f)]     // a long win streak is held at the top
    [InlineData(10, 5f, 1.25f)]    // the random percentage comes on top of the clamp
    [InlineData(-5, 0f, 0.5f)]     // losses never take it below the bottom
    [InlineData(-5, 3f, 0.53f)]
    [InlineData(0, float.NaN, 0.7f)]
    public void Rival_factor_is_clamped_before_its_random_part(int streak, float random, float expected)
    {
        Assert.Equal(expected, LevelController.RivalSpeedFactor(70f, 10f, streak, random, 0.5f, 1.2f), 3);
        Assert.Equal(expected, LevelController.RivalSpeedFactor(70f, 10f, streak, random, 1.2f, 0.5f), 3);
    }

    [Theory]
    [InlineData(1860f, 66f, 6f, 33f)]
    [InlineData(1860f, 6f, 6f, 0f)]      // no time left after the margin: no speed rule
    [InlineData(1860f, 3f, 6f, 0f)]
    [InlineData(0f, 60f, 6f, 0f)]
    public void Super_car_speed_rule_never_divides_by_zero(float length, float maxTime, float extra, float expected) =>
        Assert.Equal(expected, LevelController.SuperCarMinSpeed(length, maxTime, extra), 3);

    [Fact]
    public void Mission_orders_cover_every_level_with_numbers_of_existing_pieces()
    {
        var orders = MissionRoadOrders.Create();
        Assert.Equal(MissionRoadOrders.Levels, orders.Count);
        foreach (var o in orders)
        {
            Assert.Equal(MissionRoadOrders.PiecesPerLevel, o.data.Count);
            Assert.All(o.data, n => Assert.InRange(n, 1, MissionRoadOrders.PieceCount));
        }
        Assert.All(orders[0].data, n => Assert.InRange(n, 1, 2));
    }
}
