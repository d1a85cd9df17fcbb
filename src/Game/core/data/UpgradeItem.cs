namespace Overtake.Game;

/// <summary>One upgradable stat of a car: "max_speed", "accel", "handling" or "nitro".</summary>
public class UpgradeItem
{
    public string name = "";
    public int id;
    public int level;
    public int maxLevel = 3;
    public float valueBase;

    /// <summary>The stat at the current level for a gain of <paramref name="_scaleValue"/> per level.</summary>
    public float GetcurentValue(float _scaleValue) => valueBase * (ClampLevel() * _scaleValue + 1f);

    /// <summary>Pulls a level bought past the maximum (or a damaged negative one) back into range, in the item itself.</summary>
    internal int ClampLevel()
    {
        if (level > maxLevel) level = maxLevel;
        if (level < 0) level = 0;
        return level;
    }
}
