/*
 * Walks a player's data depth first and appends it to the writer it is given, which holds the only
 * state the methods share. Write is the entry point: it emits the plain members itself and passes
 * the cars and results to helpers, with WriteList running a per-entry method over each list. Every
 * helper is called where a value is due, so it has to write exactly one complete value, even for
 * null. FileDataHelper calls this to save a player, while loading goes through SaveJson, so the
 * keys here must be ones that the loader matches to members.
 */
namespace Overtake.Game;

/// <summary>
/// Writes a <see cref="PlayerModel"/> in the save file's JSON shape without reflection or boxing:
/// the members in the order and under the names the Newtonsoft path gives them, absent objects and
/// lists as null. A member added to the model must be added here too (the save tests compare both paths).
/// </summary>
public static class PlayerModelJson
{
    /// <summary>
    /// Does not clear the writer: the caller resets it first, which also discards a half-built
    /// object left by an exception during an earlier save. Must run on the thread that owns the
    /// player, since it reads the live lists as it goes.
    /// </summary>
    public static void Write(SaveJsonWriter w, PlayerModel p)
    {
        w.StartObject();
        // Keys are literals, so renaming a field in the model does not rename its key. A key that
        // no longer matches is treated as missing on load: gold, for example, would come back as 0
        // whatever had been saved.
        w.Name("age"u8); w.Int(p.age);
        w.Name("sound"u8); w.Float(p.sound);
        w.Name("music"u8); w.Float(p.music);
        w.Name("quality"u8); w.Int(p.quality);
        w.Name("removeAds"u8); w.Bool(p.removeAds);
        w.Name("canShowRate"u8); w.Bool(p.canShowRate);
        w.Name("gold"u8); w.Int(p.gold);
        w.Name("diamond"u8); w.Int(p.diamond);
        w.Name("levelMission"u8); w.Int(p.levelMission);
        w.Name("nitro"u8); w.Int(p.nitro);
        w.Name("plateName"u8); w.String(p.plateName);
        // Stored as the enum's number, so changing the numeric value of an existing member changes
        // what old saves mean.
        w.Name("driveDirect"u8); w.Int((int)p.driveDirect);
        w.Name("currentCar"u8); w.Int(p.currentCar);
        w.Name("carDatas"u8); WriteCars(w, p.carDatas);
        w.Name("chooseLang"u8); w.Bool(p.chooseLang);
        w.Name("chooseAge"u8); w.Bool(p.chooseAge);
        w.Name("dayLogin"u8); w.Int(p.dayLogin);
        w.Name("lastLogin"u8); w.Date(p.lastLogin);
        w.Name("freeSpin"u8); w.Int(p.freeSpin);
        w.Name("levelChallenge"u8); w.Int(p.levelChallenge);
        w.Name("playerLevel"u8); w.Int(p.playerLevel);
        w.Name("currentExp"u8); w.Float(p.currentExp);
        w.Name("levelEvent"u8); w.Int(p.levelEvent);
        w.Name("eventClaimSaveData"u8); w.Int(p.eventClaimSaveData);
        w.Name("tutorialSaveData"u8); w.Int(p.tutorialSaveData);
        // Passed on unconverted, just like lastLogin, although this one holds device local time
        // and that one UTC.
        w.Name("lastLoseEvent"u8); w.Date(p.lastLoseEvent);
        w.Name("name"u8); w.String(p.name);
        w.Name("levelResultDatas"u8); WriteResults(w, p.levelResultDatas);
        w.Name("levelDual"u8); w.Int(p.levelDual);
        w.Name("currentEventCount"u8); w.Int(p.currentEventCount);
        w.Name("firstOpen"u8); w.Bool(p.firstOpen);
        w.Name("aiRandomSpeedSaveData"u8); w.Int(p.aiRandomSpeedSaveData);
        w.Name("aiRandomSpeedSaveDataEvent"u8); w.Int(p.aiRandomSpeedSaveDataEvent);
        w.Name("gift_box_process"u8); w.Int(p.gift_box_process);
        w.EndObject();
    }

    // A null list, and null entries in it, are written as null like the Newtonsoft path does.
    static void WriteList<T>(SaveJsonWriter w, List<T>? list, Action<SaveJsonWriter, T> writeOne) where T : class
    {
        // The caller has already written the key, so returning without a value would leave the
        // JSON malformed. An empty list takes the other path and becomes [], which keeps it
        // distinct from null.
        if (list is null)
        {
            w.Null();
            return;
        }
        w.StartArray();
        for (int i = 0; i < list.Count; i++)
        {
            // A null entry still takes its place, so later entries keep their index: a car, null,
            // a car gives three elements, not two.
            if (list[i] is { } entry) writeOne(w, entry);
            else w.Null();
        }
        w.EndArray();
    }

    static void WriteCars(SaveJsonWriter w, List<CarModelSaveData>? cars) => WriteList(w, cars, WriteCar);

    /// <summary>
    /// Each of the six lists may be null independently of the others; WriteList handles that, so no
    /// check is needed here.
    /// </summary>
    static void WriteCar(SaveJsonWriter w, CarModelSaveData c)
    {
        w.StartObject();
        w.Name("id"u8); w.Int(c.id);
        w.Name("isOwner"u8); w.Bool(c.isOwner);
        w.Name("isRented"u8); w.Bool(c.isRented);
        w.Name("rentCount"u8); w.Int(c.rentCount);
        w.Name("adsCount"u8); w.Int(c.adsCount);
        w.Name("currentColorIndex"u8); w.Int(c.currentColorIndex);
        w.Name("currentWheelIndex"u8); w.Int(c.currentWheelIndex);
        w.Name("currentPlateIndex"u8); w.Int(c.currentPlateIndex);
        w.Name("currentBodykitIndex"u8); w.Int(c.currentBodykitIndex);
        w.Name("currentRimIndex"u8); w.Int(c.currentRimIndex);
        w.Name("upgrade"u8); WriteList(w, c.upgrade, WriteUpgrade);
        // WriteItem accepts the base type, so it serves all five ownership lists. A field added to
        // one of the derived types would be left out of the save until that list gets its own
        // method.
        w.Name("color"u8); WriteList(w, c.color, WriteItem);
        w.Name("wheel"u8); WriteList(w, c.wheel, WriteItem);
        w.Name("plate"u8); WriteList(w, c.plate, WriteItem);
        w.Name("bodyKit"u8); WriteList(w, c.bodyKit, WriteItem);
        w.Name("rim"u8); WriteList(w, c.rim, WriteItem);
        w.EndObject();
    }

    static void WriteUpgrade(SaveJsonWriter w, UpgradeSaveItem u)
    {
        w.StartObject();
        w.Name("name"u8); w.String(u.name);
        w.Name("id"u8); w.Int(u.id);
        w.Name("level"u8); w.Int(u.level);
        w.Name("maxLevel"u8); w.Int(u.maxLevel);
        w.Name("valueBase"u8); w.Float(u.valueBase);
        w.EndObject();
    }

    // The ownership records add nothing to their base: an id and the owner flag.
    static void WriteItem(SaveJsonWriter w, Itembase item)
    {
        w.StartObject();
        w.Name("id"u8); w.Int(item.id);
        w.Name("isOwner"u8); w.Bool(item.isOwner);
        w.EndObject();
    }

    static void WriteResults(SaveJsonWriter w, LevelResultDatas? r)
    {
        if (r is null)
        {
            w.Null();
            return;
        }
        w.StartObject();
        w.Name("totalMissionPlay"u8); w.Int(r.totalMissionPlay);
        // Both nested results can be null even when the parent is not, so each helper repeats the
        // null check.
        w.Name("missionResult"u8); WriteResult(w, r.missionResult);
        w.Name("endlessResult"u8); WriteResult(w, r.endlessResult);
        w.Name("eventResult"u8); WritePlayResult(w, r.eventResult);
        w.Name("dualResult"u8); WritePlayResult(w, r.dualResult);
        w.EndObject();
    }

    static void WriteResult(SaveJsonWriter w, LevelResult? r)
    {
        if (r is null)
        {
            w.Null();
            return;
        }
        w.StartObject();
        w.Name("loseCrash"u8); w.Int(r.loseCrash);
        w.Name("loseTimeout"u8); w.Int(r.loseTimeout);
        w.Name("maxDistance"u8); w.Float(r.maxDistance);
        w.Name("timePlay"u8); w.Int(r.timePlay);
        w.EndObject();
    }

    static void WritePlayResult(SaveJsonWriter w, UserPlayResult? r)
    {
        if (r is null)
        {
            w.Null();
            return;
        }
        w.StartObject();
        w.Name("totalWin"u8); w.Int(r.totalWin);
        w.Name("totalLose"u8); w.Int(r.totalLose);
        // The capital letters follow the member names exactly, unlike the keys around them, to
        // match the reflection-based output.
        w.Name("WinStreak"u8); w.Int(r.WinStreak);
        w.Name("LoseStreak"u8); w.Int(r.LoseStreak);
        w.EndObject();
    }
}
