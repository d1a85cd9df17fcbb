namespace Overtake.Engine;

/// <summary>A key of a <see cref="Curve"/>: time, value and the slopes in and out.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A keyframed curve with cubic Hermite segments, evaluated clamped to its first and last key.</summary>
public sealed class Curve
{
    CurveKey[] keys;

    public Curve(params CurveKey[] keys)
    {
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public int Length => keys.Length;

    public CurveKey this[int index] => keys[index];

    public ReadOnlySpan<CurveKey> Keys => keys;

    public void SetKeys(params CurveKey[] newKeys)
    {
        keys = (CurveKey[])newKeys.Clone();
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>A smooth s-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    /// <summary>The value at <paramref name="time"/>; before the first key the first value, after the last the last; 0 with no keys.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || !(time > k[0].Time)) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int hi = 1;
        while (k[hi].Time < time) hi++;
        var a = k[hi - 1];
        var b = k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float t = (time - a.Time) / dt;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
