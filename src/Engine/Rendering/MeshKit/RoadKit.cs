using System.Numerics;

namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// Road strips along +z from z = 0 to their length, made of cross-section rings so a spline deformer can
/// bend them: every vertex lies on one of <c>rings</c> evenly spaced z values or between two of them on a
/// marking or kerb boundary, and nothing spans more than one ring interval. Sub-meshes:
/// <see cref="SurfaceSubMesh"/> (asphalt, kerbs, shoulders and skirts, vertex-coloured) and
/// <see cref="MarkingSubMesh"/> (painted lines, vertex-coloured). Draw both with white materials
/// (<see cref="SharedMaterials.Props"/> works) or tint them per theme.
/// </summary>
public static class RoadKit
{
    public const int SurfaceSubMesh = 0;
    public const int MarkingSubMesh = 1;

    /// <summary>A straight strip <paramref name="length"/> long with <paramref name="rings"/> cross-sections (at least 2).</summary>
    public static Mesh Strip(RoadProfile p, float length, int rings = 26)
    {
        var b = new MeshBuilder();
        Strip(b, p, length, rings);
        return b.ToMesh("road strip");
    }

    public static void Strip(MeshBuilder b, RoadProfile p, float length, int rings = 26)
    {
        rings = Math.Max(2, rings);
        length = Math.Max(0.01f, length);
        int keep = b.SubMesh;
        float hw = p.Width * 0.5f;
        float kerbOut = hw + p.KerbWidth;
        float shoulderOut = kerbOut + p.ShoulderWidth;
        b.SubMesh = SurfaceSubMesh;
        b.SubMesh = MarkingSubMesh;
        b.SubMesh = SurfaceSubMesh;
        for (int r = 0; r + 1 < rings; r++)
        {
            float z0 = length * r / (rings - 1), z1 = length * (r + 1) / (rings - 1);
            // Asphalt, split across at every lane line so the surface has vertices under each marking.
            b.SubMesh = SurfaceSubMesh;
            b.Color = p.Asphalt;
            Flat(b, -hw, hw, 0f, z0, z1, Math.Max(1, p.Lanes));
            // Shoulders.
            b.Color = p.Shoulder;
            Flat(b, -shoulderOut, -kerbOut, p.KerbHeight * 0.5f, z0, z1, 1);
            Flat(b, kerbOut, shoulderOut, p.KerbHeight * 0.5f, z0, z1, 1);
            // Skirts down the outer sides.
            b.Color = p.Shoulder * 0.8f;
            Side(b, -shoulderOut, p.KerbHeight * 0.5f, -p.Skirt, z0, z1, -1f);
            Side(b, shoulderOut, p.KerbHeight * 0.5f, -p.Skirt, z0, z1, 1f);
            // Kerbs, in alternating blocks.
            Pattern(z0, z1, p.KerbStripe, p.KerbStripe, (a, c, second) =>
            {
                b.Color = second ? p.KerbColorB : p.KerbColorA;
                Kerb(b, -kerbOut, -hw, p.KerbHeight, a, c, inner: 1f);
                Kerb(b, hw, kerbOut, p.KerbHeight, a, c, inner: -1f);
            }, both: true);

            // Markings.
            b.SubMesh = MarkingSubMesh;
            b.Color = p.LineColor;
            float lift = p.MarkingLift, lw = p.LineWidth * 0.5f;
            if (p.EdgeLines)
            {
                Flat(b, -hw + p.EdgeLineInset - lw, -hw + p.EdgeLineInset + lw, lift, z0, z1, 1);
                Flat(b, hw - p.EdgeLineInset - lw, hw - p.EdgeLineInset + lw, lift, z0, z1, 1);
            }
            for (int lane = 1; lane < p.Lanes; lane++)
            {
                float x = -hw + p.Width * lane / p.Lanes;
                Pattern(z0, z1, p.DashLength, p.GapLength, (a, c, _) => Flat(b, x - lw, x + lw, lift, a, c, 1), both: false);
            }
        }
        b.SubMesh = keep;
    }

    /// <summary>Calls <paramref name="emit"/> for each piece of a repeating on/off pattern inside [z0, z1].</summary>
    static void Pattern(float z0, float z1, float on, float off, Action<float, float, bool> emit, bool both)
    {
        float period = Math.Max(0.01f, on + off);
        float start = MathF.Floor(z0 / period) * period;
        for (float s = start; s < z1; s += period)
        {
            float a = Math.Max(z0, s), c = Math.Min(z1, s + on);
            if (c - a > 1e-4f) emit(a, c, false);
            if (both)
            {
                a = Math.Max(z0, s + on);
                c = Math.Min(z1, s + period);
                if (c - a > 1e-4f) emit(a, c, true);
            }
        }
    }

    static void Flat(MeshBuilder b, float x0, float x1, float y, float z0, float z1, int splits)
    {
        for (int i = 0; i < splits; i++)
        {
            float a = x0 + (x1 - x0) * i / splits, c = x0 + (x1 - x0) * (i + 1) / splits;
            int v = b.Vertex(new Vector3(a, y, z0), Vector3.UnitY, new Vector2(a, z0));
            b.Vertex(new Vector3(a, y, z1), Vector3.UnitY, new Vector2(a, z1));
            b.Vertex(new Vector3(c, y, z1), Vector3.UnitY, new Vector2(c, z1));
            b.Vertex(new Vector3(c, y, z0), Vector3.UnitY, new Vector2(c, z0));
            b.QuadFacing(v, v + 1, v + 2, v + 3, Vector3.UnitY);
        }
    }

    static void Side(MeshBuilder b, float x, float top, float bottom, float z0, float z1, float outwardX)
    {
        var n = new Vector3(outwardX, 0f, 0f);
        int v = b.Vertex(new Vector3(x, bottom, z0), n);
        b.Vertex(new Vector3(x, top, z0), n);
        b.Vertex(new Vector3(x, top, z1), n);
        b.Vertex(new Vector3(x, bottom, z1), n);
        b.QuadFacing(v, v + 1, v + 2, v + 3, n);
    }

    static void Kerb(MeshBuilder b, float x0, float x1, float h, float z0, float z1, float inner)
    {
        Flat(b, x0, x1, h, z0, z1, 1);
        // The face towards the asphalt.
        float x = inner > 0f ? x1 : x0;
        Side(b, x, h, 0f, z0, z1, inner);
    }

    /// <summary>Copies <paramref name="mesh"/> with every vertex moved by <paramref name="bend"/> (a spline deformer's job, for tests and previews).</summary>
    public static Mesh Deformed(Mesh mesh, Func<Vector3, Vector3> bend)
    {
        var m = mesh.Clone();
        var v = m.VerticesWritable;
        for (int i = 0; i < v.Length; i++) v[i] = bend(v[i]);
        m.MarkChanged();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
