using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.UI;

/// <summary>How an <see cref="Image"/> lays its sprite over its rectangle.</summary>
public enum ImageMode
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine pieces: the sprite's border stays its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part is shown, growing with <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A sweep around the centre.</summary>
    Radial360,
}

/// <summary>
/// A sprite (or a plain colour without one) drawn over the element. Filled images show a part: horizontal
/// from the left (<see cref="FillOrigin"/> 0) or right (1), vertical from the bottom (0) or top (1), radial
/// starting at the bottom (0), right (1), top (2) or left (3) and turning clockwise unless told.
/// </summary>
public class Image : Graphic
{
    Sprite? sprite;
    ImageMode mode;
    FillMethod fillMethod = FillMethod.Horizontal;
    int fillOrigin;
    float fillAmount = 1f;
    bool clockwise = true, preserveAspect, fillCenter = true;

    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; SetDirty(); } }
    public ImageMode Mode { get => mode; set { mode = value; SetDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SetDirty(); } }
    public int FillOrigin { get => fillOrigin; set { fillOrigin = value; SetDirty(); } }

    /// <summary>0..1 of the picture shown by a filled image.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            float v = Maths.Clamp01(value);
            if (v == fillAmount) return;
            fillAmount = v;
            SetDirty();
        }
    }

    public bool FillClockwise { get => clockwise; set { clockwise = value; SetDirty(); } }

    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle (simple and filled modes).</summary>
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SetDirty(); } }

    /// <summary>Sliced mode: draw the middle piece.</summary>
    public bool FillCenter { get => fillCenter; set { fillCenter = value; SetDirty(); } }

    /// <summary>How many canvas units one border pixel covers in sliced mode.</summary>
    public float BorderScale { get; set; } = 1f;

    public override Texture? MainTexture => sprite?.Texture;

    public override Vector2 PreferredSize => sprite?.Size ?? base.PreferredSize;

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public override void SetNativeSize()
    {
        if (sprite is null || RectTransform is not { } rt) return;
        rt.SetSize(sprite.Size);
    }

    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
        var (u0, v0, u1, v1) = sprite?.Uv() ?? (0f, 0f, 1f, 1f);
        var white = Color.White;
        if (mode == ImageMode.Sliced && sprite is { HasBorder: true })
        {
            BuildSliced(mesh, rect, sprite, white);
            return;
        }
        if (preserveAspect && sprite is not null) rect = FitAspect(rect, sprite.Size);
        if (mode != ImageMode.Filled)
        {
            mesh.AddQuad(rect.Min, rect.Max, new Vector2(u0, v0), new Vector2(u1, v1), white);
            return;
        }
        if (fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * fillAmount, du = (u1 - u0) * fillAmount;
                if (fillOrigin == 1) mesh.AddQuad(new Vector2(rect.XMax - w, rect.Y), rect.Max, new Vector2(u1 - du, v0), new Vector2(u1, v1), white);
                else mesh.AddQuad(rect.Min, new Vector2(rect.X + w, rect.YMax), new Vector2(u0, v0), new Vector2(u0 + du, v1), white);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * fillAmount, dv = (v1 - v0) * fillAmount;
                // v runs down the texture, y up the screen.
                if (fillOrigin == 1) mesh.AddQuad(new Vector2(rect.X, rect.YMax - h), rect.Max, new Vector2(u0, v0), new Vector2(u1, v0 + dv), white);
                else mesh.AddQuad(rect.Min, new Vector2(rect.XMax, rect.Y + h), new Vector2(u0, v1 - dv), new Vector2(u1, v1), white);
                break;
            }
            default:
                BuildRadial(mesh, rect, u0, v0, u1, v1, white);
                break;
        }
    }

    static Rect FitAspect(Rect r, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float aspect = size.X / size.Y;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.Center.X - w * 0.5f, r.Center.Y - h * 0.5f, w, h);
    }

    void BuildSliced(UiMesh mesh, Rect r, Sprite s, Color c)
    {
        var (u0, v0, u1, v1) = s.Uv();
        float tw = s.Texture.Width, th = s.Texture.Height;
        var b = s.Border; // left, bottom, right, top in pixels
        float left = b.X * BorderScale, bottom = b.Y * BorderScale, right = b.Z * BorderScale, top = b.W * BorderScale;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (left + right > r.Width && left + right > 0f) { float k = r.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > r.Height && bottom + top > 0f) { float k = r.Height / (bottom + top); bottom *= k; top *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bottom, r.YMax - top, r.YMax };
        Span<float> us = stackalloc float[] { u0, u0 + b.X / tw, u1 - b.Z / tw, u1 };
        // Texture rows: v0 is the top edge, v1 the bottom.
        Span<float> vs = stackalloc float[] { v1, v1 - b.Y / th, v0 + b.W / th, v0 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                mesh.AddQuad(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]), new Vector2(us[xi], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi]), c);
            }
    }

    void BuildRadial(UiMesh mesh, Rect r, float u0, float v0, float u1, float v1, Color c)
    {
        float start = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * fillAmount * (clockwise ? -1f : 1f);
        var center = r.Center;
        int first = mesh.Vertices.Count;
        mesh.Vertices.Add(Vertex(center, r, u0, v0, u1, v1, c));
        // Walk the sweep, adding the rectangle's corners it passes so the fan hugs the edges.
        const int steps = 36;
        float prev = start;
        AddEdgePoint(mesh, r, prev, u0, v0, u1, v1, c);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            AddCornersBetween(mesh, r, prev, a, u0, v0, u1, v1, c);
            AddEdgePoint(mesh, r, a, u0, v0, u1, v1, c);
            prev = a;
        }
        for (int i = first + 1; i < mesh.Vertices.Count - 1; i++)
        {
            mesh.Indices.Add(first);
            mesh.Indices.Add(i);
            mesh.Indices.Add(i + 1);
        }
    }

    static void AddCornersBetween(UiMesh mesh, Rect r, float a0, float a1, float u0, float v0, float u1, float v1, Color c)
    {
        float cornerX = r.Width * 0.5f, cornerY = r.Height * 0.5f;
        float ca = MathF.Atan2(cornerY, cornerX) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[] { ca, 180f - ca, 180f + ca, 360f - ca };
        float lo = MathF.Min(a0, a1), hi = MathF.Max(a0, a1);
        for (int k = -1; k <= 1; k++)
            for (int i = 0; i < 4; i++)
            {
                float ang = corners[i] + 360f * k;
                if (ang > lo && ang < hi)
                {
                    // Keep the walk's direction so the fan stays in order.
                    AddEdgePoint(mesh, r, ang, u0, v0, u1, v1, c);
                }
            }
    }

    static void AddEdgePoint(UiMesh mesh, Rect r, float degrees, float u0, float v0, float u1, float v1, Color c)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        var p = r.Center + new Vector2(dx, dy) * t;
        mesh.Vertices.Add(Vertex(p, r, u0, v0, u1, v1, c));
    }

    static UiVertex Vertex(Vector2 p, Rect r, float u0, float v0, float u1, float v1, Color c)
    {
        float fx = r.Width > 0f ? (p.X - r.X) / r.Width : 0f;
        float fy = r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f;
        return new UiVertex(p, new Vector2(u0 + (u1 - u0) * fx, v1 - (v1 - v0) * fy), c);
    }
}

/// <summary>A whole texture (or a render texture a camera draws into) over the element, through <see cref="UvRect"/>.</summary>
public sealed class TextureImage : Graphic
{
    Texture? texture;
    Rect uv = new(0f, 0f, 1f, 1f);

    public Texture? Texture { get => texture; set { texture = value; SetDirty(); } }

    /// <summary>The part of the texture shown, in 0..1 (origin top left).</summary>
    public Rect UvRect { get => uv; set { uv = value; SetDirty(); } }

    public override Texture? MainTexture => texture;

    public override void SetNativeSize()
    {
        if (texture is null || RectTransform is not { } rt) return;
        rt.SetSize(new Vector2(texture.Width * uv.Width, texture.Height * uv.Height));
    }

    protected override void BuildMesh(UiMesh mesh, Rect rect) =>
        mesh.AddQuad(rect.Min, rect.Max, uv.Min, uv.Max, Color.White);
}
