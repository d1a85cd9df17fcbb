/*
 * Runs the game data on a headless host against real save folders and checks what ends up in the
 * file and what comes back from it. DataHost starts the game on a new folder, or on one that
 * FolderWithSave has filled with a given text, and ReadSave returns the file as written.
 * DamagedFiles feeds the load test and also serves two later tests, which look rows up by label.
 * Timing matters throughout: a Save within two seconds of the last write stays pending, so tests
 * step the host first when they need an immediate write.
 */
using Newtonsoft.Json.Linq;
using Overtake.Engine;

namespace Overtake.Game.Tests;

/// <summary>The save file: first start, the JSON form and its round trip, damaged files, the write interval and atomic writes.</summary>
public class SaveFileTests
{
    [Fact]
    public void A_first_start_writes_the_new_player_at_once_in_key_order()
    {
        // No folder is given and Save is not called, so the file found below comes from the start
        // itself.
        using var h = new DataHost();
        Assert.True(h.Host.Storage.Exists(DataManagerBase.SAVEFILE + FileDataHelper.Extension));
        Assert.Equal("com.overtake.racing", DataManagerBase.SAVEFILE);
        var json = JObject.Parse(h.ReadSave());
        Assert.Equal(0, (int)json["nitro"]!);
        Assert.Equal("Wexel12345", (string)json["name"]!);
        Assert.Equal("WEXEL", (string)json["plateName"]!);
        Assert.Equal(1, (int)json["driveDirect"]!);
        var keys = json.Properties().Select(p => p.Name).ToArray();
        // The whole sequence is compared, so renaming, adding, removing or moving a saved member
        // fails here.
        Assert.Equal(new[] { "age", "sound", "music", "quality", "removeAds", "canShowRate", "gold", "diamond", "levelMission", "nitro", "plateName",
            "driveDirect", "currentCar", "carDatas", "chooseLang", "chooseAge", "dayLogin", "lastLogin", "freeSpin", "levelChallenge", "playerLevel",
            "currentExp", "levelEvent", "eventClaimSaveData", "tutorialSaveData", "lastLoseEvent", "name", "levelResultDatas", "levelDual",
            "currentEventCount", "firstOpen", "aiRandomSpeedSaveData", "aiRandomSpeedSaveDataEvent", "gift_box_process" }, keys);
        var cars = (JArray)json["carDatas"]!;
        Assert.Equal(h.Data.carDatas.listCars!.Count, cars.Count);
        Assert.True((bool)cars[0]["isOwner"]!);
        Assert.False((bool)cars[1]["isOwner"]!);
        Assert.Equal(new[] { "id", "isOwner", "isRented", "rentCount", "adsCount", "currentColorIndex", "currentWheelIndex", "currentPlateIndex",
            "currentBodykitIndex", "currentRimIndex", "upgrade", "color", "wheel", "plate", "bodyKit", "rim" }, ((JObject)cars[0]).Properties().Select(p => p.Name));
        // The streaks appear under their property names, unlike the backing-field names of the
        // binary saves.
        Assert.Equal(new[] { "totalWin", "totalLose", "WinStreak", "LoseStreak" }, ((JObject)json["levelResultDatas"]!["eventResult"]!).Properties().Select(p => p.Name));
        // Dates in the round-trip form: seven fraction digits, Z for UTC, no zone for the smallest date.
        var raw = h.ReadSave();
        Assert.Matches("\"lastLogin\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{7}Z\"", raw);
        Assert.Contains("\"lastLoseEvent\":\"0001-01-01T00:00:00.0000000\"", raw);
    }

    [Fact]
    public void A_full_player_survives_a_save_and_a_reload()
    {
        // Both are declared outside the block because the first host must be disposed before a
        // second one opens the same folder.
        string dir;
        string written;
        using (var h = new DataHost())
        {
            dir = h.DataPath;
            var d = h.Data;
            var p = d._player;
            p.age = 24; p.sound = 0.5f; p.music = 0.25f; p.quality = 2; p.removeAds = true; p.canShowRate = false;
            p.gold = 12345; p.diamond = 67; p.levelMission = 17; p.nitro = 4; p.plateName = "FAST 1"; p.driveDirect = DriveDirect.TiltSteering;
            // 1234567 ticks fill the seven fraction digits, so a shorter date format would lose
            // part of the value. This date is UTC and lastLoseEvent is local, which tests both
            // kinds.
            p.chooseLang = true; p.chooseAge = true; p.dayLogin = 5; p.lastLogin = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234567);
            p.freeSpin = 2; p.levelChallenge = 4; p.playerLevel = 9; p.currentExp = 3.5f; p.levelEvent = 3; p.currentEventCount = 0;
            p.lastLoseEvent = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local).AddTicks(7654321); p.name = "Ana"; p.levelDual = 6;
            p.firstOpen = false; p.gift_box_process = 3;
            d.levelResultDatas.totalMissionPlay = 30;
            d.levelResultDatas.missionResult.loseCrash = 2;
            d.levelResultDatas.endlessResult.maxDistance = 4321.5f;
            d.levelResultDatas.dualResult.totalWin = 5;
            d.levelResultDatas.dualResult.WinStreak = 3;
            d.levelResultDatas.eventResult.LoseStreak = 2;
            var car = d.carDatas.FindCar(3)!;
            car.isOwner = true; car.isRented = false; car.adsCount = 2; car.currentColorIndex = 5; car.currentWheelIndex = 3; car.currentRimIndex = 4;
            // The upgrade raises accel, the second entry of the list, from level 0 to 1; the
            // reload checks it as upgrade[1].
            car.currentBodykitIndex = 2; car.bodyKit[1].isOwner = true; car.wheel[2].isOwner = true; car.ProcessUpgradeItem("accel");
            var rented = d.carDatas.FindCar(5)!;
            rented.isRented = true; rented.rentCount = 2;
            p.currentCar = 3;
            // These three flags are set in the live lists, not in _player, and reach the file as
            // bits of integer masks.
            d.SetTutorialDone(TutorialID.Upgrade);
            d.eventClaimSaveDatas[1] = true;
            d.aiSpeedExtraSaveList[2] = true;
            // The first start has just written the file. Without these steps Save would only be
            // marked pending and ReadSave would return the old text.
            h.Host.Step(130);
            d.Save();
            written = h.ReadSave();
        }
        using var again = new DataHost(dataDir: dir);
        var back = again.Data;
        // Writing the reloaded state again must give the same text, which catches a member lost or
        // changed by the load even if no assertion below names it.
        Assert.Equal(written, SaveJson.Serialize(ReprojectForSave(back)));
        Assert.Equal(DateTimeKind.Utc, back._player.lastLogin.Kind);
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234567), back._player.lastLogin);
        Assert.Equal(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local).AddTicks(7654321), back._player.lastLoseEvent);
        Assert.True(back.GetTutorialStatus(TutorialID.Upgrade));
        Assert.Equal(1, back.carDatas.FindCar(3)!.upgrade[1].level);
        Assert.Equal(3, back.levelResultDatas.dualResult.WinStreak);
        Assert.Equal(0, back.levelResultDatas.dualResult.LoseStreak);
    }

    /// <summary>
    /// Copies the live car list and the four flag lists back into the player model, the flags
    /// packed into masks, so the model can be serialised without a Save. A further list kept
    /// outside _player would have to be added here, or the comparison would use its stale value.
    /// The given manager's player is changed, not copied.
    /// </summary>
    static PlayerModel ReprojectForSave(DataManager d)
    {
        d._player.carDatas = d.carDatas.saveDataList!;
        d._player.tutorialSaveData = d.SaveBoolList(d.tutorialSaveList);
        d._player.eventClaimSaveData = d.SaveBoolList(d.eventClaimSaveDatas);
        d._player.aiRandomSpeedSaveData = d.SaveBoolList(d.aiSpeedExtraSaveList);
        d._player.aiRandomSpeedSaveDataEvent = d.SaveBoolList(d.aiSpeedEventExtraSaveList);
        return d._player;
    }

    /// <summary>
    /// A row holds a label, the file text and whether the text can be read. Readable rows all carry
    /// gold 50, the value that shows the file was used. The labels are lookup keys in other tests,
    /// so renaming one breaks the Single call there.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles() => new[]
    {
        new object[] { "empty", "", false },
        new object[] { "blanks only", "   \n ", false },
        new object[] { "truncated", "{\"gold\":50,\"carDatas\":[{\"id\":1,", false },
        new object[] { "a square bracket", "[{\"gold\":50}]", false },
        new object[] { "not json", "hello", false },
        new object[] { "leading blanks", "  \n\t{\"gold\":50}", true },
        new object[] { "missing keys", "{\"gold\":50}", true },
        new object[] { "null lists", "{\"gold\":50,\"carDatas\":null,\"levelResultDatas\":{\"missionResult\":null,\"endlessResult\":null},\"plateName\":null,\"name\":null}", true },
        new object[] { "null car record lists", "{\"gold\":50,\"carDatas\":[null,{\"id\":1,\"isOwner\":true,\"upgrade\":null,\"color\":null,\"wheel\":null,\"plate\":null,\"bodyKit\":null,\"rim\":null}]}", true },
        new object[] { "stale indices", "{\"gold\":50,\"currentCar\":99,\"levelMission\":-3,\"levelEvent\":0,\"playerLevel\":0,\"tutorialSaveData\":-1,\"carDatas\":[{\"id\":1,\"isOwner\":true,\"currentColorIndex\":77,\"currentWheelIndex\":0,\"currentPlateIndex\":-2,\"currentBodykitIndex\":40,\"currentRimIndex\":99,\"upgrade\":[{\"name\":\"max_speed\",\"id\":0,\"level\":9,\"maxLevel\":3,\"valueBase\":180}]},{\"id\":99,\"isOwner\":true}]}", true },
        new object[] { "dates with Z", "{\"gold\":50,\"lastLogin\":\"2026-01-02T03:04:05.0000000Z\",\"lastLoseEvent\":\"2026-01-02T03:04:05.0000000Z\"}", true },
        new object[] { "dates with an offset", "{\"gold\":50,\"lastLogin\":\"2026-01-02T03:04:05.0000000+02:00\",\"lastLoseEvent\":\"2026-01-02T03:04:05.0000000+02:00\"}", true },
        new object[] { "dates without a zone", "{\"gold\":50,\"lastLogin\":\"2026-01-02T03:04:05\",\"lastLoseEvent\":\"2026-01-02T03:04:05\"}", true },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_starts_the_game_and_an_unreadable_one_is_never_overwritten(string what, string text, bool readable)
    {
        var dir = DataHost.FolderWithSave(text);
        // Taken before the host starts, because the load happens while it is built.
        int errorsBefore = Log.ErrorCount;
        using var h = new DataHost(dataDir: dir);
        var d = h.Data;
        var p = d._player;
        Assert.True(d.isLoaded, what);
        Assert.NotNull(d.CurrentCar);
        Assert.InRange(p.levelMission, 1, int.MaxValue);
        // One past the last event level is allowed; it is the value of a player who has finished
        // them.
        Assert.InRange(p.levelEvent, 1, d.TotalLevelEvent + 1);
        Assert.InRange(p.playerLevel, 1, int.MaxValue);
        Assert.NotNull(p.name);
        Assert.NotNull(p.plateName);
        Assert.NotNull(d.levelResultDatas.missionResult);
        Assert.NotNull(d.levelResultDatas.endlessResult);
        Assert.NotNull(d.CurrentColor);
        Assert.NotNull(d.CurrentWheel);
        Assert.NotNull(d.CurrentPlate);
        Assert.NotNull(d.CurrentRim);
        // Four stats are expected even where the saved upgrade list is null, short or absent, so
        // the load has to fill it up.
        Assert.Equal(4, d.CurrentCar!.upgrade.Count);
        Assert.True(d.CurrentCar.maxSpeed > 0);
        Assert.Equal(lengthOfTutorialList, d.tutorialSaveList.Count);
        Assert.Equal(DateTimeKind.Utc, p.lastLogin.Kind);
        // Readable covers files that need repair: null lists and stale indices are mended without
        // an error being logged or the save being blocked.
        if (readable)
        {
            Assert.Equal(50, p.gold);
            Assert.False(d.IsSaveBlocked);
            Assert.Equal(errorsBefore, Log.ErrorCount);
        }
        else
        {
            Assert.Equal(0, p.gold);
            Assert.True(d.IsSaveBlocked);
            Assert.True(Log.ErrorCount > errorsBefore);
            // Time passes before and after the change, so a write made at once and one held back
            // for the interval would both show in the final comparison.
            h.Host.Step(200);
            d.GoldChange(10);
            d.Save();
            h.Host.Step(200);
            Assert.Equal(text, h.ReadSave());
        }
    }

    static readonly int lengthOfTutorialList = Enum.GetValues<TutorialID>().Length;

    [Fact]
    public void Stale_saved_values_are_pulled_back_into_what_the_tables_serve()
    {
        var text = (string)DamagedFiles().Single(r => (string)r[0] == "stale indices")[1];
        using var h = new DataHost(dataDir: DataHost.FolderWithSave(text));
        var d = h.Data;
        var car = d.CurrentCar!;
        // The save names car 99 as current and even as owned, but the choice falls back to car 1.
        Assert.Equal(1, car.carId);
        // 77 falls back to the car's own default colour. Below, wheel 0, plate -2 and rim 99
        // become 1, while body kit 40 becomes 0.
        Assert.Equal(car._defaultColorID, car.currentColorIndex);
        Assert.Equal(1, car.currentWheelIndex);
        Assert.Equal(1, car.currentPlateIndex);
        Assert.Equal(0, car.currentBodykitIndex);
        Assert.Equal(1, car.currentRimIndex);
        Assert.Equal(1, d._player.levelMission);
        Assert.Equal(1, d._player.levelEvent);
        Assert.Equal(1, d._player.playerLevel);
        // A short saved upgrade list keeps the saved stat (clamped to its maximum) and takes the rest from the table.
        Assert.Equal(new[] { "max_speed", "accel", "handling", "nitro" }, car.upgrade.ConvertAll(u => u.name));
        // The saved level 9 is cut to 3, and a level adds 2.5 percent of the base: 180 x 1.075 =
        // 193.5.
        Assert.Equal(180f * (1 + 0.025f * 3), car.maxSpeed, 3);
        // Flags from 32 on have no bit: a mask of all ones sets only the first entries.
        Assert.All(d.tutorialSaveList, Assert.True);
        // In C# a shift of an int by 32 wraps round to a shift by 0, so without a limit entry 32
        // would repeat entry 0. With 40 entries asked for, the last eight must be false.
        Assert.All(d.RetrieveBoolList(-1, 40).Skip(32), Assert.False);
    }

    [Theory]
    [InlineData("dates with Z", DateTimeKind.Utc)]
    [InlineData("dates with an offset", DateTimeKind.Utc)]
    [InlineData("dates without a zone", DateTimeKind.Utc)]
    public void Saved_dates_read_back_as_the_same_moment(string row, DateTimeKind kind)
    {
        var text = (string)DamagedFiles().Single(r => (string)r[0] == row)[1];
        using var h = new DataHost(dataDir: DataHost.FolderWithSave(text));
        var p = h.Data._player;
        // The kind needs its own check, since equality of two DateTime values compares the ticks
        // and ignores the kind.
        Assert.Equal(kind, p.lastLogin.Kind);
        var expected = row switch
        {
            "dates with an offset" => new DateTime(2026, 1, 2, 1, 4, 5, DateTimeKind.Utc),
            _ => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        };
        Assert.Equal(expected, p.lastLogin);
        // lastLoseEvent comes back in local time when the text carries a zone. Without one its
        // clock time is kept as written, while lastLogin takes the same text as UTC.
        if (row != "dates without a zone") Assert.Equal(expected.ToLocalTime(), p.lastLoseEvent);
        else Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), p.lastLoseEvent);
    }

    [Fact]
    public void Saves_inside_the_interval_are_written_once_when_it_ends()
    {
        using var h = new DataHost();
        var d = h.Data;
        var host = h.Host;
        // Flushes outstanding writes first, so the file is settled when it is measured. Adding
        // write time and length makes one number that moves when the file is rewritten.
        long Stamp()
        {
            host.Storage.Flush();
            return File.GetLastWriteTimeUtc(h.SavePath).Ticks + new FileInfo(h.SavePath).Length;
        }
        // The write at first start opened an interval; after 2.5 seconds it is over and the next
        // Save goes straight to the file.
        host.RunUntil(() => Time.RealtimeSinceStartup - d.lastSaveTime >= 2.5, 400);
        d._player.gold = 1;
        d.Save();
        Assert.Contains("\"gold\":1,", h.ReadSave());
        float first = d.lastSaveTime;
        // One second after the write is still inside the interval, so the two saves that follow
        // have to wait.
        host.RunUntil(() => Time.RealtimeSinceStartup - first >= 1.0, 200);
        d._player.gold = 2;
        d.Save();
        d._player.gold = 3;
        d.Save();
        Assert.True(d.IsSavePending);
        // The file still holds 1 here. When the interval ends, a single write takes the state of
        // that moment, so 3 lands in the file and 2 is skipped.
        Assert.Contains("\"gold\":1,", h.ReadSave());
        host.RunUntil(() => !d.IsSavePending, 200);
        // The wait is counted from the last write, not from the request at one second; the extra
        // 0.1 leaves room for the frame in which the write happens.
        Assert.InRange(d.lastSaveTime - first, 2f, 2.1f);
        Assert.Contains("\"gold\":3,", h.ReadSave());
        // Nothing more is written while nothing is asked for.
        var stamp = Stamp();
        host.Step(300);
        Assert.Equal(stamp, Stamp());
    }

    [Fact]
    public void A_save_still_waiting_for_its_interval_is_written_when_the_game_quits()
    {
        // There is no using here, as the test has to dispose the host itself and read the file
        // afterwards. The path is fetched while the host is alive.
        var h = new DataHost();
        var path = h.SavePath;
        h.Data._player.gold = 777;
        h.Data.Save();
        // The write at first start was moments ago, so this save is still waiting when the host is
        // disposed.
        Assert.True(h.Data.IsSavePending);
        h.Dispose();
        Assert.Contains("\"gold\":777,", File.ReadAllText(path));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_old_file_whole()
    {
        using var h = new DataHost();
        var before = h.ReadSave();
        int errors = Log.ErrorCount;
        bool failed = false;
        // Save catches the failure instead of passing it on: it returns false, runs the callback
        // and logs an error.
        Assert.False(FileDataHelper.Save(DataManagerBase.SAVEFILE, new ExplodingRecord(), _ => failed = true));
        Assert.True(failed);
        Assert.True(Log.ErrorCount > errors);
        Assert.Equal(before, h.ReadSave());
        // A leftover temporary file would mean that the failed write was not cleaned up.
        Assert.Empty(Directory.GetFiles(h.DataPath, "*.tmp"));
    }

    // Serialises a few keys, then fails, the way a crash in the middle of a write would stop it.
    sealed class ExplodingRecord
    {
        public string first = new('x', 100_000);
        /// <summary>
        /// The getter throws while the object is being serialised, so the failure arises inside
        /// Save and not in the test's own code.
        /// </summary>
        public int Second => throw new IOException("disk gone");
    }
}
