using Newtonsoft.Json;

namespace Overtake.Game;

/// <summary>A saved ownership record: an id and whether the player owns it.</summary>
public class Itembase
{
    // Saved records list the id and owner flag before what a subclass adds.
    [JsonProperty(Order = -3)] public int id;
    [JsonProperty(Order = -2)] public bool isOwner;
}
