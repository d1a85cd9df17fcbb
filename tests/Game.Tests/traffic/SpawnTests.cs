/*
 * Checks how level tables become bots and pickups on the road, and how endless races go on laying
 * segments. Most tests edit the game data in the fixture's callback, since it has to be in place
 * before populating reads it, and then inspect the lane lists, the pickups and the spawner's
 * counters. Modes that lay segments start with three of them and a stock of hidden spare bots.
 * Each later segment draws on those spares or on the pool, and moves the path trigger onward.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game.Tests.Traffic;

public class SpawnTests
{
    /// <summary>
    /// The text is read from its end: lane 0 takes the fifth character and lane 3 the second, while
    /// the first belongs to no lane. In "ab1c2", lane 0 gets 2 (B), lane 1 gets c (random), lane 2
    /// gets 1 (A) and lane 3 gets b (random). Text that is too short, unknown digits and null all
    /// give random.
    /// </summary>
    [Theory]
    [InlineData("0", BotType.Random, BotType.Random, BotType.Random, BotType.Random)]
    [InlineData("01234", BotType.Turn, BotType.C, BotType.B, BotType.A)]
    [InlineData("12", BotType.Random, BotType.Random, BotType.Random, BotType.Random)]
    [InlineData("ab1c2", BotType.B, BotType.Random, BotType.A, BotType.Random)]
    [InlineData("09999", BotType.Random, BotType.Random, BotType.Random, BotType.Random)]
    [InlineData(null, BotType.Random, BotType.Random, BotType.Random, BotType.Random)]
    public void Trap_type_text_gives_each_lane_its_type_and_falls_back_to_random(string? laneTypes, BotType lane0, BotType lane1, BotType lane2, BotType lane3)
    {
        Assert.Equal(new[] { lane0, lane1, lane2, lane3 }, Enumerable.Range(0, 4).Select(l => AISpawn.BotTypeOfLane(laneTypes, l)).ToArray());
    }

    /// <summary>
    /// Each crash beyond the allowance adds 0.1, held between 0 and 0.4: 5 − 2 gives 0.3, 10 − 2
    /// would give 0.8 but is capped, and 1 − 2 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0f)]
    [InlineData(5, 2, 0.3f)]
    [InlineData(10, 2, 0.4f)]
    public void Repeated_mission_crashes_space_the_bots_out(int loseCrash, int crashCount, float expected)
    {
        Assert.Equal(expected, AISpawn.ExtraDistanceFor(loseCrash, crashCount), 5);
    }

    /// <summary>
    /// Builds a level of difficulty 0 from (pattern index, row, lane types) entries and keeps the
    /// trap count in step with the list.
    /// </summary>
    static LevelData Table(int length, params (int index, int row, string laneTypes)[] traps)
    {
        var level = new LevelData { length = length, difficulty = 0 };
        foreach (var (index, row, laneTypes) in traps) level.trapDetail.Add(new TrapDetail { trapIndex = index, trapPostion = row, trapSpec = laneTypes });
        level.trapCount = level.trapDetail.Count;
        return level;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Placement_puts_rows_on_the_road_the_upper_lanes_oncoming_on_a_two_way_road(bool oneWay)
    {
        // Grid row 4 fills lanes 3 and 2, row 5 lanes 1 and 0, row 0 lane 3 (lanes count from the right); the rows come unsorted.
        using var f = new TrafficFixture(ModeOption.Mission, oneWay, d =>
        {
            d.levelDatas.lstMission = [Table(100, (5, 40, "0"), (4, 8, "0"), (0, 20, "04000"))];
            d._player.levelMission = 1;
            // No lost crashes, so no extra spacing shifts the distances expected below.
            d.levelResultDatas.missionResult.loseCrash = 0;
        });
        f.Populate();
        var bots = f.Bots();
        // Two bots from pattern 4, two from pattern 5 and one from pattern 0.
        Assert.Equal(5, bots.Count);
        foreach (var bot in bots)
        {
            Assert.Equal(!oneWay && bot.laneIndex >= 2, bot.isReverse);
            // Lane centres come out at 6, 2, −2 and −6 for lanes 0 to 3.
            Assert.Equal(8f - 4f * (2 * bot.laneIndex + 1) / 2f, bot.xPos);
            Assert.False(bot.isActive);
            Assert.Equal(bot.isReverse ? -1f : 1f, bot.Transform.Forward.Z, 3);
        }
        // Row 40 in the player's direction, past the 30-row ramp: (40 − 12) × 10 + 100.
        var first = f.Manager.aiControllers[0][0];
        Assert.Equal(380f, first.distanceTravel, 3);
        // World Z is the route distance less 100.
        Assert.Equal(280f, first.Transform.Position.Z, 3);
        Assert.Equal(6f, first.Transform.Position.X, 3);
        // Row 8 in lane 3: (8 + 0.4 × 8) × 10 + 100 oncoming, (8 − 0.4 × 8) × 10 + 100 with the player.
        Assert.Equal(oneWay ? 148f : 212f, f.Manager.aiControllers[3][0].distanceTravel, 3);
        // The turning bot listed in lane 3 starts in lane 2 and will turn back.
        var turner = bots.Single(b => b.botType == BotType.Turn);
        Assert.Equal(2, turner.laneIndex);
        // Row 20 is still inside the ramp, so the shift is 0.4 × 20 = 8 rows: (20 + 8) × 10 + 100
        // = 380 oncoming, (20 − 8) × 10 + 100 = 220 with the player.
        Assert.Equal(oneWay ? 220f : 380f, turner.distanceTravel, 3);
        foreach (var lane in f.Manager.aiControllers.Values)
            for (int i = 0; i + 1 < lane.Count; i++) Assert.True(lane[i].distanceTravel <= lane[i + 1].distanceTravel);
    }

    [Fact]
    public void Bad_rows_and_pickups_are_skipped_and_the_race_still_places_the_rest()
    {
        using var f = new TrafficFixture(ModeOption.Special, false, d =>
        {
            // Pattern indexes 99 and −1 don't exist, so only the last entry gives a bot.
            var level = Table(100, (99, 10, "0"), (-1, 12, "0"), (0, 14, "0"));
            // Item types 0 and 9 are skipped, which leaves the diamond of type 2.
            level.ItemDetail = [new ItemDetail { itemType = 0, itemPostion = 5, itemLane = 1 }, new ItemDetail { itemType = 9, itemPostion = 6, itemLane = 1 },
                new ItemDetail { itemType = 2, itemPostion = 7, itemLane = 2 }];
            d.levelDatas.lstSpecial = [level];
            d._player.levelMission = 5;
        });
        f.Populate();
        Assert.Single(f.Bots());
        var items = f.Items.SceneObject.GetComponentsInChildren<ItemTrigger>();
        Assert.Equal(ItemType.DIAMOND, Assert.Single(items).type);
    }

    [Fact]
    public void A_mission_level_number_below_one_uses_the_default_allowance()
    {
        using var f = new TrafficFixture(ModeOption.Mission, false, d =>
        {
            d._player.levelMission = 0;
            d.levelCustomConfigDefault = new LevelCustomConfig { crashCount = 1 };
            d.levelResultDatas.missionResult.loseCrash = 3;
        });
        f.Populate();
        // Three lost crashes against the default allowance of one: (3 − 1) × 0.1 = 0.2.
        Assert.Equal(0.2f, f.Spawn.extraDistance, 5);
        Assert.NotEmpty(f.Bots());
    }

    [Fact]
    public void Without_bot_templates_the_road_stays_empty_and_the_race_goes_on()
    {
        using var f = new TrafficFixture(ModeOption.Endless, false, d =>
        {
            d.aIDatas.listAI.Clear();
            d._aiTypeList.Clear();
        });
        f.Populate();
        Assert.Empty(f.Bots());
        // The segment counter moves on even when a segment has no bots to lay, so the race can't
        // stall.
        Assert.Equal(3, f.Spawn.currentEndlessDiff);
        f.Spawn.SpawnNextPathEndLess();
        Assert.Equal(4, f.Spawn.currentEndlessDiff);
    }

    [Fact]
    public void An_endless_difficulty_without_tables_lays_the_nearest_easier_one()
    {
        // Both tables have difficulty 0 and a single bot, so whichever is picked, the three
        // segments lay three bots in all.
        using var f = new TrafficFixture(ModeOption.Endless, false, d =>
            d.levelDatas.lstEndless = [Table(40, (0, 5, "0")), Table(50, (1, 5, "0"))]);
        f.Spawn.currentEndlessDiffList = [0, 3, 7];
        f.Populate();
        Assert.Equal(3, f.Spawn.currentEndlessDiff);
        // The requested difficulty is kept as it is, although the tables came from difficulty 0.
        Assert.Equal(7, f.Spawn.temLevelEndlessDiffIndex);
        Assert.Equal(3, f.Bots().Count);
    }

    [Fact]
    public void Endless_lays_three_segments_and_one_more_per_path_trigger_past_the_last_difficulty()
    {
        using var f = new TrafficFixture(ModeOption.Endless);
        f.Populate();
        var s = f.Spawn;
        Assert.Equal(3, s.currentEndlessDiff);
        Assert.NotNull(s.triggerSpawn);
        Assert.True(s.pathTriggerDistance > 0f);
        Assert.Equal(f.Manager.zBotSize * s.pathTriggerDistance - 100f, s.triggerSpawn!.Transform.Position.Z, 2);
        // Difficulties count from 0, so the highest one plus 1 is their number.
        int difficulties = f.Data.Data.levelDatas.lstEndless.Max(t => t.difficulty) + 1;
        Assert.Equal(difficulties, s.endlessLevelDiffCount);
        // Goes three calls beyond the length of the difficulty list, to show that laying continues
        // after it is used up.
        int steps = s.currentEndlessDiffList.Count + 3;
        for (int i = 0; i < steps; i++)
        {
            int before = s.currentSpawnPos;
            s.SpawnNextPathEndLess();
            // Each segment must start further on than the last, or bots would pile up on the same
            // stretch.
            Assert.True(s.currentSpawnPos > before);
        }
        Assert.Equal(difficulties - 1, s.temLevelEndlessDiffIndex);
        // The count already stood at 1 after populating, because the trigger had been placed once.
        Assert.Equal(steps + 1, s.pathTriggerCount);
        // The trigger moves on by the same stretch each time and is armed again for the next
        // crossing.
        Assert.Equal(f.Manager.zBotSize * s.pathTriggerDistance * s.pathTriggerCount - 100f, s.triggerSpawn.Transform.Position.Z, 1);
        Assert.True(s.triggerSpawn.isActive);
    }

    [Fact]
    public void The_player_crossing_the_path_trigger_lays_one_segment_whatever_its_colliders()
    {
        using var f = new TrafficFixture(ModeOption.Endless);
        // A second collider under the player means two contacts with the trigger, which must still
        // lay only one segment.
        var second = new SceneObject("Collider 2", f.Player.Transform).AddComponent<BoxCollider>();
        second.Size = new Vector3(1.6f, 0.6f, 2f);
        f.Populate();
        f.Level.IsRace = true;
        int count = f.Spawn.pathTriggerCount;
        f.Player.Transform.Position = f.Spawn.triggerSpawn!.Transform.Position;
        f.Host.Step(2);
        Assert.Equal(count + 1, f.Spawn.pathTriggerCount);
    }

    /// <summary>
    /// One value below and one above the usable range; neither may leave the race without segments.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_challenge_part_count_outside_its_list_still_lays_segments(int totalPart)
    {
        using var f = new TrafficFixture(ModeOption.Challenge, false, d =>
        {
            d._player.levelChallenge = 1;
            d.levelDatas.lstChallenge[0].totalPart = totalPart;
        });
        f.Populate();
        Assert.Equal(3, f.Spawn.currentEndlessDiff);
        Assert.NotEmpty(f.Bots());
    }

    [Theory]
    [InlineData(ModeOption.Endless, true)]
    [InlineData(ModeOption.Mission, false)]
    public void Segment_modes_build_hidden_spares_at_set_up_that_later_segments_take(ModeOption mode, bool spares)
    {
        using var f = new TrafficFixture(mode);
        f.Populate();
        if (!spares)
        {
            Assert.Equal(0, f.Spawn.SpareCount);
            return;
        }
        // Every template the tables may pick has its own stock.
        Assert.All(f.Spawn.aiPrefabs, row => Assert.True(f.Spawn.SpareCountOf(row) > 0, row.name));
        // Any bot under the manager that isn't in a lane has to be a hidden spare, so the two
        // groups are told apart by this set.
        var placed = new HashSet<AIController>(f.Bots());
        int hidden = 0;
        for (int i = 0; i < f.Manager.Transform.ChildCount; i++)
        {
            var bot = f.Manager.Transform.GetChild(i).SceneObject.GetComponent<AIController>()!;
            if (placed.Contains(bot)) continue;
            Assert.False(bot.SceneObject.ActiveSelf);
            hidden++;
        }
        Assert.Equal(f.Spawn.SpareCount, hidden);

        int children = f.Manager.Transform.ChildCount, before = f.Bots().Count, stock = f.Spawn.SpareCount;
        f.Spawn.SpawnNextPathEndLess();
        int laid = f.Bots().Count - before;
        Assert.True(laid > 0);
        // The pool is still empty here, so every bot laid comes out of the spares, one for one.
        Assert.Equal(stock - laid, f.Spawn.SpareCount);
        Assert.Equal(0, f.Spawn.BotsBuiltInRace);
        // Every bot of the new segment came from the spares: nothing was built during the race.
        Assert.Equal(children, f.Manager.Transform.ChildCount);
        Assert.All(f.Bots(), b => Assert.True(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Segment_modes_reuse_pooled_bots()
    {
        using var f = new TrafficFixture(ModeOption.Endless);
        f.Populate();
        var pooled = f.Bot(10f, 0, false, BotType.Random);
        f.Manager.AddMember(0, pooled);
        f.Manager.RemoveMember(0, pooled);
        // Hidden by hand, because no step runs between retiring the bot and laying it again.
        pooled.SceneObject.SetActive(false);
        f.Spawn.CreatCar(0, 200f, BotType.Random);
        Assert.True(pooled.SceneObject.ActiveSelf);
        Assert.Empty(f.Manager.aiPooling);
        // 2000 − 120 + 100 = 1980: row 200 is past the ramp, so the shift is the full 12 rows. A
        // reused bot must get its new distance and not keep the old 10.
        Assert.Equal(200f * 10f - 12f * 10f + 100f, pooled.distanceTravel, 2);
    }

    [Theory]
    [InlineData(ItemType.GOLD)]
    [InlineData(ItemType.DIAMOND)]
    [InlineData(ItemType.NITRO)]
    public void A_pickup_of_each_type_is_collected_once_and_pooled(ItemType type)
    {
        using var f = new TrafficFixture(ModeOption.Endless);
        f.Populate();
        f.Level.IsRace = true;
        f.Spawn.CreatItem(1, 2000f, type);
        // Row 2000 lies at 2000 × 10 + 100 = 20100, which singles this pickup out from those the
        // segments laid. Pickups get no ramp shift, unlike bots.
        var item = f.Items.SceneObject.GetComponentsInChildren<ItemTrigger>().Single(i => i.isActive && i.curvedPos == 20100f);
        Assert.Equal(type, item.type);
        // Pickup lane 1 lies where bot lane 0 does, at x 6.
        Assert.Equal(6f, item.Transform.Position.X, 3);
        f.Player.Transform.Position = item.Transform.Position;
        f.Host.Step(2);
        Assert.False(item.isActive);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Contains(item, f.Items.itemPool);
        // Nitro adds to neither count.
        Assert.Equal(type == ItemType.GOLD ? 1 : 0, f.Level.GoldCollected);
        Assert.Equal(type == ItemType.DIAMOND ? 1 : 0, f.Level.DiamondCollected);
        Assert.Same(item, f.Items.GetItemFromPool(type));
    }

    [Fact]
    public void A_gold_pickup_is_a_pair_of_coins_half_a_row_apart()
    {
        using var f = new TrafficFixture(ModeOption.Special, false, d =>
        {
            var level = Table(100);
            level.ItemDetail = [new ItemDetail { itemType = 1, itemPostion = 12, itemLane = 2 }];
            d.levelDatas.lstSpecial = [level];
            d._player.levelMission = 5;
        });
        f.Populate();
        var coins = f.Items.SceneObject.GetComponentsInChildren<ItemTrigger>();
        // Row 12 lies at 12 × 10 + 100 = 220, and the coins sit 5 units before and after it.
        Assert.Equal(new[] { 215f, 225f }, coins.Select(c => c.curvedPos).OrderBy(v => v).ToArray());
    }

    [Fact]
    public void Passed_pickups_and_pickups_the_rival_takes_give_nothing()
    {
        using var f = new TrafficFixture(ModeOption.Endless);
        f.Populate();
        f.Level.IsRace = true;
        f.Spawn.CreatItem(2, 3000f, ItemType.DIAMOND);
        f.Spawn.CreatItem(3, 3200f, ItemType.GOLD);
        // Keeps only the two pickups made here, the diamond at 30100 and the gold at 32100, in
        // that order.
        var items = f.Items.SceneObject.GetComponentsInChildren<ItemTrigger>().Where(i => i.isActive && i.curvedPos >= 30000f).OrderBy(i => i.curvedPos).ToArray();
        // 10.5 units behind the race distance: passed.
        f.Level.Distance = items[0].curvedPos + 10.5f;
        f.Host.Step(1);
        Assert.False(items[0].isActive);
        Assert.Contains(items[0], f.Items.itemPool);
        var rival = new SceneObject("Rival") { Tag = TrafficContacts.RivalTag };
        // The pickup reacts only through a physics contact, so the rival gets a kinematic body and
        // a collider of its own.
        rival.AddComponent<Rigidbody>().IsKinematic = true;
        rival.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        rival.Transform.Position = items[1].Transform.Position;
        f.Host.Step(2);
        Assert.False(items[1].isActive);
        // Both pickups are gone, yet the player is credited with neither.
        Assert.Equal(0, f.Level.GoldCollected + f.Level.DiamondCollected);
    }
}
