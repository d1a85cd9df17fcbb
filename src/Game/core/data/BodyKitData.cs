namespace Overtake.Game;

/// <summary>The body kit table; its rows' bonuses were authored from <c>powerType</c>, <c>powerBase</c> and <c>powerScale</c>.</summary>
public class BodyKitData
{
    public List<SpoilerModel> listBody = new();
    public ExtraPowerType powerType;
    public float powerBase;
    public float powerScale = 2.5f;
}
