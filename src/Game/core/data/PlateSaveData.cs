namespace Overtake.Game;

/// <summary>Saved ownership of a licence plate, by item id.</summary>
public class PlateSaveData : Itembase
{
}
