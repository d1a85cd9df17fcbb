using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game.Tests.Traffic;

/// <summary>The race's bots come from the pool and the spares, and their bodies from the ones they keep.</summary>
public class PoolTests
{
    // The player rides the road at race speed between the two right-hand lanes, boosting, so a bot it
    // touches is thrown off.
    static void Drive(TrafficFixture f, ref float distance, int steps, float speed = 38f)
    {
        for (int i = 0; i < steps; i++)
        {
            distance += speed * 0.02f;
            f.Input.realDistanceTravel = distance;
            f.Level.Distance = distance;
            f.Player.Transform.Position = f.Road.GetRoutePoint(distance).Position + new Vector3(4f, 0f, 0f);
            f.Host.Step(1);
        }
    }

    static TrafficFixture Race()
    {
        var f = new TrafficFixture(ModeOption.Endless);
        f.Populate();
        f.Level.IsRace = true;
        f.Level.isBoosting = true;
        return f;
    }

    [Fact]
    public void A_long_endless_race_lays_every_bot_and_pickup_from_the_pool_and_the_spares()
    {
        using var f = Race();
        int bots = f.Manager.Transform.ChildCount, pickups = f.Items.Transform.ChildCount;
        float distance = 0f;
        Drive(f, ref distance, 150 * 50);
        Assert.True(f.Spawn.currentEndlessDiff > 12, "the race laid many segments");
        Assert.True(f.Level.Points > 0, "and threw bots off");
        Assert.Equal(0, f.Spawn.BotsBuiltInRace);
        Assert.True(f.Level.GoldCollected + f.Level.DiamondCollected > 0, "and collected pickups");
        Assert.Equal(bots, f.Manager.Transform.ChildCount);
        Assert.Equal(pickups, f.Items.Transform.ChildCount);
    }

    [Fact]
    public void A_retired_bot_the_full_pool_has_no_room_for_goes_back_to_the_spares()
    {
        using var f = Race();
        // A full pool of bots from outside the race's stock: those the full pool cannot take are destroyed.
        var outsiders = new List<AIController>();
        for (int i = 0; i <= f.Manager.maxPoolCount; i++)
        {
            var bot = f.Bot(5000f + i * 10f, 0, false);
            f.Manager.AddMember(0, bot);
            outsiders.Add(bot);
        }
        foreach (var bot in outsiders) f.Manager.RemoveMember(0, bot);
        int spares = f.Spawn.SpareCount;
        var placed = f.Bots()[0];
        f.Manager.RemoveMember(placed.laneIndex, placed);
        f.Host.Step(1);
        Assert.Equal(f.Manager.maxPoolCount, f.Manager.aiPooling.Count);
        Assert.False(outsiders[^1].IsAlive());
        // One of the race's own goes back to its template's spares, hidden, for a later segment.
        Assert.True(placed.IsAlive());
        Assert.False(placed.SceneObject.ActiveSelf);
        Assert.Equal(spares + 1, f.Spawn.SpareCount);
    }

    [Fact]
    public void A_bot_hit_after_warm_up_allocates_nothing()
    {
        using var f = Race();
        float distance = 0f;
        Drive(f, ref distance, 200);
        // Each round puts a waiting bot of its own under the player and steps until it is thrown off
        // and back in the pool; each bot's first hit is what is measured.
        var waiting = f.Bots().Where(b => b.distanceTravel > distance + 300f && !b.isReverse).OrderBy(b => b.distanceTravel).Take(4).ToList();
        Assert.Equal(4, waiting.Count);
        long Round(AIController bot)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var at = bot.Transform.Position - new Vector3(0f, 0f, 3f);
            for (int i = 0; i < 4; i++)
            {
                f.Player.Transform.Position = at;
                f.Host.Step(1);
            }
            Assert.True(bot.gameObjectsRigidBody!.Enabled, "the bot was hit");
            f.Player.Transform.Position = at + new Vector3(0f, 50f, 0f);
            f.Host.Step(130);
            Assert.False(bot.gameObjectsRigidBody.Enabled);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Round(waiting[0]);
        long allocated = Math.Min(Round(waiting[1]), Math.Min(Round(waiting[2]), Round(waiting[3])));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_far_bot_shown_for_the_first_time_builds_nothing()
    {
        // Long shadows and headlights: what a far bot first shows when it wakes.
        using var f = new TrafficFixture(ModeOption.Endless);
        f.Road.shadowLong = true;
        f.Road.lightOn = true;
        f.Populate();
        f.Level.IsRace = true;
        f.Host.Step(5);
        var far = f.Bots().Where(b => b.botIndex > 20 && !b.isActive && !b.isReverse).OrderBy(b => b.distanceTravel).Take(10).ToList();
        Assert.Equal(10, far.Count);
        Assert.All(far, b => Assert.False(b.model!.ActiveSelf));
        // Each round wakes three bots of their own, so one bot that happens to build nothing hides nothing.
        long Wake(int first, int count)
        {
            long allocated = 0;
            for (int i = first; i < first + count; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Input.realDistanceTravel = far[i].distanceTravel - 50f;
                f.Host.Step(2);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(far[i].isActive && far[i].model!.ActiveSelf && far[i].fakeShadowLong!.ActiveInHierarchy);
            }
            return allocated;
        }
        Wake(0, 1);
        Assert.Equal(0, Math.Min(Wake(1, 3), Math.Min(Wake(4, 3), Wake(7, 3))));
    }

    [Fact]
    public void A_bot_hit_retired_and_laid_again_drives_as_a_bodiless_trigger()
    {
        using var f = new TrafficFixture(ModeOption.Endless);
        f.Populate();
        f.Level.IsRace = true;
        f.Level.isBoosting = true;
        var bot = f.Bot(60f, 1, false);
        f.Manager.AddMember(1, bot);
        f.Host.Step(1);
        f.Player.Transform.Position = bot.Transform.Position - new Vector3(0f, 0f, 3.5f);
        f.Host.Step(3);
        var body = bot.gameObjectsRigidBody!;
        Assert.True(body.Enabled);
        f.Player.Transform.Position = new Vector3(0f, 0f, -500f);
        f.Host.Step(110);
        Assert.Contains(bot, f.Manager.aiPooling);
        f.Level.isBoosting = false;

        // Laid again in the same lane, just behind a bot it catches up with.
        bot.botType = BotType.A;
        f.Spawn.CreatCar(1, 200f, BotType.A);
        Assert.True(bot.SceneObject.ActiveSelf);
        Assert.Same(body, bot.gameObjectsRigidBody);
        var ahead = f.Bot(bot.distanceTravel + 2f, 1, false);
        ahead.canActive = false;
        var hooks = bot.SceneObject.AddComponent<ContactCount>();
        f.Input.realDistanceTravel = bot.distanceTravel - 100f;
        f.Host.Step(30);
        Assert.True(bot.isActive);
        Assert.False(body.Enabled);
        Assert.Null(bot.m_collider!.AttachedRigidbody);
        Assert.True(bot.m_collider.IsTrigger);
        Assert.True(Physics.Raycast(bot.Transform.Position + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, ~0, TriggerQuery.Collide));
        Assert.Null(hit.Rigidbody);
        // Overlapping the bot ahead it reports nothing: two bodiless triggers never meet.
        bot.Transform.Position = ahead.Transform.Position;
        f.Host.Step(3);
        Assert.Equal(0, hooks.Contacts);
    }

    sealed class ContactCount : Behaviour
    {
        public int Contacts;

        /// <summary>On a contact in the physics step.</summary>
        protected override void OnCollisionEnter(Collision collision) => Contacts++;

        /// <summary>On a trigger contact in the physics step.</summary>
        protected override void OnTriggerEnter(Collider other) => Contacts++;
    }
}
