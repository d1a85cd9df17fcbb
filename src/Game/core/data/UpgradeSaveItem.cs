namespace Overtake.Game;

/// <summary>The saved form of an <see cref="UpgradeItem"/>.</summary>
public class UpgradeSaveItem
{
    public string name = "";
    public int id;
    public int level;
    public int maxLevel;
    public float valueBase;
}
