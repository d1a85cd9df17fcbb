namespace Overtake.Game;

/// <summary>One prize of the event ladder, opened by finishing event level <c>index</c>.</summary>
public class EventItem
{
    public string name = "";
    public int index = 1;
    public EventRewardType eventType;
    /// <summary>Gold, diamonds or spins; for a car, its carId.</summary>
    public int value;
    public AssetRef? rewardIcon;
    public AssetRef? rewardThumb;
}
