using System.Text;

namespace Overtake.Engine;

/// <summary>A text or binary file from the game's assets.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    string? text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Bytes.AsSpan(3) : Bytes);

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => this.text = text;
}
