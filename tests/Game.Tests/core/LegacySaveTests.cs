/*
 * Builds one fixed player twice, as a binary object stream through NrbfFixtureWriter and as a
 * PlayerModel in code, and compares what the game makes of them. The small Obj builders describe
 * the records under the stream's member names, LegacyFile joins them into bytes, and JsonTwin sets
 * the same values on the real classes. The tests then call LegacySaveReader directly or put the
 * bytes in a save folder and start a DataHost on it. A value changed in LegacyFile must be changed
 * in JsonTwin too.
 */
using static Overtake.Game.Tests.NrbfFixtureWriter;

namespace Overtake.Game.Tests;

/// <summary>Old saves in the binary object-stream form read as the same player as their JSON twin, and the next save turns them into JSON.</summary>
public class LegacySaveTests
{
    /// <summary>
    /// The extra 4321 ticks are 0.4321 ms, so a reader that kept whole milliseconds would fail the
    /// comparison.
    /// </summary>
    static readonly DateTime Login = new DateTime(2025, 11, 20, 8, 30, 15, DateTimeKind.Utc).AddTicks(4321);

    /// <summary>
    /// The old serialiser puts the declaring class and a plus sign before a field inherited from a
    /// base class, and stores an auto-property under its backing field's name. The reader has to
    /// map both forms to id and isOwner.
    /// </summary>
    static Obj Ownership(string type, int id, bool owner) => new(type, false, ("Itembase+<id>k__BackingField", I(id)), ("Itembase+isOwner", B(owner)));

    static Obj Upgrade(string name, int id, int level, float valueBase) =>
        new("UpgradeSaveItem", false, ("name", S(name)), ("id", I(id)), ("level", I(level)), ("maxLevel", I(3)), ("valueBase", F(valueBase)));

    /// <summary>
    /// adsCount takes the car's id, so a mix-up of the two cars would show. The null body kit list
    /// still needs a type name, since the class record declares a type for it. With colour 1 the
    /// colour list holds id 1 twice, as it does in the twin.
    /// </summary>
    static Obj Car(int id, bool owner, int color, int speedLevel) => new("CarModelSaveData", false,
        ("isRented", B(false)), ("rentCount", I(0)), ("adsCount", I(id)),
        ("currentColorIndex", I(color)), ("currentWheelIndex", I(2)), ("currentPlateIndex", I(1)), ("currentBodykitIndex", I(0)), ("currentRimIndex", I(1)),
        ("upgrade", ListOf("UpgradeSaveItem", Upgrade("max_speed", 0, speedLevel, 180f), Upgrade("accel", 1, 1, 68f), Upgrade("handling", 2, 0, 72f), Upgrade("nitro", 3, 2, 60f))),
        ("color", ListOf("ColorSaveData", Ownership("ColorSaveData", 1, true), Ownership("ColorSaveData", color, true))),
        ("wheel", ListOf("WheelSaveData", Ownership("WheelSaveData", 1, true), Ownership("WheelSaveData", 2, true))),
        ("plate", ListOf("PlateSaveData", Ownership("PlateSaveData", 1, true))),
        ("bodyKit", new Null("System.Collections.Generic.List`1[[BodyKitSaveData]]")),
        ("rim", ListOf("RimSaveData", Ownership("RimSaveData", 1, true))),
        ("Itembase+id", I(id)), ("Itembase+isOwner", B(owner)));

    static Obj Streaks(int win, int lose, int winStreak, int loseStreak) => new("UserPlayResult", false,
        ("totalWin", I(win)), ("totalLose", I(lose)), ("<WinStreak>k__BackingField", I(winStreak)), ("<LoseStreak>k__BackingField", I(loseStreak)));

    static Obj Result(int crash, int timeout, float distance) => new("LevelResult", false,
        ("loseCrash", I(crash)), ("loseTimeout", I(timeout)), ("maxDistance", F(distance)), ("timePlay", I(0)));

    /// <summary>
    /// The enum is written here as a plain Int32: driveDirect 2 is TiltSteering in the twin. The
    /// mask 0b110 sets flags 1 and 2, and lastLoseEvent carries no zone, as DateTime.MinValue is of
    /// unspecified kind.
    /// </summary>
    static byte[] LegacyFile() => Write(new Obj("PlayerModel", false,
        ("age", I(31)), ("sound", F(0.5f)), ("music", F(0.75f)), ("quality", I(1)), ("removeAds", B(false)), ("canShowRate", B(false)),
        ("gold", I(4200)), ("diamond", I(35)), ("levelMission", I(14)), ("nitro", I(3)), ("plateName", S("OLD 42")),
        ("driveDirect", I(2)), ("currentCar", I(2)),
        ("carDatas", ListOf("CarModelSaveData", Car(1, true, 1, 3), Car(2, true, 5, 1))),
        ("chooseLang", B(true)), ("chooseAge", B(true)), ("dayLogin", I(4)), ("lastLogin", D(Login)), ("freeSpin", I(0)),
        ("levelChallenge", I(3)), ("playerLevel", I(7)), ("currentExp", F(2.5f)), ("levelEvent", I(2)), ("eventClaimSaveData", I(1)),
        ("tutorialSaveData", I(0b110)), ("lastLoseEvent", D(DateTime.MinValue)), ("name", S("Veteran")),
        ("levelResultDatas", new Obj("LevelResultDatas", false, ("totalMissionPlay", I(20)), ("missionResult", Result(4, 2, 0f)),
            ("endlessResult", Result(1, 0, 5120.5f)), ("eventResult", Streaks(2, 1, 0, 1)), ("dualResult", Streaks(6, 2, 3, 0)))),
        ("levelDual", I(5)), ("currentEventCount", I(0)), ("firstOpen", B(false)), ("aiRandomSpeedSaveData", I(5)),
        ("aiRandomSpeedSaveDataEvent", I(0)), ("gift_box_process", I(2))));

    /// <summary>
    /// Members left out here, such as isRented, rentCount and currentBodykitIndex, rest on class
    /// defaults that equal the false and 0 written by LegacyFile.
    /// </summary>
    static PlayerModel JsonTwin()
    {
        var p = new PlayerModel
        {
            age = 31, sound = 0.5f, music = 0.75f, quality = 1, removeAds = false, canShowRate = false, gold = 4200, diamond = 35, levelMission = 14,
            nitro = 3, plateName = "OLD 42", driveDirect = DriveDirect.TiltSteering, currentCar = 2, chooseLang = true, chooseAge = true, dayLogin = 4,
            lastLogin = Login, freeSpin = 0, levelChallenge = 3, playerLevel = 7, currentExp = 2.5f, levelEvent = 2, eventClaimSaveData = 1,
            tutorialSaveData = 0b110, lastLoseEvent = DateTime.MinValue, name = "Veteran", levelDual = 5, currentEventCount = 0, firstOpen = false,
            aiRandomSpeedSaveData = 5, aiRandomSpeedSaveDataEvent = 0, gift_box_process = 2,
        };
        CarModelSaveData Car(int id, int color, int speedLevel) => new()
        {
            id = id, isOwner = true, adsCount = id, currentColorIndex = color, currentWheelIndex = 2, currentPlateIndex = 1, currentRimIndex = 1,
            upgrade = new()
            {
                new() { name = "max_speed", id = 0, level = speedLevel, maxLevel = 3, valueBase = 180f },
                new() { name = "accel", id = 1, level = 1, maxLevel = 3, valueBase = 68f },
                new() { name = "handling", id = 2, level = 0, maxLevel = 3, valueBase = 72f },
                new() { name = "nitro", id = 3, level = 2, maxLevel = 3, valueBase = 60f },
            },
            color = new() { new() { id = 1, isOwner = true }, new() { id = color, isOwner = true } },
            wheel = new() { new() { id = 1, isOwner = true }, new() { id = 2, isOwner = true } },
            plate = new() { new() { id = 1, isOwner = true } },
            bodyKit = null,
            rim = new() { new() { id = 1, isOwner = true } },
        };
        p.carDatas = new() { Car(1, 1, 3), Car(2, 5, 1) };
        var r = p.levelResultDatas;
        r.totalMissionPlay = 20;
        r.missionResult = new LevelResult { loseCrash = 4, loseTimeout = 2 };
        r.endlessResult = new LevelResult { loseCrash = 1, maxDistance = 5120.5f };
        r.eventResult = new UserPlayResult { totalWin = 2, totalLose = 1, LoseStreak = 1 };
        r.dualResult = new UserPlayResult { totalWin = 6, totalLose = 2, WinStreak = 3 };
        return p;
    }

    [Fact]
    public void A_binary_save_reads_as_the_same_model_as_its_json_twin()
    {
        using var stream = new MemoryStream(LegacyFile());
        var legacy = LegacySaveReader.Read<PlayerModel>(stream);
        Assert.NotNull(legacy);
        // Comparing the JSON texts covers the nested lists without an equality method on the
        // models, but a member that SaveJson does not write goes unchecked.
        Assert.Equal(SaveJson.Serialize(JsonTwin()), SaveJson.Serialize(legacy));
    }

    [Fact]
    public void A_binary_save_loads_at_start_and_the_next_save_replaces_it_with_json()
    {
        var dir = DataHost.FolderWithSave(null, LegacyFile());
        using var h = new DataHost(dataDir: dir);
        var d = h.Data;
        Assert.False(d.IsSaveBlocked);
        Assert.Equal(4200, d._player.gold);
        Assert.Equal(2, d.CurrentCar!.carId);
        Assert.True(d.carDatas.FindCar(2)!.isOwner);
        Assert.Equal(5, d.carDatas.FindCar(2)!.currentColorIndex);
        Assert.True(d.GetTutorialStatus(TutorialID.DestroyBot) && d.GetTutorialStatus(TutorialID.UseNitro));
        Assert.Equal(3, d.levelResultDatas.dualResult.WinStreak);
        // Loading alone leaves the file as it was: byte 0 is still the record type of the binary
        // header.
        Assert.Equal(0x00, File.ReadAllBytes(h.SavePath)[0]);
        // A save inside the write interval is held back, so time has to pass before Save can write
        // at once.
        h.Host.Step(150);
        d.Save();
        var text = h.ReadSave();
        Assert.StartsWith("{\"age\":31,", text);
    }

    [Fact]
    public void An_enum_written_as_a_boxed_value_record_and_unknown_members_are_taken_in_stride()
    {
        // The enum arrives as an object with one value__ field, gold comes under a backing-field
        // name, and retiredField has no counterpart and must be skipped.
        var bytes = Write(new Obj("PlayerModel", false, ("driveDirect", new Obj("DriveDirect", false, ("value__", I(0)))),
            ("<gold>k__BackingField", I(9)), ("retiredField", I(5)), ("name", new Null("System.String"))));
        using var stream = new MemoryStream(bytes);
        var p = LegacySaveReader.Read<PlayerModel>(stream)!;
        Assert.Equal(DriveDirect.Left, p.driveDirect);
        Assert.Equal(9, p.gold);
        Assert.Null(p.name);
        // A member missing from the stream ends as 1, not as the 0 of an unset int.
        Assert.Equal(1, p.levelMission);
    }

    [Theory]
    [InlineData("not a stream")]
    [InlineData("truncated")]
    [InlineData("another root")]
    public void A_damaged_or_foreign_binary_file_is_an_error_and_stays_untouched(string what)
    {
        // The first case opens with a valid 0x00 but ends inside the 17-byte header. The second
        // stops after 200 bytes, before any value: header and library take 86 bytes, the start of
        // the class record 21 more, and the cut falls among the member names that follow. The
        // third is well formed, but its root is not a PlayerModel.
        byte[] bytes = what switch
        {
            "not a stream" => new byte[] { 0x00, 0x01, 0x02, 0xFF },
            "truncated" => LegacyFile()[..200],
            _ => Write(new Obj("SomethingElse", false, ("gold", I(5)))),
        };
        var dir = DataHost.FolderWithSave(null, bytes);
        using var h = new DataHost(dataDir: dir);
        Assert.True(h.Data.IsSaveBlocked);
        // With the interval over, the block is what keeps Save from writing.
        h.Host.Step(150);
        h.Data.Save();
        Assert.Equal(bytes, File.ReadAllBytes(h.SavePath));
    }
}
