namespace Overtake.Game;

/// <summary>A tyre and its template.</summary>
public class TireModel : ItemDataBase
{
    public AssetRef? wheel;
}
