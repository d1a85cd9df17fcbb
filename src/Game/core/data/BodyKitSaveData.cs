namespace Overtake.Game;

/// <summary>Saved ownership of a body kit, by item id.</summary>
public class BodyKitSaveData : Itembase
{
}
