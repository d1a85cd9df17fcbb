namespace Overtake.Game;

/// <summary>The rim table; its rows' bonuses were authored from <c>powerType</c>, <c>powerBase</c> and <c>powerScale</c>.</summary>
public class RimData
{
    public List<RimModel> listRims = new();
    public ExtraPowerType powerType;
    public float powerBase;
    public float powerScale = 2.5f;
}
