using Newtonsoft.Json;

namespace Overtake.Game;

/// <summary>The car table: the cars in display order and the base values their upgrades were authored from.</summary>
public class CarData
{
    public int numberCarDefault = 1;
    public float speedBase;
    public float accelbase;
    public float handlingbase;
    public float nitrobase;
    public List<CarModel>? listCars = new();

    /// <summary>Merges saved car records into the table; records and items the table no longer has are dropped.</summary>
    public void UpdateFromSaveData(List<CarModelSaveData>? _saveData)
    {
        if (_saveData is null || listCars is null) return;
        foreach (var saved in _saveData)
        {
            if (saved is null) continue;
            var car = FindCar(saved.id);
            if (car is null) continue;
            car.isRented = saved.isRented;
            car.rentCount = Math.Max(0, saved.rentCount);
            car.isOwner = saved.isOwner;
            car.adsCount = Math.Max(0, saved.adsCount);
            MergeOwnership(car.wheel, saved.wheel);
            MergeOwnership(car.plate, saved.plate);
            MergeOwnership(car.color, saved.color);
            MergeOwnership(car.rim, saved.rim);
            MergeOwnership(car.bodyKit, saved.bodyKit);
            MergeUpgrades(car, saved.upgrade);
            car.currentColorIndex = saved.currentColorIndex;
            car.currentWheelIndex = saved.currentWheelIndex;
            car.currentPlateIndex = saved.currentPlateIndex;
            car.currentBodykitIndex = saved.currentBodykitIndex;
            car.currentRimIndex = saved.currentRimIndex;
        }
    }

    /// <summary>One saved record per car in table order; the item lists are the cars' own lists.</summary>
    [JsonIgnore]
    public List<CarModelSaveData>? saveDataList =>
        listCars is null ? null : FillSaveData(new List<CarModelSaveData>(listCars.Count));

    /// <summary>
    /// Writes the saved projection of the cars into <paramref name="records"/>, reusing the records (and
    /// their upgrade lists) already there, so a save that runs often builds nothing new. The item lists
    /// are the cars' own.
    /// </summary>
    public List<CarModelSaveData> FillSaveData(List<CarModelSaveData> records)
    {
        int count = listCars?.Count ?? 0;
        if (records.Count > count) records.RemoveRange(count, records.Count - count);
        for (int i = 0; i < count; i++)
        {
            var car = listCars![i];
            if (i == records.Count) records.Add(new CarModelSaveData());
            var r = records[i];
            r.id = car.carId;
            r.isOwner = car.isOwner;
            r.isRented = car.isRented;
            r.rentCount = car.rentCount;
            r.adsCount = car.adsCount;
            r.currentColorIndex = car.currentColorIndex;
            r.currentWheelIndex = car.currentWheelIndex;
            r.currentPlateIndex = car.currentPlateIndex;
            r.currentBodykitIndex = car.currentBodykitIndex;
            r.currentRimIndex = car.currentRimIndex;
            var upgrades = r.upgrade ??= new List<UpgradeSaveItem>();
            int n = car.upgrade?.Count ?? 0;
            if (upgrades.Count > n) upgrades.RemoveRange(n, upgrades.Count - n);
            for (int k = 0; k < n; k++)
            {
                var u = car.upgrade![k];
                if (k == upgrades.Count) upgrades.Add(new UpgradeSaveItem());
                var saved = upgrades[k];
                saved.name = u.name;
                saved.id = u.id;
                saved.level = u.level;
                saved.maxLevel = u.maxLevel;
                saved.valueBase = u.valueBase;
            }
            r.color = car.color;
            r.wheel = car.wheel;
            r.plate = car.plate;
            r.bodyKit = car.bodyKit;
            r.rim = car.rim;
        }
        return records;
    }

    public void UnlockAll()
    {
        if (listCars is null) return;
        foreach (var car in listCars) car.UnlockAll();
    }

    public CarModel? FindCar(int carId)
    {
        if (listCars is null) return null;
        foreach (var car in listCars)
            if (car.carId == carId) return car;
        return null;
    }

    static void MergeOwnership<T>(List<T> own, IEnumerable<Itembase?>? saved) where T : Itembase
    {
        if (saved is null) return;
        foreach (var entry in saved)
        {
            if (entry is null) continue;
            foreach (var mine in own)
            {
                if (mine.id != entry.id) continue;
                mine.isOwner = entry.isOwner;
                break;
            }
        }
    }

    // The saved upgrade list replaces the table's whole, so the saved base values win. A record
    // that lost stats (null list, missing or unnamed entries) keeps the table's item for each of them,
    // so every car still has its four stats.
    static void MergeUpgrades(CarModel car, List<UpgradeSaveItem>? saved)
    {
        if (saved is null) return;
        var merged = new List<UpgradeItem>(Math.Max(saved.Count, car.upgrade.Count));
        foreach (var s in saved)
        {
            if (s is null || string.IsNullOrEmpty(s.name)) continue;
            bool duplicate = false;
            foreach (var m in merged) duplicate |= m.name == s.name;
            if (duplicate) continue;
            merged.Add(new UpgradeItem { name = s.name, id = s.id, level = s.level, maxLevel = s.maxLevel, valueBase = s.valueBase });
        }
        foreach (var tableItem in car.upgrade)
        {
            bool present = false;
            foreach (var m in merged) present |= m.name == tableItem.name;
            if (!present) merged.Add(tableItem);
        }
        car.upgrade = merged;
    }
}
