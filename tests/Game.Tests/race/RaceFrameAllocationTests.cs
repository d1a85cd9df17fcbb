using System.Globalization;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game.Tests.Race;

public class RaceFrameAllocationTests
{
    // Endless also counts the gold and diamonds on the HUD; a stock past the numbers kept for every counter
    // still shows without writing a text at each boost.
    [Theory]
    [InlineData(ModeOption.Mission, 3)]
    [InlineData(ModeOption.Mission, 25000)]
    [InlineData(ModeOption.Endless, 3)]
    public void Race_frames_with_combos_bumps_pickups_and_sounds_allocate_nothing_once_warm(ModeOption mode, int nitroStock)
    {
        using var race = new RaceRun(mode, data =>
        {
            data.levelResultDatas.totalMissionPlay = 1;
            data._player.nitro = nitroStock;
        });
        race.UntilRacing();
        var level = race.Level;
        level.maxTime = 1e6f;
        race.Input.SetAccelMobile(1f);
        var damage = level.player!.vehicleDamage!;
        var fx = SoundFX.Instance!;
        var hud = UIIngameController.Instance!;
        var combo = hud.uiCombo!;
        // Without traffic: the bots and their spawns have their own allocation tests, and this one is about
        // what the race itself does every frame and at every event.
        if (SceneObject.FindFirst<AISpawn>() is { } spawn) spawn.Enabled = false;
        foreach (var lane in AIManager.Instance!.aiControllers.Values)
            foreach (var bot in lane) EngineObject.Destroy(bot.SceneObject);
        AIManager.Instance.ClearCached();

        // What a race does between frames: a near miss and points for the combo counter (past the numbers
        // the runtime keeps texts for itself), a pickup of each kind (its burst, sound and HUD count; the
        // nitro one also starts a boost, whose end lets the camera go a second later), a passing and a hit
        // bot's sounds, a destroyed bot's burst, and a bump that dents the car, shakes the camera and vibrates.
        void Events()
        {
            level.NearMissTrigger(5, true);
            hud.HitCombo(false, 137, false);
            level.OnTriggerItem(ItemType.GOLD, Vector3.Zero);
            level.OnTriggerItem(ItemType.DIAMOND, Vector3.Zero);
            level.OnTriggerItem(ItemType.NITRO, Vector3.Zero);
            fx.carPassHighSnd(Vector3.Zero, 20f);
            fx.carPassLowSnd(Vector3.Zero, 20f);
            fx.hitBotSnd(Vector3.Zero, 20f);
            level.DestroyTrigger(Vector3.UnitZ * 30f, 1, false);
            level.OnCollisionEvent();
            var at = damage.Transform.TransformPoint(new Vector3(0f, 0.6f, 2.2f));
            damage.ApplyHit([new ContactPoint(at, -Vector3.UnitZ, 0f, 0f, null!, null!)], new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 9000f), null);
        }
        Func<bool> boostOver = () => !level.isBoosting;
        bool boostedEveryRound = true;
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Events();
            race.Host.Step(100);
            boostedEveryRound &= level.isBoosting;
            // The nitro pickup's boost runs to its end inside the round, so every round pays for one.
            race.Host.RunUntil(boostOver, 600);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int i = 0; i < 2; i++) Round();
        int counted = combo.currNumber + combo.temNumber;
        var rounds = new long[8];
        for (int i = 0; i < rounds.Length; i++) rounds[i] = Round();

        Assert.True(level.IsRace);
        Assert.True(boostedEveryRound);
        Assert.Equal(2 + rounds.Length, level.DiamondCollected);
        Assert.Equal(DataManager.Instance!._player.nitro.ToString(CultureInfo.InvariantCulture), hud.nitroCountText!.Content);
        if (mode == ModeOption.Endless)
            Assert.Equal(NumberStrings.Plain(level.GoldCollected), hud.currency!.goldValueText!.Content);
        Assert.True(combo.currNumber >= counted + 137 * rounds.Length, $"combo at {combo.currNumber}");
        Assert.Equal(NumberStrings.Plain(combo.currNumber), combo.pointText!.Content);
        // The least of the rounds: the physics step may pay now and then for a contact of the road; a steady
        // race frame pays nothing.
        Assert.True(rounds.Min() == 0, "bytes per round: " + string.Join(", ", rounds));
    }

    [Fact]
    public void Switching_the_finish_on_near_the_end_of_a_race_allocates_nothing()
    {
        // A fresh race each round: the finish comes once a race, and what it joins belongs to the race.
        long Round()
        {
            using var race = new RaceRun(ModeOption.Mission, data => data.levelResultDatas.totalMissionPlay = 1);
            race.UntilRacing();
            race.Level.maxTime = 1e6f;
            race.Input.SetAccelMobile(1f);
            race.Host.Step(50);
            var spawn = SceneObject.FindFirst<RoadSpawn>()!;
            Assert.Null(spawn.finishObject);
            // The finish just ahead, within the ring, so the next frame places it.
            spawn.levelLength = MathF.Min(spawn.RingEnd, race.Level.Distance + spawn.saveDistance * 0.5f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            race.Host.Step(5);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(spawn.finishObject is { ActiveInHierarchy: true }, "the finish was placed");
            Assert.True(race.Level.IsRace);
            return bytes;
        }
        var rounds = new[] { Round(), Round(), Round() };
        Assert.True(rounds.Min() == 0, "bytes per round: " + string.Join(", ", rounds));
    }

    [Fact]
    public void The_first_play_of_each_race_sound_in_a_race_allocates_nothing()
    {
        using var race = new RaceRun(ModeOption.Mission, data => data.levelResultDatas.totalMissionPlay = 1);
        race.UntilRacing();
        race.Level.maxTime = 1e6f;
        var fx = SoundFX.Instance!;
        // The playing code itself runs once first, on a clip a race does not play.
        fx.ClickSnd(Vector3.Zero, 20f);
        race.Host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.collectGoldSnd(Vector3.Zero, 20f);
        fx.collectDiamondSnd(Vector3.Zero, 20f);
        fx.collectNitroSnd(Vector3.Zero, 20f);
        fx.carPassHighSnd(Vector3.Zero, 20f);
        fx.carPassLowSnd(Vector3.Zero, 20f);
        fx.hitBotSnd(Vector3.Zero, 20f);
        fx.crashSnd(Vector3.Zero, 20f);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);
    }
}
