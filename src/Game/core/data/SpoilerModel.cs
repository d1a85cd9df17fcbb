namespace Overtake.Game;

/// <summary>A body kit (spoiler) and its template.</summary>
public class SpoilerModel : ItemDataBase
{
    public AssetRef? bodyKit;
}
