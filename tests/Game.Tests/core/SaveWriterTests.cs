/*
 * Tests check the player's save from three sides: its bytes, its threading and its allocations.
 * Populated builds a player full of awkward values, and AssertWrittenLikeNewtonsoft runs the fast
 * writer and the Newtonsoft serializer on the same object and compares their output; the text,
 * float and date theories feed that helper one kind of value at a time. The last two tests drive a
 * real data manager through DataHost, where Save hands the write to storage, Flush waits for it
 * and Step runs the main-thread frame that reports a failure.
 */
using System.Text;
using Overtake.Engine;

namespace Overtake.Game.Tests;

/// <summary>
/// The player's save writer: the same bytes as the Newtonsoft path for every kind of value, read
/// back alike by the loader, written off the main thread with failures reported on it, and no
/// allocation on the main thread once warm.
/// </summary>
public class SaveWriterTests
{
    /// <summary>
    /// Ownership differs from item to item, so a mixed-up row shows in the bytes: colour ids run 1
    /// to 3 with the first owned, body kit ids 0 to 2 with the last owned. A car is rented exactly
    /// when it is not owned.
    /// </summary>
    static CarModelSaveData Car(int id, bool owned)
    {
        var car = new CarModelSaveData
        {
            id = id, isOwner = owned, isRented = !owned, rentCount = 2, adsCount = 1, currentColorIndex = 5, currentWheelIndex = 3,
            currentPlateIndex = 1, currentBodykitIndex = 2, currentRimIndex = 4,
        };
        car.upgrade!.Add(new UpgradeSaveItem { name = "max_speed", id = 0, level = 2, maxLevel = 3, valueBase = 180f });
        car.upgrade.Add(new UpgradeSaveItem { name = "nitro", id = 3, level = 0, maxLevel = 3, valueBase = 0.35f });
        for (int i = 0; i < 3; i++)
        {
            car.color!.Add(new ColorSaveData { id = i + 1, isOwner = i == 0 });
            car.bodyKit!.Add(new BodyKitSaveData { id = i, isOwner = i == 2 });
        }
        car.wheel!.Add(new WheelSaveData { id = 1, isOwner = true });
        return car;
    }

    /// <summary>
    /// Holds the values a hand-written serializer gets wrong most easily: NaN and infinity, the
    /// largest int, negative numbers, an empty string beside a null one, and dates of two kinds
    /// with fractions of a second down to the tick.
    /// </summary>
    static PlayerModel Populated()
    {
        var p = new PlayerModel
        {
            age = 31, sound = float.NaN, music = 0.25f, quality = 2, removeAds = true, canShowRate = false, gold = int.MaxValue, diamond = -5,
            levelMission = 17, nitro = 4, plateName = "", driveDirect = DriveDirect.TiltSteering, currentCar = 3, chooseLang = true,
            lastLogin = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234567),
            lastLoseEvent = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local).AddTicks(7654321),
            currentExp = float.PositiveInfinity, name = null!, tutorialSaveData = -1, gift_box_process = 3,
        };
        // The null entry takes index 1, so carDatas[2] is car 3 and carDatas[3] is car 4. Between
        // them they cover a null car, null lists inside a car and null items inside a list.
        p.carDatas = new List<CarModelSaveData> { Car(1, true), null!, Car(3, false), Car(4, true) };
        p.carDatas[2].upgrade = null;
        p.carDatas[2].rim = null;
        p.carDatas[3].color!.Add(null!);
        p.carDatas[3].upgrade!.Add(null!);
        p.levelResultDatas.totalMissionPlay = 30;
        p.levelResultDatas.missionResult.loseCrash = 2;
        // Negative zero equals zero in a comparison of floats, so only the written text can show
        // that its sign was lost.
        p.levelResultDatas.missionResult.maxDistance = -0f;
        p.levelResultDatas.endlessResult.maxDistance = 4321.5f;
        p.levelResultDatas.dualResult.WinStreak = 3;
        p.levelResultDatas.eventResult = null!;
        return p;
    }

    static void AssertWrittenLikeNewtonsoft(PlayerModel p)
    {
        // A small start exercises the buffer's growth.
        var writer = new SaveJsonWriter(64);
        PlayerModelJson.Write(writer, p);
        using var expected = new MemoryStream();
        SaveJson.Serialize(expected, p);
        // The strings are compared first because a mismatch then shows readable JSON. The byte
        // check after it is still needed: decoding turns different invalid bytes into the same
        // replacement character.
        Assert.Equal(Encoding.UTF8.GetString(expected.ToArray()), Encoding.UTF8.GetString(writer.Written));
        Assert.True(writer.Written.SequenceEqual(expected.ToArray()), "the bytes differ");
    }

    [Fact]
    public void A_full_player_is_written_as_the_Newtonsoft_path_writes_it_and_both_files_load_alike()
    {
        var p = Populated();
        AssertWrittenLikeNewtonsoft(p);
        using var host = HeadlessHost.ForTests();
        Assert.True(FileDataHelper.Save("new", p));
        // Writes the second file straight through storage with the Newtonsoft serializer. The
        // extension is added by hand so that Load finds it under the plain name "old".
        host.Storage.Write("old" + FileDataHelper.Extension, s => SaveJson.Serialize(s, p));
        var fromNew = FileDataHelper.Load<PlayerModel>("new", out var newStatus);
        var fromOld = FileDataHelper.Load<PlayerModel>("old", out var oldStatus);
        Assert.Equal(LoadStatus.Loaded, newStatus);
        Assert.Equal(LoadStatus.Loaded, oldStatus);
        // The two loaded players are compared with each other and not with p, because loading
        // changes some values: the NaN in sound comes back as 0.
        Assert.Equal(SaveJson.Serialize(fromOld), SaveJson.Serialize(fromNew));
        Assert.Equal(0f, fromNew!.sound);
        Assert.Null(fromNew.name);
        Assert.Null(fromNew.carDatas[1]);
        Assert.Equal(DateTimeKind.Local, fromNew.lastLoseEvent.Kind);
    }

    /// <summary>
    /// The last row holds surrogates without their partner, which have no valid UTF-8 form, so both
    /// paths must replace them alike. DisableDiscoveryEnumeration leaves the rows to be read when
    /// the test runs, so they need not be serialized at discovery.
    /// </summary>
    public static IEnumerable<object?[]> Texts() => new[]
    {
        new object?[] { null }, new object?[] { "" }, new object?[] { "Ana 12345" },
        new object?[] { "quote \" backslash \\ slash / apostrophe ' <b>&amp;</b>" },
        new object?[] { "controls \n\r\t\b\f \u0001 \u001f \u007f end" },
        new object?[] { "breaks \u0085 \u2028 \u2029" },
        new object?[] { "ünïcödé 日本語 🚗" },
        new object?[] { "lone \ud83d high, lone \udc00 low, at the end \ud83d" },
    };

    [Theory]
    [MemberData(nameof(Texts), DisableDiscoveryEnumeration = true)]
    public void Texts_are_escaped_as_the_Newtonsoft_path_escapes_them(string? text)
    {
        var p = new PlayerModel { name = text!, plateName = text! };
        p.carDatas.Add(Car(1, true));
        // Puts the text at a third place, deep inside a car's upgrade list, since nested items are
        // written from other code than the player's own fields.
        p.carDatas[0].upgrade![0].name = text!;
        AssertWrittenLikeNewtonsoft(p);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-12345678f)]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(1.5e15f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_are_written_as_the_Newtonsoft_path_writes_them(float value)
    {
        var p = new PlayerModel { sound = value, currentExp = value };
        p.levelResultDatas.endlessResult.maxDistance = value;
        AssertWrittenLikeNewtonsoft(p);
    }

    /// <summary>
    /// The first two rows are the smallest and largest DateTime. A second has 10,000,000 ticks, so
    /// 639000000001234567 ends in the fraction .1234567, while the last row falls on a whole second
    /// and has no fraction to write.
    /// </summary>
    [Theory]
    [InlineData(0L, DateTimeKind.Unspecified)]
    [InlineData(3155378975999999999L, DateTimeKind.Unspecified)]
    [InlineData(639000000001234567L, DateTimeKind.Utc)]
    [InlineData(639000000001234567L, DateTimeKind.Local)]
    [InlineData(639000000000000000L, DateTimeKind.Unspecified)]
    public void Dates_are_written_in_the_round_trip_form_of_their_kind(long ticks, DateTimeKind kind)
    {
        var p = new PlayerModel { lastLogin = new DateTime(ticks, kind), lastLoseEvent = new DateTime(ticks, kind) };
        AssertWrittenLikeNewtonsoft(p);
    }

    [Fact]
    public void A_failed_save_is_reported_on_the_main_thread_keeps_the_old_file_and_the_next_save_writes()
    {
        using var h = new DataHost();
        var d = h.Data;
        var before = h.ReadSave();
        var lines = new List<(int Thread, LogLevel Level, string Text)>();
        void On(LogLevel level, string text)
        {
            // The id is taken inside the handler, so it is that of the thread that raised the log
            // line. The lock is needed because a line could come from the writing thread while the
            // test reads the list.
            lock (lines) lines.Add((Environment.CurrentManagedThreadId, level, text));
        }
        List<(int Thread, LogLevel Level, string Text)> Errors()
        {
            lock (lines) return lines.FindAll(l => l.Level == LogLevel.Error);
        }
        int main = Environment.CurrentManagedThreadId;
        Log.Logged += On;
        try
        {
            // Lets time pass since the last save, so that a minimum gap between saves cannot
            // swallow the one under test.
            h.Host.RunUntil(() => Time.RealtimeSinceStartup - d.lastSaveTime >= 2.5, 400);
            // A folder where the temporary file goes makes the write fail before the old file is touched.
            Directory.CreateDirectory(h.SavePath + ".tmp");
            // A value the old file does not hold: it must stay out of the file after the failure,
            // stay in memory, and appear with the next save.
            d._player.gold = 4242;
            float previous = d.lastSaveTime;
            d.Save();
            float asked = d.lastSaveTime;
            Assert.True(asked > previous, "a failed write still counts as the last save");
            // The failure waits for the next frame on the main thread.
            h.Host.Storage.Flush();
            Assert.Empty(Errors());
            h.Host.Step(1);
            var errors = Errors();
            Assert.All(errors, e => Assert.Equal(main, e.Thread));
            Assert.Contains(errors, e => e.Text == "SAVE GAME ERROR");
            Assert.Contains(errors, e => e.Text.StartsWith("[FileData] Save failed: " + DataManagerBase.SAVEFILE, StringComparison.Ordinal));
            Assert.Equal(before, h.ReadSave());
            Assert.Equal(4242, d._player.gold);

            Directory.Delete(h.SavePath + ".tmp");
            h.Host.RunUntil(() => Time.RealtimeSinceStartup - asked >= 2.1, 400);
            d.Save();
            Assert.Contains("\"gold\":4242,", h.ReadSave());
            // Still two after the good save: the failure logged just the two lines checked above,
            // and the second save added none.
            Assert.Equal(2, Errors().Count);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting lines from later
            // tests.
            Log.Logged -= On;
        }
    }

    [Fact]
    public void A_save_on_a_warm_manager_allocates_nothing_on_the_calling_thread()
    {
        using var h = new DataHost();
        var d = h.Data;
        void Saves(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Moves the last save far into the past, so each call is due without any waiting.
                d.lastSaveTime = -10f;
                d.Save();
                // Flushing at every fourth save, at i = 0, 4, 8 and so on, lets some saves meet a
                // write that may still be pending.
                if (i % 4 == 0) h.Host.Storage.Flush();
            }
        }
        Saves(12);
        long least = long.MaxValue;
        // The lowest of three rounds counts: a one-off allocation spoils one round only, while a
        // cost in every save shows in all three.
        for (int round = 0; round < 3; round++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            Saves(20);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        // Twenty saves: a single object per save would already be several hundred bytes.
        Assert.InRange(least, 0, 100);
        // Guards against passing for the wrong reason, since a Save that wrote nothing would
        // allocate nothing either.
        Assert.Contains("\"gold\":", h.ReadSave());
    }
}
