/*
 * Carries a car's player state between CarData.FillSaveData, which copies the upgrades but shares
 * the car's own item lists, and CarData.UpdateFromSaveData, which finds the car by id and skips
 * null lists.
 */
namespace Overtake.Game;

/// <summary>One car's saved state; <c>id</c> is the car's <c>carId</c>.</summary>
public class CarModelSaveData : Itembase
{
    public bool isRented;
    public int rentCount;
    public int adsCount;
    public int currentColorIndex;
    public int currentWheelIndex;
    public int currentPlateIndex;
    public int currentBodykitIndex;
    public int currentRimIndex;
    public List<UpgradeSaveItem>? upgrade = new();
    public List<ColorSaveData>? color = new();
    public List<WheelSaveData>? wheel = new();
    public List<PlateSaveData>? plate = new();
    public List<BodyKitSaveData>? bodyKit = new();
    public List<RimSaveData>? rim = new();
}
