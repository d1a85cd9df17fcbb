namespace Overtake.Game;

/// <summary>An AI car template: traffic kind and whether it drives in the event.</summary>
public class AIData
{
    public string name = "";
    public AssetRef? prefab;
    public BotType botType;
    public BotId botId;
}
