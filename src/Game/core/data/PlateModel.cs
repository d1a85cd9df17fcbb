using Newtonsoft.Json;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>A licence plate, its template and the colour of the text on it.</summary>
public class PlateModel : ItemDataBase
{
    public AssetRef? prefab;
    [JsonConverter(typeof(ColorJsonConverter))] public Color colorOfNumber = Color.Black;
}
