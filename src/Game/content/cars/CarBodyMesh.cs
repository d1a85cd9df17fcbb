/*
 * Turns a car's style numbers into a closed mesh, working from the rear (negative z) to the front.
 * Stations samples the style at fractions of the length, Ring turns a sample into eight points,
 * and Build joins neighbouring rings with quads before Cap closes both ends. SegmentMaterial picks
 * the sub-mesh from the point index, so the ring order ties these methods together. Nothing is
 * kept between calls.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>
/// Lofts a car body from its style: cross-sections along the car (sill, side, belt line, roof) joined
/// by flat quads. Sub-mesh 0 is the paint, 1 the glass, 2 the dark trim (sills, underside).
/// The mesh is centred on the car's x and z with y = 0 at the ground.
/// </summary>
public static class CarBodyMesh
{
    public const int Paint = 0, Glass = 1, Trim = 2;

    // One cross-section: height of sill, belt and top; half widths at sill, belt and top.
    readonly record struct Station(float Z, float Y0, float YBelt, float YTop, float W0, float WBelt, float WTop, bool Cabin);

    /// <summary>
    /// The two ring buffers are allocated once, outside the loop, and refilled for each pair of
    /// stations.
    /// </summary>
    public static Mesh Build(CarBodyStyle s, string name = "body")
    {
        var stations = Stations(s);
        var b = new MeshBuilder();
        b.SubMesh = Trim;
        b.SubMesh = Paint;
        Span<Vector3> ringA = stackalloc Vector3[RingSize];
        Span<Vector3> ringB = stackalloc Vector3[RingSize];
        for (int i = 0; i + 1 < stations.Length; i++)
        {
            var a = stations[i];
            var c = stations[i + 1];
            Ring(a, ringA);
            Ring(c, ringB);
            // A point inside the body, on the centre line between the two stations; the direction
            // from it to a quad's centre tells AddQuad which side faces out.
            var mid = new Vector3(0f, (a.Y0 + a.YTop) * 0.5f, (a.Z + c.Z) * 0.5f);
            for (int k = 0; k < RingSize; k++)
            {
                int k2 = (k + 1) % RingSize;
                b.SubMesh = SegmentMaterial(k, a, c);
                var p0 = ringA[k];
                var p1 = ringA[k2];
                var p2 = ringB[k2];
                var p3 = ringB[k];
                var centre = (p0 + p1 + p2 + p3) * 0.25f;
                AddQuad(b, p0, p1, p2, p3, centre - mid);
            }
        }
        b.SubMesh = Paint;
        Cap(b, stations[0], -Vector3.UnitZ);
        Cap(b, stations[^1], Vector3.UnitZ);
        var mesh = b.ToMesh(name);
        return mesh;
    }

    // Ring order: sill left, side left, belt left, roof left, roof right, belt right, side right, sill right.
    const int RingSize = 8;

    /// <summary>
    /// W0 is reached at the side point, 35% of the way from sill to belt, while the sill itself is
    /// tucked in to 90% of it. With a sill at 0.2 and a belt at 0.8 the side point lies at 0.41.
    /// Reordering the points means changing SegmentMaterial too.
    /// </summary>
    static void Ring(in Station st, Span<Vector3> ring)
    {
        float side = st.Y0 + (st.YBelt - st.Y0) * 0.35f;
        ring[0] = new Vector3(-st.W0 * 0.9f, st.Y0, st.Z);
        ring[1] = new Vector3(-st.W0, side, st.Z);
        ring[2] = new Vector3(-st.WBelt, st.YBelt, st.Z);
        ring[3] = new Vector3(-st.WTop, st.YTop, st.Z);
        ring[4] = new Vector3(st.WTop, st.YTop, st.Z);
        ring[5] = new Vector3(st.WBelt, st.YBelt, st.Z);
        ring[6] = new Vector3(st.W0, side, st.Z);
        ring[7] = new Vector3(st.W0 * 0.9f, st.Y0, st.Z);
    }

    /// <summary>
    /// Segment k runs from ring point k to k + 1, and 7 closes the ring underneath. Side windows
    /// need both stations in the cabin, so the panels beside the sloping screens stay paint.
    /// </summary>
    static int SegmentMaterial(int k, in Station a, in Station c)
    {
        switch (k)
        {
            case 0:
            case 6:
                return Trim;            // sill chamfer
            case 7:
                return Trim;            // underside
            case 2:
            case 4:
                return a.Cabin && c.Cabin ? Glass : Paint;   // side windows
            case 3:
                // The roof band is glass where it slopes (windscreen, rear window).
                return MathF.Abs(a.YTop - c.YTop) > 0.12f ? Glass : Paint;
            default:
                return Paint;
        }
    }

    /// <summary>
    /// Orders the corners so that the normal points along outward. If the first triangle has no
    /// area the second supplies the normal; if both are flat the quad is dropped.
    /// </summary>
    static void AddQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(p2 - p0, p3 - p0);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) >= 0f) b.Quad(p0, p1, p2, p3);
        else b.Quad(p0, p3, p2, p1);
    }

    /// <summary>
    /// Closes an end with a fan of triangles around a point at mid height, turned to face outward;
    /// triangles without area are skipped.
    /// </summary>
    static void Cap(MeshBuilder b, in Station st, Vector3 outward)
    {
        Span<Vector3> ring = stackalloc Vector3[RingSize];
        Ring(st, ring);
        var centre = new Vector3(0f, (st.Y0 + st.YTop) * 0.5f, st.Z);
        for (int k = 0; k < RingSize; k++)
        {
            var p0 = ring[k];
            var p1 = ring[(k + 1) % RingSize];
            var n = Vector3.Cross(p1 - centre, p0 - centre);
            if (n.LengthSquared() < 1e-12f) continue;
            if (Vector3.Dot(n, outward) >= 0f) b.Triangle(centre, p1, p0);
            else b.Triangle(centre, p0, p1);
        }
    }

    static Station[] Stations(CarBodyStyle s)
    {
        float half = s.Width * 0.5f;
        // Fractions of the length, 0 at the tail and 1 at the nose, expected to rise.
        float[] ts = [0f, 0.02f, s.RearFoot, s.RoofRear, (s.RoofRear + s.RoofFront) * 0.5f, s.RoofFront, s.ShieldFoot, 0.9f, 0.98f, 1f];
        var list = new List<Station>(ts.Length);
        float last = -1f;
        foreach (float raw in ts)
        {
            float t = Maths.Clamp01(raw);
            // Drops a station that is not more than 0.005 past the last one kept, which avoids
            // sliver quads and stations running backwards: with a ShieldFoot of 0.92, the 0.9
            // entry is skipped.
            if (t <= last + 0.005f) continue;
            last = t;
            float z = (t - 0.5f) * s.Length;
            float belt = Belt(s, t);
            bool cabin = t >= s.RoofRear - 0.001f && t <= s.RoofFront + 0.001f;
            float top;
            // The roof is highest midway along the cabin and falls slightly to both ends; outside
            // the cabin and its slopes the top sits 0.05 above the belt.
            if (cabin) top = s.Roof - 0.04f * MathF.Abs(t - (s.RoofRear + s.RoofFront) * 0.5f);
            else if (t < s.RoofRear && t > s.RearFoot) top = belt + (s.Roof - belt) * (t - s.RearFoot) / MathF.Max(0.001f, s.RoofRear - s.RearFoot);
            else if (t > s.RoofFront && t < s.ShieldFoot) top = s.Roof + (belt - s.Roof) * (t - s.RoofFront) / MathF.Max(0.001f, s.ShieldFoot - s.RoofFront);
            else top = belt + 0.05f;
            float end = MathF.Min(t, 1f - t);
            // The half width is scaled by 0.86 at the very ends, by 0.92 at 0.02 from them, and is
            // full from 0.03 inward.
            float round = end < 0.03f ? 0.86f + end * 3f : 1f;     // rounded nose and tail in plan
            float w0 = half * round;
            float sill = s.Sill + (end < 0.03f ? 0.06f : 0f);
            float wTop = cabin || top > belt + 0.1f ? w0 * s.RoofTaper : w0 * 0.9f;
            list.Add(new Station(z, sill, belt, top, w0, w0 * 0.97f, wTop, cabin));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Belt height rises or falls evenly from Deck at the tail to Belt at RoofRear, stays level to
    /// ShieldFoot, then runs to Nose at the front. With a ShieldFoot of 0.7, t = 0.9 is two thirds
    /// of the way to Nose. The 0.001 floors prevent division by zero.
    /// </summary>
    static float Belt(CarBodyStyle s, float t)
    {
        if (t <= s.RoofRear) return s.Deck + (s.Belt - s.Deck) * (t / MathF.Max(0.001f, s.RoofRear));
        if (t <= s.ShieldFoot) return s.Belt;
        return s.Belt + (s.Nose - s.Belt) * ((t - s.ShieldFoot) / MathF.Max(0.001f, 1f - s.ShieldFoot));
    }
}
