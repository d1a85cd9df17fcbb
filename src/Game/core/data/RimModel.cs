namespace Overtake.Game;

/// <summary>A rim and its template.</summary>
public class RimModel : ItemDataBase
{
    public AssetRef? rim;
}
