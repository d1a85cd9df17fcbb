namespace Overtake.Game;

/// <summary>The tyre table; its rows' bonuses were authored from <c>powerType</c>, <c>powerBase</c> and <c>powerScale</c>.</summary>
public class WheelData
{
    public List<TireModel> listWheels = new();
    public TireModel? current;
    public ExtraPowerType powerType;
    public float powerBase;
    public float powerScale = 2.5f;
}
