/*
 * Turns a list of local waypoints into a smooth curve that can be sampled for world position and
 * direction. Callers give a position in one of three units; ToWaypointUnits converts it to a
 * waypoint number, whose whole part picks the segment and whose fraction is the place within it.
 * Only distances need the table of accumulated world lengths, which Build makes on demand and
 * keeps until its stamp changes.
 */
using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// A smooth track through waypoints (in this object's space) for a <see cref="TrackedDolly"/> camera:
/// a Catmull-Rom curve through every point, open or <see cref="Looped"/>.
/// </summary>
public sealed class DollyPath : Behaviour
{
    readonly List<Vector3> waypoints = new();
    float[] table = Array.Empty<float>();
    int tableVersion = -1, version;

    const int StepsPerSegment = 16;

    public bool Looped { get; set; }

    public IReadOnlyList<Vector3> Waypoints => waypoints;

    public void SetWaypoints(ReadOnlySpan<Vector3> points)
    {
        waypoints.Clear();
        foreach (var p in points) waypoints.Add(p);
        // Changes the stamp Build compares, so the next distance or length query measures the path
        // again.
        version++;
    }

    public void AddWaypoint(Vector3 local)
    {
        waypoints.Add(local);
        version++;
    }

    /// <summary>
    /// Four waypoints give 3 segments when open and 4 when looped, the extra one running from the
    /// last point back to the first.
    /// </summary>
    public int SegmentCount => waypoints.Count < 2 ? 0 : Looped ? waypoints.Count : waypoints.Count - 1;

    /// <summary>The largest position in waypoint units.</summary>
    public float MaxPosition => SegmentCount;

    /// <summary>The length of the path in world units (at this object's current scale).</summary>
    public float PathLength
    {
        get
        {
            Build();
            return table.Length == 0 ? 0f : table[^1];
        }
    }

    public float ToWaypointUnits(float position, PathUnits units)
    {
        switch (units)
        {
            case PathUnits.Normalized: return Maths.Clamp01(position) * MaxPosition;
            case PathUnits.Distance:
                Build();
                if (table.Length < 2) return 0f;
                float len = table[^1];
                float d = Looped && len > 0f ? Maths.Repeat(position, len) : Math.Clamp(position, 0f, len);
                int i = Array.BinarySearch(table, d);
                // An exact hit on entry 24 is 24 / 16 = 1.5, halfway between the second and third
                // waypoints.
                if (i >= 0) return (float)i / StepsPerSegment;
                // On a miss the complement is the first entry beyond d, so d lies between entries
                // i - 1 and i. Halfway between entries 4 and 5 gives 4.5 / 16 = 0.28125.
                i = ~i;
                if (i <= 0) return 0f;
                if (i >= table.Length) return MaxPosition;
                float a = table[i - 1], b = table[i];
                return (i - 1 + (b > a ? (d - a) / (b - a) : 0f)) / StepsPerSegment;
            default:
                return Looped && MaxPosition > 0f ? Maths.Repeat(position, MaxPosition) : Math.Clamp(position, 0f, MaxPosition);
        }
    }

    /// <summary>The world point at <paramref name="position"/> along the path.</summary>
    public Vector3 EvaluatePosition(float position, PathUnits units = PathUnits.Waypoints) =>
        Transform.TransformPoint(EvaluateLocal(ToWaypointUnits(position, units)));

    /// <summary>The world direction of travel at <paramref name="position"/>.</summary>
    public Vector3 EvaluateTangent(float position, PathUnits units = PathUnits.Waypoints)
    {
        float u = ToWaypointUnits(position, units);
        float e = 0.01f;
        // Samples are clamped to the path, so at either end the difference becomes one-sided;
        // coincident samples fall back to the object's forward.
        var a = EvaluateLocal(Math.Max(0f, u - e));
        var b = EvaluateLocal(Math.Min(MaxPosition, u + e));
        var d = Transform.TransformDirection(b - a);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
    }

    Vector3 EvaluateLocal(float u)
    {
        int n = waypoints.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return waypoints[0];
        // At the very end of an open path of four points, u = 3 would start a segment that doesn't
        // exist; the cap gives segment 2 with t = 1, which is the last waypoint.
        int seg = Math.Min((int)MathF.Floor(u), SegmentCount - 1);
        seg = Math.Max(0, seg);
        float t = u - seg;
        var p1 = Point(seg);
        var p2 = Point(seg + 1);
        // Past an open end the neighbour is mirrored, so the curve leaves the first point heading
        // straight for the second.
        var p0 = Point(seg - 1, p1 + (p1 - p2));
        var p3 = Point(seg + 2, p2 + (p2 - p1));
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    Vector3 Point(int i, Vector3? outside = null)
    {
        int n = waypoints.Count;
        if (Looped) return waypoints[Maths.Mod(i, n)];
        if (i < 0 || i >= n) return outside ?? waypoints[Math.Clamp(i, 0, n - 1)];
        return waypoints[i];
    }

    void Build()
    {
        // Lengths are measured in world space, so the stamp covers the transform as well as the
        // waypoints.
        int stamp = version * 397 ^ Transform.Version;
        if (tableVersion == stamp && table.Length > 0) return;
        tableVersion = stamp;
        int segs = SegmentCount;
        // Entry k holds the summed chord length up to waypoint position k / 16. Three segments
        // make 49 entries; with no segments a single zero remains, which reads as length 0.
        table = new float[segs * StepsPerSegment + 1];
        if (segs == 0) return;
        var prev = Transform.TransformPoint(EvaluateLocal(0f));
        for (int i = 1; i < table.Length; i++)
        {
            var p = Transform.TransformPoint(EvaluateLocal((float)i / StepsPerSegment));
            table[i] = table[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }
}
