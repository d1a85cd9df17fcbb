using System.Numerics;

namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// Skins a run of cross-sections (rings of points in the x-y plane, each at its own z) into a surface:
/// the way car bodies, cabins and tunnels are made. Each ring has the same number of points.
/// </summary>
public static class Loft
{
    /// <summary>
    /// Points around a rounded rectangle of <paramref name="width"/> × (<paramref name="top"/> − <paramref name="bottom"/>)
    /// centred on x = 0, going from the bottom centre round by the right side, the top, the left side and back.
    /// Returns the points and their outward normals (in the x-y plane).
    /// </summary>
    public static (Vector2[] points, Vector2[] normals) RoundedRect(float width, float bottom, float top, float radius, int cornerSegments = 2)
    {
        float hw = Math.Max(0.01f, width * 0.5f);
        float h = Math.Max(0.01f, top - bottom);
        float r = Math.Clamp(radius, 0f, Math.Min(hw, h * 0.5f) - 1e-3f);
        cornerSegments = Math.Max(1, cornerSegments);
        var pts = new List<Vector2>();
        var nrm = new List<Vector2>();
        void Corner(Vector2 c, float a0)
        {
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = a0 + i * (MathF.PI * 0.5f) / cornerSegments;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pts.Add(c + n * r);
                nrm.Add(n);
            }
        }
        pts.Add(new Vector2(0f, bottom)); nrm.Add(-Vector2.UnitY);
        Corner(new Vector2(hw - r, bottom + r), -MathF.PI * 0.5f);
        Corner(new Vector2(hw - r, top - r), 0f);
        pts.Add(new Vector2(0f, top)); nrm.Add(Vector2.UnitY);
        Corner(new Vector2(-hw + r, top - r), MathF.PI * 0.5f);
        Corner(new Vector2(-hw + r, bottom + r), MathF.PI);
        pts.Add(new Vector2(0f, bottom)); nrm.Add(-Vector2.UnitY);
        return (pts.ToArray(), nrm.ToArray());
    }

    /// <summary>
    /// Joins ring i to ring i + 1 for every i. <paramref name="faceSubMesh"/> picks the sub-mesh of each
    /// quad from (interval index, point index, the quad's outward normal); return −1 to leave a quad out.
    /// With <paramref name="inward"/> the surface faces into the rings (tunnels).
    /// </summary>
    public static void Skin(MeshBuilder b, IReadOnlyList<(float z, Vector2[] points, Vector2[] normals)> rings, Func<int, int, Vector3, int>? faceSubMesh = null, bool inward = false, bool capStart = false, bool capEnd = false)
    {
        if (rings.Count < 2) return;
        int n = rings[0].points.Length;
        int keep = b.SubMesh;
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var (z0, p0, n0) = rings[r];
            var (z1, p1, n1) = rings[r + 1];
            for (int i = 0; i + 1 < n; i++)
            {
                var a = new Vector3(p0[i], z0);
                var bb = new Vector3(p0[i + 1], z0);
                var c = new Vector3(p1[i + 1], z1);
                var d = new Vector3(p1[i], z1);
                var mid = new Vector2(n0[i].X + n0[i + 1].X + n1[i].X + n1[i + 1].X, n0[i].Y + n0[i + 1].Y + n1[i].Y + n1[i + 1].Y);
                var outward = new Vector3(mid, 0f);
                // Sloped sections (a windscreen) lean forwards or back as well.
                var face = Vector3.Cross(bb - a, d - a);
                if (face.LengthSquared() > 1e-12f)
                {
                    face = Vector3.Normalize(face);
                    if (Vector3.Dot(face, outward) < 0f) face = -face;
                    outward = face;
                }
                if (outward.LengthSquared() < 1e-12f) continue;
                outward = Vector3.Normalize(outward);
                int sm = faceSubMesh?.Invoke(r, i, outward) ?? keep;
                if (sm < 0) continue;
                b.SubMesh = sm;
                var facing = inward ? -outward : outward;
                var na = new Vector3(n0[i], 0f);
                var nb = new Vector3(n0[i + 1], 0f);
                var nc = new Vector3(n1[i + 1], 0f);
                var nd = new Vector3(n1[i], 0f);
                if (inward) { na = -na; nb = -nb; nc = -nc; nd = -nd; }
                int ia = b.Vertex(a, na, new Vector2((float)i / (n - 1), r));
                b.Vertex(bb, nb, new Vector2((float)(i + 1) / (n - 1), r));
                b.Vertex(c, nc, new Vector2((float)(i + 1) / (n - 1), r + 1));
                b.Vertex(d, nd, new Vector2((float)i / (n - 1), r + 1));
                b.QuadFacing(ia, ia + 1, ia + 2, ia + 3, facing);
            }
        }
        b.SubMesh = keep;
        if (capStart) Cap(b, rings[0], -Vector3.UnitZ);
        if (capEnd) Cap(b, rings[^1], Vector3.UnitZ);
    }

    static void Cap(MeshBuilder b, (float z, Vector2[] points, Vector2[] normals) ring, Vector3 normal)
    {
        var pts = ring.points;
        var centre = Vector2.Zero;
        foreach (var p in pts) centre += p;
        centre /= pts.Length;
        int c = b.Vertex(new Vector3(centre, ring.z), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        foreach (var p in pts) b.Vertex(new Vector3(p, ring.z), normal, Vector2.Zero);
        for (int i = 0; i + 1 < pts.Length; i++) b.TriangleFacing(c, first + i, first + i + 1, normal);
    }
}
