using System.Globalization;
using Newtonsoft.Json;

namespace Overtake.Game;

/// <summary>The JSON form of saved and table data: public fields by name, enums as numbers, round-trip dates.</summary>
public static class SaveJson
{
    /// <summary>ISO 8601 with seven fraction digits; "Z" for UTC, the offset for local, nothing for an unspecified time.</summary>
    public const string DateFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffffK";

    public static readonly JsonSerializerSettings Settings = new()
    {
        DateFormatString = DateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        DateParseHandling = DateParseHandling.DateTime,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        Formatting = Formatting.None,
        Culture = CultureInfo.InvariantCulture,
        FloatFormatHandling = FloatFormatHandling.DefaultValue,
    };

    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Settings);

    /// <summary>Writes the compact UTF-8 JSON of <paramref name="value"/> into the stream as it goes.</summary>
    public static void Serialize(Stream stream, object? value)
    {
        using var text = new StreamWriter(stream, new System.Text.UTF8Encoding(false), 16 * 1024, leaveOpen: true);
        using var json = new JsonTextWriter(text);
        JsonSerializer.Create(Settings).Serialize(json, value);
    }

    public static T? Deserialize<T>(string json) where T : class => JsonConvert.DeserializeObject<T>(json, Settings);

    /// <summary>A deep copy through the JSON form (how the tables are copied at load).</summary>
    public static T? Clone<T>(T? value) where T : class => value is null ? null : Deserialize<T>(Serialize(value));
}
