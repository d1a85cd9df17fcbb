/*
 * Plain row data for GachaData.listGacha; the colour is stored as hex text, and unreadable text
 * loads as white.
 */
using Newtonsoft.Json;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>One sector of the spin wheel.</summary>
public class RewardModel
{
    public string name = "Gold";
    public int ID;
    public GachaType type;
    public int value = 100;
    public AssetRef? thumb;
    public AssetRef? icon;
    [JsonConverter(typeof(ColorJsonConverter))] public Color color = Color.White;
}
