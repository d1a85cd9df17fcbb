namespace Overtake.Game;

/// <summary>Saved ownership of a paint colour, by item id.</summary>
public class ColorSaveData : Itembase
{
}
