using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.UI;

/// <summary>
/// A picture cut from a texture: a rectangle in the texture's pixels (origin top left, like its rows), a pivot
/// (fraction of the rectangle, y up) and a border (pixels kept unstretched when the sprite is drawn sliced).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f);
        Border = border;
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    /// <summary>A sprite of the whole texture with a uniform border of <paramref name="border"/> pixels.</summary>
    public static Sprite Sliced(Texture texture, float border, string name = "") => new(texture, null, null, new Vector4(border), name);

    /// <summary>A sprite from PNG (or JPEG, BMP, TGA) bytes; null with a logged warning when they cannot be read.</summary>
    public static Sprite? FromImageBytes(ReadOnlySpan<byte> bytes, string name = "", Vector4 border = default)
    {
        var tex = Pictures.DecodeImage(bytes, name);
        return tex is null ? null : new Sprite(tex, null, null, border, name);
    }

    public string Name { get; set; }
    public Texture Texture { get; }
    /// <summary>Pixels of the texture, origin top left.</summary>
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    /// <summary>Left, bottom, right, top border in pixels.</summary>
    public Vector4 Border { get; }
    public bool HasBorder => Border != Vector4.Zero;
    public Vector2 Size => Rect.Size;

    /// <summary>The texture coordinates (0..1, v down) of the rectangle's corners.</summary>
    internal (float u0, float v0, float u1, float v1) Uv()
    {
        float w = Texture.Width, h = Texture.Height;
        return (Rect.X / w, Rect.Y / h, Rect.XMax / w, Rect.YMax / h);
    }
}
