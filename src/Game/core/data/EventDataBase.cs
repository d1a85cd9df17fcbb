namespace Overtake.Game;

/// <summary>The event's title, its prize ladder in level order and the ladder's totals.</summary>
public class EventDataBase
{
    public string eventName = "";
    public AssetRef? goldIcon;
    public AssetRef? diamondIcon;
    public AssetRef? spinThumb;
    public int totalGold;
    public int totalDiamond;
    public int totalSpin;
    public int totalCar;
    public List<EventItem> listDatas = new();
}
