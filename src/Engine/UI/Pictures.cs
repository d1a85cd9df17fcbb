using System.Numerics;
using Overtake.Engine.Rendering;
using StbImageSharp;
using StbImageWriteSharp;

namespace Overtake.Engine.UI;

/// <summary>
/// A small painting kit for the game's own UI art: anti-aliased shapes (rounded rectangles, circles, rings,
/// polygons such as stars and arrows, thick strokes for ticks and crosses), gradients and striped flags,
/// drawn into a <see cref="Texture"/> that the caller then wraps in a <see cref="Sprite"/>. Also decodes and
/// encodes PNG pictures.
/// </summary>
public static class Pictures
{
    /// <summary>A texture from PNG (or JPEG, BMP, TGA) bytes; null with a warning when they cannot be read.</summary>
    public static Texture? DecodeImage(ReadOnlySpan<byte> bytes, string name = "")
    {
        try
        {
            var image = ImageResult.FromMemory(bytes.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0) return null;
            return new Texture(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            Log.Warning($"[UI] Cannot read picture '{name}': {e.Message}");
            return null;
        }
    }

    /// <summary>PNG bytes of a texture's pixels.</summary>
    public static byte[] EncodePng(Texture texture)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels.ToArray(), texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A white rounded rectangle, sliced by its corner radius: tint it with the image colour.</summary>
    public static Sprite RoundedSprite(int radius, string name = "rounded", float outline = 0f, Color? outlineColor = null)
    {
        int size = radius * 2 + 4;
        var p = new Painter(size, size, name);
        p.RoundedRect(new Rect(0, 0, size, size), radius, Color.White);
        if (outline > 0f) p.RoundedRectRing(new Rect(0, 0, size, size), radius, outline, outlineColor ?? Color.Black);
        return Sprite.Sliced(p.Finish(), radius + 1, name);
    }

    /// <summary>A white disc of <paramref name="size"/> pixels.</summary>
    public static Sprite CircleSprite(int size, string name = "circle")
    {
        var p = new Painter(size, size, name);
        p.Circle(new Vector2(size / 2f), size / 2f, Color.White);
        return new Sprite(p.Finish(), name: name);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Sprite Gradient(int width, int height, Color top, Color bottom, string name = "gradient")
    {
        var p = new Painter(width, height, name);
        p.VerticalGradient(new Rect(0, 0, width, height), top, bottom);
        return new Sprite(p.Finish(), name: name);
    }

    /// <summary>A flag of equal stripes (horizontal unless <paramref name="vertical"/>), first stripe at the top or left.</summary>
    public static Sprite Flag(int width, int height, bool vertical, params Color[] stripes)
    {
        var p = new Painter(width, height, "flag");
        int n = Math.Max(1, stripes.Length);
        for (int i = 0; i < stripes.Length; i++)
        {
            var r = vertical ? new Rect(width * i / (float)n, 0, width / (float)n, height) : new Rect(0, height * i / (float)n, width, height / (float)n);
            p.FillRect(r, stripes[i]);
        }
        return new Sprite(p.Finish(), name: "flag");
    }

    /// <summary>A five-pointed star icon.</summary>
    public static Sprite Star(int size, Color color)
    {
        var p = new Painter(size, size, "star");
        p.Star(new Vector2(size / 2f, size / 2f), size * 0.48f, size * 0.2f, 5, color);
        return new Sprite(p.Finish(), name: "star");
    }

    /// <summary>A tick (check mark) icon.</summary>
    public static Sprite Tick(int size, Color color)
    {
        var p = new Painter(size, size, "tick");
        float w = size * 0.14f;
        p.Stroke(new Vector2(size * 0.18f, size * 0.52f), new Vector2(size * 0.42f, size * 0.76f), w, color);
        p.Stroke(new Vector2(size * 0.42f, size * 0.76f), new Vector2(size * 0.84f, size * 0.26f), w, color);
        return new Sprite(p.Finish(), name: "tick");
    }

    /// <summary>A cross (close) icon.</summary>
    public static Sprite Cross(int size, Color color)
    {
        var p = new Painter(size, size, "cross");
        float w = size * 0.14f, a = size * 0.22f, b = size * 0.78f;
        p.Stroke(new Vector2(a, a), new Vector2(b, b), w, color);
        p.Stroke(new Vector2(a, b), new Vector2(b, a), w, color);
        return new Sprite(p.Finish(), name: "cross");
    }

    /// <summary>An arrow pointing right (rotate the element for other directions).</summary>
    public static Sprite Arrow(int size, Color color)
    {
        var p = new Painter(size, size, "arrow");
        float s = size;
        p.Polygon(new[]
        {
            new Vector2(s * 0.1f, s * 0.4f), new Vector2(s * 0.55f, s * 0.4f), new Vector2(s * 0.55f, s * 0.2f),
            new Vector2(s * 0.92f, s * 0.5f), new Vector2(s * 0.55f, s * 0.8f), new Vector2(s * 0.55f, s * 0.6f), new Vector2(s * 0.1f, s * 0.6f),
        }, color);
        return new Sprite(p.Finish(), name: "arrow");
    }
}

/// <summary>
/// Paints anti-aliased shapes into RGBA pixels (origin top left, y down, in pixels), blending each over what is
/// there. <see cref="Finish"/> hands over the texture.
/// </summary>
public sealed class Painter
{
    readonly Texture texture;
    readonly int w, h;

    public Painter(int width, int height, string name = "")
    {
        texture = new Texture(width, height, name);
        w = texture.Width;
        h = texture.Height;
    }

    public Texture Finish()
    {
        texture.Apply();
        return texture;
    }

    void Blend(int x, int y, Color c, float coverage)
    {
        if (coverage <= 0f || (uint)x >= (uint)w || (uint)y >= (uint)h) return;
        var px = texture.Pixels;
        int i = (y * w + x) * 4;
        float a = c.A * Math.Min(1f, coverage);
        float da = px[i + 3] / 255f;
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = px[i + k] / 255f;
            px[i + k] = (byte)Math.Clamp((src * a + dst * da * (1f - a)) / oa * 255f + 0.5f, 0f, 255f);
        }
        px[i + 3] = (byte)Math.Clamp(oa * 255f + 0.5f, 0f, 255f);
    }

    /// <summary>Fills every pixel with the coverage from a signed distance (negative inside).</summary>
    void Shape(Rect bounds, Func<Vector2, float> distance, Color c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X) - 1), x1 = Math.Min(w - 1, (int)MathF.Ceiling(bounds.XMax) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.Y) - 1), y1 = Math.Min(h - 1, (int)MathF.Ceiling(bounds.YMax) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                Blend(x, y, c, Maths.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f))));
    }

    public void FillRect(Rect r, Color c) => Shape(r, p => BoxDistance(p, r, 0f), c);

    public void RoundedRect(Rect r, float radius, Color c) => Shape(r, p => BoxDistance(p, r, radius), c);

    public void RoundedRectRing(Rect r, float radius, float width, Color c) =>
        Shape(r, p => MathF.Abs(BoxDistance(p, r, radius) + width * 0.5f) - width * 0.5f, c);

    public void Circle(Vector2 center, float radius, Color c) =>
        Shape(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), p => Vector2.Distance(p, center) - radius, c);

    public void Ring(Vector2 center, float radius, float width, Color c) =>
        Shape(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), p => MathF.Abs(Vector2.Distance(p, center) - radius + width * 0.5f) - width * 0.5f, c);

    /// <summary>A line with round ends, <paramref name="width"/> thick.</summary>
    public void Stroke(Vector2 a, Vector2 b, float width, Color c)
    {
        var bounds = Rect.MinMax(MathF.Min(a.X, b.X) - width, MathF.Min(a.Y, b.Y) - width, MathF.Max(a.X, b.X) + width, MathF.Max(a.Y, b.Y) + width);
        Shape(bounds, p =>
        {
            var ab = b - a;
            float t = ab.LengthSquared() > 0f ? Maths.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared()) : 0f;
            return Vector2.Distance(p, a + ab * t) - width * 0.5f;
        }, c);
    }

    /// <summary>A filled polygon (any winding, may be concave).</summary>
    public void Polygon(Vector2[] points, Color c)
    {
        if (points.Length < 3) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in points) { x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y); }
        Shape(Rect.MinMax(x0, y0, x1, y1), p => PolygonDistance(p, points), c);
    }

    public void Star(Vector2 center, float outer, float inner, int points, Color c)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = (i & 1) == 0 ? outer : inner;
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Polygon(pts, c);
    }

    /// <summary>Top colour to bottom colour over the rectangle.</summary>
    public void VerticalGradient(Rect r, Color top, Color bottom)
    {
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(h, (int)MathF.Ceiling(r.YMax)); y++)
        {
            float t = r.Height > 1f ? (y + 0.5f - r.Y) / r.Height : 0f;
            var c = Color.Lerp(top, bottom, t);
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(w, (int)MathF.Ceiling(r.XMax)); x++) Blend(x, y, c, 1f);
        }
    }

    static float BoxDistance(Vector2 p, Rect r, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        var c = r.Center;
        var half = new Vector2(r.Width * 0.5f - radius, r.Height * 0.5f - radius);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var wv = p - v[i];
            float t = Maths.Clamp01(Vector2.Dot(wv, e) / MathF.Max(1e-6f, e.LengthSquared()));
            d = MathF.Min(d, (wv - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
}
