namespace Overtake.Game;

/// <summary>One level of a mode (or one path piece of Challenge and Endless).</summary>
public class LevelData
{
    public string name = "";
    public int index;
    public int difficulty;
    public ChallangeType challangeType = ChallangeType.NearMiss;
    public int timePlay = 100;
    public int length = 1000;
    public int point = 1000;
    /// <summary>Entries of <see cref="trapDetail"/> in use.</summary>
    public int trapCount;
    /// <summary>Entries of <see cref="ItemDetail"/> in use.</summary>
    public int itemCount;
    public int maxTime = 30;
    public int aiscaleSpeed;
    /// <summary>Entries of <see cref="partList"/> in use.</summary>
    public int totalPart = 5;
    public List<int> partList = new();
    public List<TrapDetail> trapDetail = new();
    public List<ItemDetail> ItemDetail = new();
}
