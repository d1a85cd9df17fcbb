/*
 * Drives bots through their life on the road: they wake near the player, follow the traffic speed,
 * brake, change lane, get hit or narrowly missed, and end up in the pool. Most tests place a bot
 * through the fixture, add it to the manager's lane list, switch the race on and step the host,
 * where 50 steps make one second. The first step wakes a bot that is near enough, so tests that
 * touch one take that step before moving the player. The contact rules are also checked alone,
 * through a static method that needs no scene.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game.Tests.Traffic;

public class BotTests
{
    /// <summary>
    /// The limits are 180 units for a bot driving with the player and 420 for an oncoming one, and
    /// each is tried one unit to either side.
    /// </summary>
    [Theory]
    [InlineData(179f, false, true)]
    [InlineData(181f, false, false)]
    [InlineData(419f, true, true)]
    [InlineData(421f, true, false)]
    public void Bots_wake_inside_their_activation_distance(float ahead, bool oncoming, bool wakes)
    {
        using var f = new TrafficFixture();
        f.Level.IsRace = true;
        var bot = f.Bot(ahead, oncoming ? 2 : 1, oncoming);
        f.Manager.AddMember(bot.laneIndex, bot);
        f.Host.Step(1);
        Assert.Equal(wakes, bot.isActive);
        // Waking uses up the permission to wake, so after the step the two flags are opposites.
        Assert.Equal(!wakes, bot.canActive);
    }

    /// <summary>
    /// Exactly 20 behind still counts as near: with the player at 500, a bot at 480 stays and one
    /// at 479.99 is retired.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.01f, false)]
    public void A_bot_left_more_than_20_behind_is_pooled(float behind, bool staysActive)
    {
        using var f = new TrafficFixture();
        f.Level.IsRace = true;
        f.Input.realDistanceTravel = 500f;
        var bot = f.Bot(500f - behind, 1, false);
        f.Manager.AddMember(1, bot);
        // Set by hand, so the bot counts as already woken and only the rule for bots left behind
        // is tried.
        bot.isActive = true;
        bot.canActive = false;
        f.Host.Step(1);
        Assert.Equal(staysActive, bot.isActive);
        Assert.Equal(staysActive, bot.SceneObject.ActiveSelf);
        Assert.Equal(!staysActive, f.Manager.aiPooling.Contains(bot));
        Assert.Equal(staysActive, f.Manager.aiControllers[1].Contains(bot));
    }

    [Fact]
    public void Active_bots_follow_the_traffic_speed_and_stand_still_while_the_race_is_off()
    {
        using var f = new TrafficFixture();
        f.Level.IsRace = true;
        var bot = f.Bot(50f, 1, false);
        f.Manager.AddMember(1, bot);
        f.Host.Step(1);
        Assert.Equal(10f, f.Manager.aiSpeedDynamic, 3);
        float start = bot.distanceTravel;
        f.Host.Step(50);
        // One second at 0.4 × the 25-unit floor, times the drawn multiplier (1 until the first redraw).
        Assert.Equal(start + 10f, bot.distanceTravel, 1);
        // Route distances run 100 ahead of world Z, so a bot at distance 60 stands at Z −40.
        Assert.Equal(bot.distanceTravel - 100f, bot.Transform.Position.Z, 1);
        f.Level.IsRace = false;
        float stopped = bot.distanceTravel;
        f.Host.Step(20);
        Assert.Equal(stopped, bot.distanceTravel);
    }

    [Fact]
    public void Driving_traffic_allocates_nothing_per_step()
    {
        using var f = new TrafficFixture();
        f.Level.IsRace = true;
        var bots = new[]
        {
            f.Bot(40f, 0, false), f.Bot(90f, 1, false), f.Bot(140f, 1, false),
            f.Bot(300f, 2, true), f.Bot(360f, 3, true), f.Bot(60f, 2, false, BotType.Turn),
        };
        foreach (var bot in bots) f.Manager.AddMember(bot.laneIndex, bot);
        // Bots wake and do their first-time work in these steps, outside the measured rounds.
        f.Host.Step(60);
        long Round()
        {
            // The counter covers this thread alone, so work on other threads can't spoil the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step(70);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The least of three rounds: a round may pay once for a late recompilation, a steady one pays nothing.
        Assert.Equal(0, Math.Min(Round(), Math.Min(Round(), Round())));
        // Sleeping bots would allocate nothing either, so the zero counts only if the bots were
        // awake.
        Assert.All(bots, b => Assert.True(b.isActive));
    }

    [Fact]
    public void A_bot_closing_in_on_the_bot_ahead_is_held_for_two_seconds()
    {
        using var f = new TrafficFixture();
        f.Level.IsRace = true;
        var behind = f.Bot(60f, 1, false);
        var ahead = f.Bot(64f, 1, false);
        f.Manager.AddMember(1, behind);
        f.Manager.AddMember(1, ahead);
        Assert.Same(ahead, behind.nextBot);
        // The gap is only 4 units, which is close enough to start the hold on the first step.
        f.Host.Step(1);
        Assert.True(behind.isDeceleration);
        float held = behind.distanceTravel;
        // The hold lasts about 100 steps: after 90 the bot has not moved at all, and after 20 more
        // it has.
        f.Host.Step(90);
        Assert.Equal(held, behind.distanceTravel);
        f.Host.Step(20);
        Assert.True(behind.distanceTravel > held);
    }

    /// <summary>
    /// Lanes pair up as 0 with 1 and 2 with 3, so a turning bot stays on its own half of the road,
    /// oncoming or not.
    /// </summary>
    [Theory]
    [InlineData(2, false, 3)]
    [InlineData(3, false, 2)]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 0)]
    [InlineData(2, true, 3)]
    public void A_turning_bot_changes_lane_once_with_its_indicator_blinking(int lane, bool oncoming, int newLane)
    {
        using var f = new TrafficFixture();
        f.Level.IsRace = true;
        var bot = f.Bot(50f, lane, oncoming, BotType.Turn);
        f.Manager.AddMember(lane, bot);
        float x0 = bot.xPos;
        f.Host.Step(2);
        Assert.True(bot.isActive);
        // The lane index and both lane lists change as the turn begins, while the bot is still
        // moving sideways.
        Assert.Equal(newLane, bot.laneIndex);
        Assert.True(bot.isTurning);
        Assert.Contains(bot, f.Manager.aiControllers[newLane]);
        Assert.DoesNotContain(bot, f.Manager.aiControllers[lane]);
        Assert.Equal(newLane > lane, bot.isTurnLeft);
        bool blinked = false;
        // The 400 steps, or eight seconds, only stop a turn that doesn't end from hanging the
        // test.
        for (int i = 0; i < 400 && bot.isTurning; i++)
        {
            f.Host.Step(1);
            // The indicator goes on and off, so one sample could fall in a dark phase; seeing it
            // lit once is enough. The pattern also copes with a light that doesn't exist yet.
            blinked |= bot.temLight is { ActiveSelf: true };
        }
        Assert.False(bot.isTurning);
        Assert.True(blinked);
        Assert.False(bot.temLight!.ActiveSelf);
        // Higher lanes lie at smaller x, so going from lane 2 to 3 lowers x. The shift is 3 units,
        // although lane centres are 4 apart.
        Assert.Equal(x0 + (newLane > lane ? -3f : 3f), bot.xPos, 3);
    }

    /// <summary>
    /// The tutorial outranks the other conditions, and boosting destroys the bot even at speed 5.
    /// Otherwise the bot is destroyed only when it drives the same way, is touched past the
    /// front-part line and the player is faster than 25; 25 itself is not enough. What remains is a
    /// crash, which in Event and Dual becomes a bump.
    /// </summary>
    [Theory]
    // mode, tutorial, boosting, oncoming, contact z above the front-part line, player speed → outcome
    [InlineData(ModeOption.Mission, false, false, false, true, 25f, PlayerContact.Crash)]
    [InlineData(ModeOption.Mission, false, false, false, true, 25.01f, PlayerContact.Destroy)]
    [InlineData(ModeOption.Endless, false, false, false, false, 40f, PlayerContact.Crash)]
    [InlineData(ModeOption.Special, false, true, false, false, 5f, PlayerContact.Destroy)]
    [InlineData(ModeOption.Challenge, false, false, true, true, 40f, PlayerContact.Crash)]
    [InlineData(ModeOption.Mission, true, false, true, false, 0f, PlayerContact.DestroyTutorial)]
    [InlineData(ModeOption.Event, false, false, false, true, 25f, PlayerContact.Bump)]
    [InlineData(ModeOption.Dual, false, false, true, true, 40f, PlayerContact.Bump)]
    [InlineData(ModeOption.Dual, false, false, false, true, 30f, PlayerContact.Destroy)]
    public void Player_contact_outcomes(ModeOption mode, bool tutorial, bool boosting, bool oncoming, bool frontPart, float speed, PlayerContact expected)
    {
        const float botZ = 50f, dead = 1.6f;
        // The line lies at 50 − 1.6 = 48.4, so the two contacts fall at 48.41 and 48.0.
        float contactZ = frontPart ? botZ - dead + 0.01f : botZ - dead - 0.4f;
        Assert.Equal(expected, AIController.ClassifyPlayerContact(mode, tutorial, boosting, oncoming, contactZ, botZ, dead, speed));
    }

    /// <summary>
    /// The sign carries the bot's direction: index 7 is reported as −7 when it was oncoming.
    /// </summary>
    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, -7)]
    public void A_player_crashing_into_a_bot_dies_with_its_signed_index(bool oncoming, int expected)
    {
        using var f = new TrafficFixture(ModeOption.Mission);
        var bot = f.Bot(60f, oncoming ? 2 : 1, oncoming, index: 7);
        f.Manager.AddMember(bot.laneIndex, bot);
        f.Level.IsRace = true;
        f.Host.Step(1);
        // Placed 3.5 units short of the bot's centre, the player touches it within the next two
        // steps.
        f.Player.Transform.Position = bot.Transform.Position - new Vector3(0f, 0f, 3.5f);
        f.Host.Step(2);
        Assert.True(bot.aiTrigger);
        Assert.Equal(expected, f.Level.currentBotCrashIndex);
        Assert.False(f.Level.IsRace);
        // A crash ends the race without throwing the bot, so it keeps its bodiless state.
        Assert.False(bot.gameObjectsRigidBody!.Enabled);
        Assert.Null(bot.m_collider!.AttachedRigidbody);
    }

    [Fact]
    public void A_boosting_player_throws_the_bot_off_and_it_is_pooled_two_seconds_later()
    {
        using var f = new TrafficFixture(ModeOption.Endless);
        var bot = f.Bot(60f, 1, false);
        f.Manager.AddMember(1, bot);
        f.Level.IsRace = true;
        f.Level.isBoosting = true;
        f.Host.Step(1);
        f.Player.Transform.Position = bot.Transform.Position - new Vector3(0f, 0f, 3.5f);
        f.Host.Step(2);
        Assert.Equal(5, f.Level.Points);
        // To be thrown, the bot needs its body switched on, its collider tied to that body, and
        // the collider solid instead of a trigger.
        Assert.True(bot.gameObjectsRigidBody!.Enabled);
        Assert.Same(bot.gameObjectsRigidBody, bot.m_collider!.AttachedRigidbody);
        Assert.False(bot.m_collider.IsTrigger);
        Assert.False(bot.fakeShadow!.ActiveSelf);
        // 105 steps are 2.1 seconds, just past the two-second delay.
        f.Host.Step(105);
        Assert.False(bot.SceneObject.ActiveSelf);
        // Retiring undoes the hit, so the bot can be laid again as a trigger without a body.
        Assert.True(bot.m_collider.IsTrigger);
        Assert.False(bot.gameObjectsRigidBody.Enabled);
        Assert.Contains(bot, f.Manager.aiPooling);
        // A second touch of a hit bot counts nothing more.
        Assert.Equal(5, f.Level.Points);
    }

    [Fact]
    public void In_dual_a_touch_bumps_the_bot_and_stops_the_player()
    {
        using var f = new TrafficFixture(ModeOption.Dual);
        var bot = f.Bot(60f, 1, false);
        f.Manager.AddMember(1, bot);
        f.Level.IsRace = true;
        f.Host.Step(1);
        f.Player.Transform.Position = bot.Transform.Position - new Vector3(0f, 0f, 3.5f);
        f.Host.Step(2);
        Assert.True(f.Level.IsRace);
        var body = bot.gameObjectsRigidBody;
        Assert.NotNull(body);
        Assert.Equal(1000f, body!.Mass);
        Assert.True(body.Constraints.HasFlag(RigidbodyConstraints.FreezePositionY));
        // The bumped body is held at its height at first; 0.6 seconds later that lock is gone, and
        // the bot is pooled after a further 2.2 seconds at most.
        f.Host.Step(30);
        Assert.False(bot.gameObjectsRigidBody!.Constraints.HasFlag(RigidbodyConstraints.FreezePositionY));
        f.Host.Step(110);
        Assert.Contains(bot, f.Manager.aiPooling);
    }

    [Fact]
    public void A_near_miss_counts_once_when_the_player_passes_without_touching()
    {
        using var f = new TrafficFixture(ModeOption.Endless);
        var bot = f.Bot(60f, 1, false);
        f.Manager.AddMember(1, bot);
        f.Level.IsRace = true;
        f.Level.maxTime = 10f;
        f.Host.Step(1);
        // 2.9 units to the side is close enough to count as a near miss but leaves the colliders
        // apart. The bot moves only about 0.2 units a step, so this fixed spot stays beside it for
        // the whole test.
        var beside = bot.Transform.Position + new Vector3(-2.9f, 0f, 0f);
        f.Player.Transform.Position = beside;
        f.Host.Step(2);
        f.Player.Transform.Position = beside + new Vector3(0f, 0f, 12f);
        f.Host.Step(2);
        // The same pass is made again, and the bot must not count twice.
        f.Player.Transform.Position = beside;
        f.Host.Step(2);
        f.Player.Transform.Position = beside + new Vector3(0f, 0f, 12f);
        f.Host.Step(2);
        Assert.False(bot.aiTrigger);
        Assert.Equal(1, f.Level.Points);
        // The near miss also extends the time limit by half a second, once.
        Assert.Equal(10.5f, f.Level.maxTime);
    }
}
