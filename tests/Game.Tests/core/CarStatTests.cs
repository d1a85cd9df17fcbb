/*
 * Checks how a car's stats are computed from its upgrade items and bonuses, and how saved records
 * are merged into the car table. Car builds a fresh model for each test, so clamping, upgrading or
 * removing items in one cannot affect another. The tests work on the models directly, without a
 * host or a data manager.
 */
namespace Overtake.Game.Tests;

/// <summary>The stat formula, the level clamp, item bonuses and the merge of saved car records.</summary>
public class CarStatTests
{
    /// <summary>
    /// Only the speed item's base and level vary; the other items start at level 0, and only the
    /// first of the two wheels is owned.
    /// </summary>
    static CarModel Car(float speedBase = 200f, int level = 0) => new()
    {
        carId = 1,
        upgrade = new()
        {
            new() { name = "max_speed", id = 0, level = level, maxLevel = 3, valueBase = speedBase },
            new() { name = "accel", id = 1, maxLevel = 3, valueBase = 60f },
            new() { name = "handling", id = 2, maxLevel = 3, valueBase = 70f },
            new() { name = "nitro", id = 3, maxLevel = 3, valueBase = 50f },
        },
        wheel = new() { new() { id = 1, isOwner = true }, new() { id = 2 } },
        color = new() { new() { id = 1 } },
    };

    /// <summary>
    /// A level adds 2.5 % and the bonus is a percentage on top: 200 × 1.05 × 1.10 = 231 for level 2
    /// with bonus 10. Level 5 counts as 3, giving 200 × 1.075 = 215, and -2 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(2, 10f, 231f)]
    [InlineData(0, 0f, 200f)]
    [InlineData(3, 0f, 215f)]
    [InlineData(5, 0f, 215f)]
    [InlineData(-2, 0f, 200f)]
    public void Speed_is_scaled_by_level_and_bonus_and_the_level_is_clamped_in_place(int level, float bonus, float expected)
    {
        var car = Car(200f, level);
        car.carExtraPowerList.maxSpeed = bonus;
        Assert.Equal(expected, car.maxSpeed, 3);
        // Reading maxSpeed above is what writes the clamped level back into the item, so this
        // check has to come after it.
        Assert.InRange(car.upgrade[0].level, 0, 3);
    }

    [Fact]
    public void Each_stat_reads_its_own_item_and_bonus_and_a_missing_item_reads_zero()
    {
        var car = Car();
        car.carExtraPowerList.UpdateValue(ExtraPowerType.Accel, 10f);
        car.carExtraPowerList.UpdateValue(ExtraPowerType.Nitro, 20f);
        car.carExtraPowerList.UpdateValue(ExtraPowerType.Handle, 50f);
        // A bonus of type None must land in no stat, which is why the speed is still 200 below.
        car.carExtraPowerList.UpdateValue(ExtraPowerType.None, 99f);
        Assert.Equal(66f, car.acceleration, 3);
        Assert.Equal(60f, car.nitro, 3);
        Assert.Equal(105f, car.handling, 3);
        Assert.Equal(200f, car.maxSpeed, 3);
        car.ProcessUpgradeItem("nitro");
        car.ProcessUpgradeItem("nitro");
        Assert.Equal(2, car.upgrade[3].level);
        Assert.Equal(50f * 1.05f, car.upgrade[3].GetcurentValue(0.025f), 3);
        car.upgrade.RemoveAt(0);
        Assert.Equal(0f, car.maxSpeed);
        Assert.False(car.canUse);
        car.isRented = true;
        Assert.True(car.canUse);
    }

    [Fact]
    public void The_merge_takes_saved_records_by_id_and_drops_what_the_table_lacks()
    {
        var table = new CarData { listCars = new() { Car() } };
        var saved = new List<CarModelSaveData>
        {
            new() { id = 99, isOwner = true },
            new()
            {
                id = 1, isOwner = true, isRented = true, rentCount = 2, adsCount = 3, currentColorIndex = 1, currentWheelIndex = 2,
                upgrade = new() { new() { name = "max_speed", id = 0, level = 1, maxLevel = 3, valueBase = 250f } },
                wheel = new() { new() { id = 2, isOwner = true }, new() { id = 7, isOwner = true } },
                color = null, plate = null,
            },
        };
        var tableUpgrades = table.listCars[0].upgrade;
        table.UpdateFromSaveData(saved);
        // Merging a null list must change nothing, so the checks below still see the values from
        // the first merge.
        table.UpdateFromSaveData(null);
        var car = table.listCars[0];
        Assert.True(car.isOwner && car.isRented);
        Assert.Equal(2, car.rentCount);
        Assert.Equal(3, car.adsCount);
        Assert.True(car.wheel[1].isOwner);
        Assert.Equal(2, car.wheel.Count);
        Assert.NotSame(tableUpgrades, car.upgrade);
        Assert.Equal(250f, car.upgrade[0].valueBase);
        // The save holds one upgrade item, yet four remain: the saved one replaces its match and
        // the table supplies the rest, in a new list.
        Assert.Equal(4, car.upgrade.Count);
        Assert.Equal(2, car.currentWheelIndex);
        var projected = table.saveDataList!;
        Assert.Single(projected);
        // The projection shares the car's wheel list instead of copying it, so a later change to
        // the car's wheels shows in it too.
        Assert.Same(car.wheel, projected[0].wheel);
        Assert.Equal(250f, projected[0].upgrade![0].valueBase);
        table.UnlockAll();
        Assert.All(car.wheel, w => Assert.True(w.isOwner));
    }
}
