namespace Overtake.Game;

/// <summary>Saved ownership of a tyre, by item id.</summary>
public class WheelSaveData : Itembase
{
}
