using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// A strip through <see cref="PositionCount"/> points, turned to face the camera, its width and colour
/// running from the start values to the end values along it. Points are in world space, or in the
/// object's space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Behaviour, IDrawnEffect
{
    Vector3[] points = new Vector3[2];
    int pointCount = 2;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public Texture? Texture { get; set; }

    public bool Additive { get; set; }

    public int PositionCount
    {
        get => pointCount;
        set
        {
            pointCount = Math.Max(0, value);
            if (points.Length < pointCount) Array.Resize(ref points, pointCount);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)pointCount) points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)pointCount ? points[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    int IDrawnEffect.Layer => SceneObject.Layer;

    bool IDrawnEffect.Visible => pointCount >= 2;

    Vector3 IDrawnEffect.SortPosition => UseWorldSpace && pointCount > 0 ? points[0] : Transform.Position;

    void IDrawnEffect.Build(QuadBatch batch, in EffectView view)
    {
        batch.Texture = Texture;
        batch.Additive = Additive;
        var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        int segments = Loop ? pointCount : pointCount - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = view.Bend.Apply(Vector3.Transform(points[i], m), view.Position);
            var b = view.Bend.Apply(Vector3.Transform(points[(i + 1) % pointCount], m), view.Position);
            float t0 = (float)i / segments, t1 = (float)(i + 1) / segments;
            var dir = b - a;
            var side = Vector3.Cross(dir, view.Position - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            float w0 = Maths.Lerp(StartWidth, EndWidth, t0) * 0.5f, w1 = Maths.Lerp(StartWidth, EndWidth, t1) * 0.5f;
            batch.Add(a - side * w0, a + side * w0, b + side * w1, b - side * w1,
                Color.Lerp(StartColor, EndColor, t0), Color.Lerp(StartColor, EndColor, t1), new Rect(0f, t0, 1f, t1 - t0));
        }
    }

    /// <summary>Each time it becomes enabled on an active object: it joins the drawn set.</summary>
    protected override void OnEnable() => RenderSystem.Of(this)?.Add(this);

    /// <summary>Each time it is disabled, deactivated or destroyed.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}
