using Newtonsoft.Json;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// A table's pointer to a template, picture or material: a resource-store path, resolved when it
/// is used, so a table row loads before the content it names has been registered.
/// </summary>
[JsonConverter(typeof(AssetRefJsonConverter))]
public sealed class AssetRef
{
    public AssetRef(string path) => Path = path ?? "";

    /// <summary>The resource-store path ("Cars/Race/Car 1"); empty when nothing is set.</summary>
    public string Path { get; }

    public bool IsSet => Path.Length > 0;

    /// <summary>The asset as T, or null when the path is empty, unknown or of another type.</summary>
    public T? Load<T>() where T : class
    {
        if (!IsSet || GameHost.Current is null) return null;
        return Resources.Load<T>(Path);
    }

    public static implicit operator AssetRef(string path) => new(path);

    public override string ToString() => Path;
}

/// <summary>Writes an <see cref="AssetRef"/> as its path text.</summary>
public sealed class AssetRefJsonConverter : JsonConverter<AssetRef>
{
    public override void WriteJson(JsonWriter writer, AssetRef? value, JsonSerializer serializer)
    {
        if (value is null) writer.WriteNull();
        else writer.WriteValue(value.Path);
    }

    public override AssetRef? ReadJson(JsonReader reader, Type objectType, AssetRef? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType == JsonToken.String ? new AssetRef((string)reader.Value!) : null;
}
