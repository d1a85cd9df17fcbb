namespace Overtake.Game;

/// <summary>A paint colour: the materials of the garage car and of the race car.</summary>
public class ColorModel : ItemDataBase
{
    public List<AssetRef> materialList1 = new();
    public AssetRef? materialOnRace;
}
