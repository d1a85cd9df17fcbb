namespace Overtake.Game;

/// <summary>Saved ownership of a rim, by item id.</summary>
public class RimSaveData : Itembase
{
}
