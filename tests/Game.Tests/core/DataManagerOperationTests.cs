/*
 * Exercises the data manager's operations on a player whose state the tests set directly through
 * _player and the loaded tables. A test creates a DataHost, which by default also loads the data;
 * two pass load: false to look at the manager before loading and then load it themselves. Each
 * host gets its own manager, but CurrentModeSource is static and must be put back by the test that
 * sets it. Results are read from the player, the tables, the events or the save file.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests;

/// <summary>Currency, experience, levels per mode, event ladder, tutorial flags, AI picks and the current car.</summary>
public class DataManagerOperationTests
{
    /// <summary>
    /// Halves go to the even tenth: 0.25 becomes 0.2 and 0.35 becomes 0.4. In the third case 9.5 +
    /// 25 = 34.5 pays the 10 for level 1 and keeps 24.5, with a single level gained. In the fourth,
    /// 2 + 1 = 3 meets the condition exactly, which is enough to level up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.2f, 1)]
    [InlineData(0f, 0.35f, 0.4f, 1)]
    [InlineData(9.5f, 25f, 24.5f, 2)]
    [InlineData(2f, 1f, 0f, 2)]
    [InlineData(1f, 0.5f, 1.5f, 1)]
    public void ClaimEXP_rounds_to_a_tenth_and_gains_at_most_one_level(float start, float add, float expected, int level)
    {
        using var h = new DataHost();
        var d = h.Data;
        // Level 1 of the authored table needs 2 experience: use a 10-point table row for the larger case.
        d.playerExpData.playerLevelConditions[0].condition = start >= 9f ? 10f : 3f;
        d._player.playerLevel = 1;
        d._player.currentExp = start;
        d.ClaimEXP(add);
        Assert.Equal(expected, d._player.currentExp, 4);
        Assert.Equal(level, d._player.playerLevel);
    }

    [Fact]
    public void TargetExp_follows_the_table_then_grows_by_one_per_level_and_survives_an_empty_table()
    {
        using var h = new DataHost(load: false);
        var d = h.Data;
        // Before the load there is no authored table to read, and the target is 10.
        Assert.Equal(10f, d.TargetExp);
        h.Load();
        var rows = d.playerExpData.playerLevelConditions;
        // Rows are found by level minus one, so level 3 reads index 2. Four levels past the last
        // row, the target is that row's condition plus 4.
        d._player.playerLevel = 3;
        Assert.Equal(rows[2].condition, d.TargetExp);
        d._player.playerLevel = rows.Count + 4;
        Assert.Equal(rows[^1].condition + 4, d.TargetExp);
        rows.Clear();
        // With no rows the target is the level itself, and claiming 1 of the 5 needed must neither
        // throw nor raise the level.
        d._player.playerLevel = 5;
        Assert.Equal(5f, d.TargetExp);
        d.ClaimEXP(1f);
        Assert.Equal(5, d._player.playerLevel);
    }

    /// <summary>
    /// The index is the level minus one, minus the special levels reached so far: level 6 gives 6 -
    /// 1 - 1 = 4, and special level 5 shares row 3 with level 4. Level 126 runs past 100 rows and
    /// lands on row 11, not row 0, while the two short tables and levels below 1 give row 0.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 0)]
    [InlineData(4, 100, 3)]
    [InlineData(5, 100, 3)]
    [InlineData(6, 100, 4)]
    [InlineData(126, 100, 11)]
    [InlineData(0, 100, 0)]
    [InlineData(-7, 100, 0)]
    [InlineData(9, 3, 0)]
    [InlineData(30, 1, 0)]
    public void The_mission_row_skips_special_levels_and_wraps_past_the_end(int level, int rows, int expected) =>
        Assert.Equal(expected, DataManager.MissionRowIndex(level, rows));

    [Fact]
    public void The_current_level_follows_the_mode_and_never_indexes_outside_a_list()
    {
        using var h = new DataHost();
        var d = h.Data;
        var mode = ModeOption.Mission;
        // The delegate captures the local variable, so assigning mode below switches the manager's
        // mode without setting the source again.
        DataManager.CurrentModeSource = () => mode;
        try
        {
            // Endless and Special both use the mission level. For level 10 that is mission row 10
            // - 1 - 2 = 7 and special row 10 / 5 - 1 = 1. Challenge level 31 comes back to the
            // first row.
            d._player.levelMission = 10;
            d._player.levelChallenge = 31;
            d._player.levelEvent = 2;
            d._player.levelDual = 0;
            mode = ModeOption.Endless;
            Assert.Equal(10, d.LevelID);
            Assert.Same(d.levelDatas.lstMission[7], d.CurrentLevel);
            mode = ModeOption.Special;
            Assert.Equal(10, d.LevelID);
            Assert.Same(d.levelDatas.lstSpecial[1], d.CurrentLevel);
            mode = ModeOption.Challenge;
            Assert.Equal(31, d.LevelID);
            Assert.Same(d.levelDatas.lstChallenge[0], d.CurrentLevel);
            mode = ModeOption.Event;
            Assert.Same(d.levelDatas.lstEvent[1], d.CurrentLevel);
            mode = ModeOption.Dual;
            Assert.Same(d.levelDatas.lstDual[^1], d.CurrentLevel);
            // No special level has been reached at mission level 3, so the index falls before the
            // first row and the last one is used, as for dual level 0 above.
            d._player.levelMission = 3;
            mode = ModeOption.Special;
            Assert.Same(d.levelDatas.lstSpecial[^1], d.CurrentLevel);
            // An empty list must still yield a level, so a default one with length and point 1000
            // is returned.
            d.levelDatas.lstDual.Clear();
            mode = ModeOption.Dual;
            Assert.Equal(1000, d.CurrentLevel.length);
            Assert.Equal(1000, d.CurrentLevel.point);
        }
        finally
        {
            // The source is static and would outlive this host, so it is cleared even when an
            // assertion fails; without one the mode is Mission.
            DataManager.CurrentModeSource = null;
        }
        Assert.Equal(ModeOption.Mission, DataManager.CurrentMode);
    }

    [Fact]
    public void Currency_changes_raise_their_events_but_a_zero_change_does_not()
    {
        using var h = new DataHost();
        var d = h.Data;
        int gold = 0, diamond = 0;
        d.OnGoldChange += () => gold++;
        // This listener throws on both gold changes; the exception must not reach the caller or
        // stop the balance from being updated.
        d.OnGoldChange += () => throw new InvalidOperationException("a broken listener");
        d.OnDiamondChange += () => diamond++;
        d.GoldChange(0);
        d.DiamondChange(0);
        Assert.Equal((0, 0), (gold, diamond));
        d.GoldChange(500);
        d.GoldChange(-200);
        d.DiamondChange(7);
        Assert.Equal((2, 1), (gold, diamond));
        Assert.Equal(300, d._player.gold);
        Assert.Equal(7, d._player.diamond);
    }

    [Fact]
    public void The_event_ladder_can_be_finished_and_a_new_period_starts_it_over()
    {
        using var h = new DataHost();
        var d = h.Data;
        int total = d.TotalLevelEvent;
        d.currentEventStatus = EventStatus.Happenning;
        d._player.levelEvent = total - 1;
        d.NextLevelEvent();
        d.CheckEventPlayEnd();
        Assert.Equal(total, d._player.levelEvent);
        Assert.Equal(EventStatus.Happenning, d.currentEventStatus);
        // Winning the last level opens the last prize (level one past the end) and ends the event.
        d.NextLevelEvent();
        // The extra call checks the cap: the level stays at one past the last and does not go on
        // counting.
        d.NextLevelEvent();
        Assert.Equal(total + 1, d._player.levelEvent);
        d.CheckEventPlayEnd();
        Assert.Equal(EventStatus.Ended, d.currentEventStatus);

        d.eventClaimSaveDatas[0] = true;
        d._currentEventRemote = 7;
        // A new period is ignored until the remote values are marked as loaded. Only the second
        // call resets the level to 1, stores 7 as the event count and clears the claimed prizes.
        d.CheckNewEvent();
        Assert.Equal(total + 1, d._player.levelEvent);
        d.firebaseRemoteLoaded = true;
        d.CheckNewEvent();
        Assert.Equal(1, d._player.levelEvent);
        Assert.Equal(7, d._player.currentEventCount);
        Assert.DoesNotContain(true, d.eventClaimSaveDatas);
    }

    [Fact]
    public void Flags_pack_into_bits_and_only_the_first_32_survive()
    {
        using var h = new DataHost();
        var d = h.Data;
        // The lowest bit comes first: 5 is binary 101, so entries 0 and 2 are set.
        Assert.Equal(new[] { true, false, true, false }, d.RetrieveBoolList(5, 4));
        var forty = Enumerable.Repeat(true, 40).ToList();
        int mask = d.SaveBoolList(forty);
        // All 32 bits set read as -1 in a signed int. C# wraps the shift count of an int at 32, so
        // entry 32 would alias entry 0 if it were not cut off; the ids past the end must therefore
        // read false.
        Assert.Equal(-1, mask);
        var back = d.RetrieveBoolList(mask, 40);
        Assert.Equal(32, back.Count(b => b));
        Assert.All(back.Skip(32), Assert.False);
        d.SetTutorialDone(TutorialID.DestroyBot);
        Assert.True(d.GetTutorialStatus(TutorialID.DestroyBot));
        Assert.False(d.GetTutorialStatus(TutorialID.Upgrade));
        Assert.False(d.GetTutorialStatus((TutorialID)40));
    }

    [Fact]
    public void AI_speeds_are_drawn_without_repeats_until_all_were_used_and_an_empty_list_gives_zero()
    {
        using var h = new DataHost();
        var d = h.Data;
        var level = AIGameLevel.instance!;
        level.aiDiffRandomList = new() { -5f, 0f, 5f };
        var first = new[] { d.GetAISpeedRandomValue(), d.GetAISpeedRandomValue(), d.GetAISpeedRandomValue() };
        // The draws come in random order, so they are sorted before comparing; three draws must
        // use up all three values.
        Assert.Equal(new[] { -5f, 0f, 5f }, first.OrderBy(v => v));
        Assert.Equal(3, d.aiSpeedExtraSaveList.Count(b => b));
        // With all values used, the fourth draw clears the flags and marks only its own pick. The
        // event draws keep a separate list, which is still untouched.
        d.GetAISpeedRandomValue();
        Assert.Equal(1, d.aiSpeedExtraSaveList.Count(b => b));
        Assert.Equal(0, d.aiSpeedEventExtraSaveList.Count(b => b));
        level.aiDiffRandomList.Clear();
        Assert.Equal(0f, d.GetAISpeedEventRandomValue());
        Assert.Equal(0f, d.GetAISpeedRandomValue());
    }

    [Fact]
    public void Rival_picks_fall_back_as_the_tables_allow()
    {
        using var h = new DataHost();
        var d = h.Data;
        d.PickAIDual();
        Assert.True(d.currentAiCar!.carAI is { IsSet: true });
        d.PickAIEvent();
        Assert.Equal(UnlockType.Events, d.currentAICarEvent!.unlockType);
        // Without any AI set up, the dual pick falls back to the last car in the table.
        foreach (var car in d.carDatas.listCars!) car.carAI = null;
        d.PickAIDual();
        Assert.Same(d.carDatas.listCars[^1], d.currentAiCar);
        var eventCar = d.currentAICarEvent;
        // No car is left for events, so the pick must keep the earlier event car instead of
        // clearing it.
        foreach (var car in d.carDatas.listCars) car.unlockType = UnlockType.Gold;
        d.PickAIEvent();
        Assert.Same(eventCar, d.currentAICarEvent);
    }

    [Fact]
    public void Setting_the_current_car_applies_its_item_bonuses_without_clearing_others()
    {
        using var h = new DataHost();
        var d = h.Data;
        var car = d.carDatas.FindCar(2)!;
        // Item indices count from 1, so wheel 3 is listWheels[2], and 0 means no item. Assigning
        // CurrentCar copies the wheel's bonus to acceleration and the rim's to nitro; with no body
        // kit the speed bonus of 12 has to stay.
        car.currentWheelIndex = 3;
        car.currentRimIndex = 2;
        car.currentBodykitIndex = 0;
        car.carExtraPowerList.maxSpeed = 12f;
        d.CurrentCar = car;
        Assert.Equal(2, d._player.currentCar);
        Assert.Same(car, d.CurrentCar);
        Assert.Equal(d.wheelList.listWheels[2].extraPower, car.carExtraPowerList.acceleration);
        Assert.Equal(d.rimList.listRims[1].extraPower, car.carExtraPowerList.nitro);
        Assert.Equal(12f, car.carExtraPowerList.maxSpeed);
        Assert.Null(d.CurrentBody);
        Assert.Same(d.wheelList.listWheels[2], d.CurrentWheel);
        // An id missing from the table gives a null car, and the lookups that depend on it must
        // return null instead of throwing.
        d._player.currentCar = 99;
        Assert.Null(d.CurrentCar);
        Assert.Null(d.CurrentColor);
    }

    [Fact]
    public void UnlockAll_owns_everything_and_saves()
    {
        using var h = new DataHost();
        var d = h.Data;
        h.Host.Step(150);
        d.UnlockAll();
        Assert.All(d.carDatas.listCars!, c => Assert.True(c.isOwner && c.bodyKit.All(b => b.isOwner)));
        // The search covers the whole save text, so a single unowned item of any kind would fail
        // it.
        Assert.DoesNotContain("\"isOwner\":false", h.ReadSave());
    }

    [Fact]
    public void Mode_unlocks_wait_for_the_load_and_the_remote_levels()
    {
        using var h = new DataHost(load: false);
        var d = h.Data;
        // Level 50 is no help yet, because the unlock stays false until the data is loaded.
        d._player.playerLevel = 50;
        Assert.False(d.UnlockDual);
        h.Load();
        // Reaching the remote level exactly is enough for Dual, while the other two modes stay
        // locked at that same level.
        d._player.playerLevel = d.Remote.levelUnlockDual;
        Assert.True(d.UnlockDual);
        Assert.False(d.UnlockEndless);
        Assert.False(d.UnlockChallenge);
        d._player.freeSpin = 0;
        Assert.False(d.FreeSpin);
    }
}
