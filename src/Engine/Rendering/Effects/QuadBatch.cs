using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// World-space quads an effect hands to the renderer each frame (particles, line strips): four corners,
/// a colour each and texture coordinates. Reused from frame to frame, so building it allocates nothing
/// once it has grown.
/// </summary>
public sealed class QuadBatch
{
    internal Vector3[] positions = new Vector3[64];
    internal Vector2[] uvs = new Vector2[64];
    internal Color[] colors = new Color[64];

    /// <summary>Corners written so far (four per quad).</summary>
    public int VertexCount { get; private set; }

    public int QuadCount => VertexCount / 4;

    public Texture? Texture { get; set; }

    /// <summary>Adds light onto what is behind instead of blending over it.</summary>
    public bool Additive { get; set; }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);

    public void Clear() => VertexCount = 0;

    /// <summary>A quad with corners in order around its edge (a, b, c, d) and uv (0,0) (1,0) (1,1) (0,1), or the given uv rectangle.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Rect? uv = null)
    {
        Add(a, b, c, d, color, color, uv);
    }

    /// <summary>A quad whose a-b edge has colour <paramref name="colorAB"/> and c-d edge <paramref name="colorCD"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colorAB, Color colorCD, Rect? uv = null)
    {
        Reserve(VertexCount + 4);
        var r = uv ?? new Rect(0f, 0f, 1f, 1f);
        int i = VertexCount;
        positions[i] = a; uvs[i] = new Vector2(r.X, r.Y); colors[i] = colorAB;
        positions[i + 1] = b; uvs[i + 1] = new Vector2(r.XMax, r.Y); colors[i + 1] = colorAB;
        positions[i + 2] = c; uvs[i + 2] = new Vector2(r.XMax, r.YMax); colors[i + 2] = colorCD;
        positions[i + 3] = d; uvs[i + 3] = new Vector2(r.X, r.YMax); colors[i + 3] = colorCD;
        VertexCount += 4;
    }

    void Reserve(int n)
    {
        if (n <= positions.Length) return;
        int size = Math.Max(n, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref uvs, size);
        Array.Resize(ref colors, size);
    }
}
