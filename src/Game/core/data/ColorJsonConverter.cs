using Newtonsoft.Json;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>Reads and writes a colour as "#RRGGBBAA" text; an unreadable one becomes white.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer) => writer.WriteValue("#" + value.ToHex(withAlpha: true));

    public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String && Color.TryParseHex((string)reader.Value!, out var c)) return c;
        return Color.White;
    }
}
