/*
 * Holds colours as four floats that arithmetic leaves unclamped, so products and scaled values can
 * leave 0..1 until ToBytes limits them. Hex text passes through bytes both ways: TryParseHex
 * unpacks into FromBytes, and ToHex formats what ToBytes returns. Lerp and FromHsv lean on Maths
 * for clamping and wrapping.
 */
namespace Overtake.Engine;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Maths.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>From 0..255 bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public (byte r, byte g, byte b, byte a) ToBytes() =>
        (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before clamping, so 0.5 gives 127.5 and then 128, while 1.2 gives 306 and is held at
    /// 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false for anything else.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Failed parses leave white in the out value.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length == 3)
        {
            // Doubles each digit, so "F80" becomes "FF8800"; the six-digit result ends the
            // recursion after one call.
            Span<char> six = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParseHex(new string(six), out color);
        }
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        // Moves RGB up to make room for opaque alpha: FF8000 becomes FF8000FF, matching the
        // eight-digit layout unpacked below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public string ToHex(bool withAlpha = false)
    {
        var (r, g, b, a) = ToBytes();
        return withAlpha ? $"{r:X2}{g:X2}{b:X2}{a:X2}" : $"{r:X2}{g:X2}{b:X2}";
    }

    public static Color FromHsv(float h, float s, float v)
    {
        // Hue is in turns, not degrees, and wraps: 1.25 acts as 0.25, giving 1.5, which is sector
        // 1 with f = 0.5. At full s and v, q is 0.5 and the result is (0.5, 1, 0).
        h = Maths.Repeat(h, 1f) * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
