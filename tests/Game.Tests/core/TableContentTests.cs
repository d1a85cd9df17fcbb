/*
 * Loads the real game tables through DataHost and checks rules that hold between rows and between
 * tables, which no single table can enforce. The tests go from numbering, to stored totals, to
 * complete car data, to references between tables, and end by playing the Mission list through the
 * data manager. Apart from that last test, which changes the player's level and experience, they
 * only read. Whoever edits a table can take these assertions as the list of what has to change
 * along with it.
 */
namespace Overtake.Game.Tests;

/// <summary>The authored tables load, are numbered as the editor numbers them, and agree with each other.</summary>
public class TableContentTests
{
    [Fact]
    public void Every_table_loads_with_rows_numbered_from_one_in_list_order()
    {
        using var h = new DataHost();
        var d = h.Data;
        AssertNumbered(d.carDatas.listCars!.ConvertAll(c => c.carId));
        AssertNumbered(d.colorDatas.listColor.ConvertAll(r => r.itemId));
        AssertNumbered(d.wheelList.listWheels.ConvertAll(r => r.itemId));
        AssertNumbered(d.plateList.listPlate.ConvertAll(r => r.itemId));
        AssertNumbered(d.bodyKitList.listBody.ConvertAll(r => r.itemId));
        AssertNumbered(d.rimList.listRims.ConvertAll(r => r.itemId));
        AssertNumbered(d.playerExpData.playerLevelConditions.ConvertAll(r => r.index));
        AssertNumbered(d.dailyRewardData.rewards.ConvertAll(r => r.index));
        AssertNumbered(d.eventDatas.listDatas.ConvertAll(r => r.index));
        var lang = DataTables.Load<LanguageData>(DataTables.LanguageData)!;
        AssertNumbered(lang.listLanguage.ConvertAll(r => r.ID));
        var gacha = DataTables.Load<GachaData>(DataTables.GachaData)!;
        AssertNumbered(gacha.listGacha.ConvertAll(r => r.ID));
        foreach (var list in new[] { d.levelDatas.lstMission, d.levelDatas.lstSpecial, d.levelDatas.lstChallenge, d.levelDatas.lstChallengePath, d.levelDatas.lstEvent, d.levelDatas.lstDual, d.levelDatas.lstEndless })
        {
            Assert.NotEmpty(list);
            AssertNumbered(list.ConvertAll(r => r.index));
        }
        Assert.NotEmpty(d.aIDatas.listAI);
        // The result is only checked for being there; the prices and amounts of the shop row are
        // not looked at.
        Assert.NotNull(d.shopDataIAP.Find(ShopCurrencyItemEvent.ad_reward_coin));
        Assert.Equal(60, d.levelCustomConfigs.Count);
    }

    /// <summary>
    /// Row i must carry the number i + 1, so 1, 2, 3 passes and 1, 3 fails at i = 1, where 2 is
    /// expected. Gaps, duplicates and a changed order all fail. The check for an empty list comes
    /// first because the loop would pass it without testing anything.
    /// </summary>
    static void AssertNumbered(List<int> ids)
    {
        Assert.NotEmpty(ids);
        for (int i = 0; i < ids.Count; i++) Assert.Equal(i + 1, ids[i]);
    }

    [Fact]
    public void Stored_totals_and_counts_equal_what_the_rows_add_up_to()
    {
        using var h = new DataHost();
        var ev = h.Data.eventDatas;
        int gold = 0, diamond = 0, spin = 0, car = 0;
        foreach (var row in ev.listDatas)
        {
            switch (row.eventType)
            {
                case EventRewardType.GOLD: gold += row.value; break;
                case EventRewardType.DIMOND: diamond += row.value; break;
                case EventRewardType.SPIN: spin += row.value; break;
                // Counts rows and does not add values, because the value of a CAR row is the id of
                // the car and not an amount.
                case EventRewardType.CAR: car++; break;
            }
        }
        Assert.Equal(gold, ev.totalGold);
        Assert.Equal(diamond, ev.totalDiamond);
        Assert.Equal(spin, ev.totalSpin);
        Assert.Equal(car, ev.totalCar);
        foreach (var lists in new[] { h.Data.levelDatas.lstMission, h.Data.levelDatas.lstSpecial, h.Data.levelDatas.lstChallenge, h.Data.levelDatas.lstEvent, h.Data.levelDatas.lstDual, h.Data.levelDatas.lstEndless, h.Data.levelDatas.lstChallengePath })
            foreach (var level in lists)
            {
                // Each level stores counts beside the lists themselves, so adding a trap or an
                // item means raising the count too. Parts may be left out, but a list that has any
                // must have exactly totalPart of them.
                Assert.Equal(level.trapDetail.Count, level.trapCount);
                Assert.Equal(level.ItemDetail.Count, level.itemCount);
                Assert.True(level.partList.Count == 0 || level.partList.Count == level.totalPart, level.name);
            }
        // One prize per event level: every level's claim flag has its prize.
        Assert.Equal(h.Data.TotalLevelEvent, ev.listDatas.Count);
    }

    /// <summary>
    /// The last loop compares neighbours in list order and only where the class rises: such a car
    /// must have a strictly higher maxSpeed than the one before it. Neighbours of the same class,
    /// or a step down in class, are not compared.
    /// </summary>
    [Fact]
    public void Cars_cover_every_class_and_unlock_kind_and_hold_complete_data()
    {
        using var h = new DataHost();
        var d = h.Data;
        var cars = d.carDatas.listCars!;
        Assert.True(cars.Count >= 12);
        foreach (var cls in Enum.GetValues<CarClass>()) Assert.Contains(cars, c => c.carClass == cls);
        foreach (var kind in new[] { UnlockType.Gold, UnlockType.Diamond, UnlockType.Level, UnlockType.Reward, UnlockType.DailyLogin, UnlockType.Events })
            Assert.Contains(cars, c => c.unlockType == kind);
        Assert.Equal(d.carDatas.numberCarDefault, cars.FindAll(c => c.isOwner).Count);
        foreach (var car in cars)
        {
            // The order is part of the rule, since each upgrade's id equals its position and the
            // speed check below reads upgrade[0] as max_speed.
            Assert.Equal(new[] { "max_speed", "accel", "handling", "nitro" }, car.upgrade.ConvertAll(u => u.name));
            Assert.Equal(new[] { 0, 1, 2, 3 }, car.upgrade.ConvertAll(u => u.id));
            Assert.All(car.upgrade, u => Assert.Equal(3, u.maxLevel));
            // Speedscale is a percentage of speedBase: with a base of 200, a scale of 90 gives
            // 180. The values are compared to two decimals to allow for float rounding.
            Assert.Equal(d.carDatas.speedBase * car.Speedscale / 100f, car.upgrade[0].valueBase, 2);
            // Prices are held per car, one for each row of the part tables. A new wheel, rim or
            // body kit therefore needs a price in every car.
            Assert.Equal(d.wheelList.listWheels.Count, car.itemPricesList.wheelPrice.Count);
            Assert.Equal(d.rimList.listRims.Count, car.itemPricesList.rimPrice.Count);
            Assert.Equal(d.bodyKitList.listBody.Count, car.itemPricesList.bodyKitPrice.Count);
            Assert.NotNull(DataManagerBase.FindRow(d.colorDatas.listColor, car._defaultColorID));
            Assert.True(car.carRace is { IsSet: true } && car.carGarage is { IsSet: true });
        }
        // Faster classes are faster cars.
        for (int i = 1; i < cars.Count; i++)
            if (cars[i].carClass > cars[i - 1].carClass) Assert.True(cars[i].maxSpeed > cars[i - 1].maxSpeed, cars[i].name);
    }

    [Fact]
    public void Rows_that_name_other_rows_find_them()
    {
        using var h = new DataHost();
        var d = h.Data;
        // The second dimension counts the traps, so a valid trapIndex runs from 0 to trapRows - 1.
        int trapRows = d.trapData!.GetLength(1);
        // The sets drop repeats: rows with difficulties 1, 1, 2 leave two entries, and PathCount
        // must equal that number of distinct values, not the number of rows.
        var pathDifficulties = new HashSet<int>(d.levelDatas.lstChallengePath.ConvertAll(r => r.difficulty));
        var endlessDifficulties = new HashSet<int>(d.levelDatas.lstEndless.ConvertAll(r => r.difficulty));
        Assert.Equal(pathDifficulties.Count, d.PathCount);
        foreach (var lists in new[] { d.levelDatas.lstMission, d.levelDatas.lstSpecial, d.levelDatas.lstChallengePath, d.levelDatas.lstEndless })
            foreach (var level in lists)
            {
                // Starts below zero so that a first trap at position 0 passes, and starts again
                // for each level. The comparison is strict, so positions 0, 5, 5 fail at the third
                // trap.
                int last = -1;
                foreach (var t in level.trapDetail)
                {
                    Assert.InRange(t.trapIndex, 0, trapRows - 1);
                    Assert.True(t.trapPostion > last, $"{level.name}: traps out of order");
                    Assert.True(t.trapPostion < level.length);
                    // Either a lone "0" or exactly five digits: "01020" passes, "1234" and "0102a"
                    // do not.
                    Assert.True(t.trapSpec == "0" || (t.trapSpec.Length == 5 && t.trapSpec.All(char.IsDigit)), t.trapSpec);
                    last = t.trapPostion;
                }
                foreach (var item in level.ItemDetail)
                {
                    Assert.InRange(item.itemType, 1, 3);
                    Assert.InRange(item.itemLane, 1, 4);
                }
            }
        // These levels are made of parts, and a part names a difficulty of the challenge path
        // rows, not a row index. A difficulty removed there would leave the part with nothing to
        // find.
        foreach (var lists in new[] { d.levelDatas.lstChallenge, d.levelDatas.lstEvent, d.levelDatas.lstDual })
            foreach (var level in lists)
                Assert.All(level.partList, p => Assert.Contains(p, pathDifficulties));
        Assert.Equal(endlessDifficulties.Count, pathDifficulties.Count);
        for (int r = 0; r < trapRows - 1; r++)
        {
            var lanes = d.GetTrapByIndex(r);
            // The lane values of a trap must add up to 1, 2 or 3, so a row of zeros fails.
            Assert.InRange(lanes.Sum(), 1, 3);
        }
        // For a NEWCAR day the amount is a car id. The car must exist, or the lookup fails the
        // test, and its own unlock type must point back to the daily login; the event prizes below
        // follow the same rule.
        foreach (var day in d.dailyRewardData.rewards)
            if (day.Type == DailyRewardType.NEWCAR)
                Assert.Equal(UnlockType.DailyLogin, d.carDatas.FindCar(day.amount)!.unlockType);
        foreach (var prize in d.eventDatas.listDatas)
            if (prize.eventType == EventRewardType.CAR)
                Assert.Equal(UnlockType.Events, d.carDatas.FindCar(prize.value)!.unlockType);
        foreach (var type in new[] { BotType.A, BotType.B, BotType.C, BotType.Turn })
        {
            Assert.True(d._aiTypeList.ContainsKey(type));
            Assert.True(d._aiTEventypeList.ContainsKey(type));
        }
        // Checked before the comparison, because two empty lists would also be equal in length.
        Assert.True(AIGameLevel.AiDiffRandomListCount() > 0);
        Assert.Equal(AIGameLevel.AiDiffRandomListCount(), d.aiSpeedExtraSaveList.Count);
    }

    [Fact]
    public void Special_levels_and_the_remote_unlock_levels_are_reachable()
    {
        using var h = new DataHost();
        var d = h.Data;
        // Every fifth Mission is Special: the Special list serves every one the Mission list reaches.
        int missionLevels = d.TotalLevelMission + d.TotalLevelMission / 4;
        // With 40 Mission rows the player passes 40 + 40 / 4 = 50 levels, and 50 / 5 = 10 of them
        // are Special, so the Special list needs at least 10 rows.
        Assert.True(d.levelDatas.lstSpecial.Count >= missionLevels / 5);
        // Playing the Mission list once earns the experience of every mode unlock.
        d._player.playerLevel = 1;
        d._player.currentExp = 0;
        // Advances once per Mission row from level 1 with no experience, so the level reached
        // comes from this list alone.
        for (int i = 0; i < d.TotalLevelMission; i++) d.NextLevelMission();
        // The highest of the three unlock levels decides, since a player who reaches it has passed
        // the other two. Raising one of them in the remote settings may call for more experience
        // in the tables.
        int top = Math.Max(d.Remote.levelUnlockChallenge, Math.Max(d.Remote.levelUnlockEndless, d.Remote.levelUnlockDual));
        Assert.True(d._player.playerLevel >= top, $"level {d._player.playerLevel}");
        Assert.True(d.UnlockChallenge && d.UnlockEndless && d.UnlockDual);
    }
}
