using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

internal sealed partial class PhysicsWorld
{
    Vector3[] meshScratch = Array.Empty<Vector3>();

    /// <summary>Makes the library shapes of one collider in its body's frame.</summary>
    void BuildShapes(ColliderLink link)
    {
        var c = link.Collider;
        var bodyTransform = link.Rigidbody?.Transform ?? c.Transform;
        var bodyRotation = bodyTransform.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        var frame = c.ShapeFrame(out var rotation);
        var relPos = Vector3.Transform(frame - bodyTransform.Position, inverse);
        var relRot = Quaternion.Normalize(inverse * rotation);
        var com = link.Rigidbody is not null ? link.Body.Com : Vector3.Zero;

        switch (c)
        {
            case BoxCollider box:
                var boxSize = box.HalfExtents * 2f;
                if (!Reuse(link, 1, new Vector4(boxSize, 0f), relPos, relRot))
                    AddPiece(link, new BoxShape(boxSize.J()), relPos, relRot);
                break;
            case SphereCollider sphere:
                if (!Reuse(link, 2, new Vector4(sphere.WorldRadius, 0f, 0f, 0f), relPos, relRot))
                    AddPiece(link, new SphereShape(sphere.WorldRadius), relPos, relRot);
                break;
            case CapsuleCollider capsule:
                float half = capsule.WorldHalfSegment;
                if (half <= 1e-5f)
                {
                    if (!Reuse(link, 2, new Vector4(capsule.WorldRadius, 0f, 0f, 0f), relPos, relRot))
                        AddPiece(link, new SphereShape(capsule.WorldRadius), relPos, relRot);
                }
                else
                {
                    link.Reusable.Clear();
                    // The library's capsule runs along y; turn it onto the chosen axis.
                    var axisTurn = capsule.Direction switch
                    {
                        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                        _ => Quaternion.Identity,
                    };
                    AddPiece(link, new CapsuleShape(capsule.WorldRadius, half * 2f), relPos, relRot * axisTurn);
                }
                break;
            case MeshCollider meshCollider:
                BuildMesh(link, meshCollider, relPos, relRot, com);
                break;
        }
    }

    // Takes the link's last piece again when it was built from the same size, only moved to the
    // new place in the body's frame; otherwise remembers the size of the piece about to be built.
    static bool Reuse(ColliderLink link, int kind, Vector4 size, Vector3 relPos, Quaternion relRot)
    {
        bool turned = MathF.Abs(relRot.W) < 0.999999f;
        // A turned piece and an unturned one take different paths in the library: never swapped.
        kind = kind * 2 + (turned ? 1 : 0);
        if (link.Reusable.Count == 1 && link.ReusableKind == kind && link.ReusableSize == size
            && link.Reusable[0] is ColliderShape piece && piece.Link == link && piece.RigidBody is null)
        {
            link.Reusable.Clear();
            var translation = relPos.J();
            piece.Translation = translation;
            piece.BaseTranslation = translation;
            if (turned) piece.Transformation = Convert.Matrix(relRot);
            link.Shapes.Add(piece);
            return true;
        }
        link.Reusable.Clear();
        link.ReusableKind = kind;
        link.ReusableSize = size;
        return false;
    }

    void AddPiece(ColliderLink link, RigidBodyShape inner, Vector3 relPos, Quaternion relRot)
    {
        var translation = relPos.J();
        bool turned = MathF.Abs(relRot.W) < 0.999999f;
        link.Shapes.Add(turned
            ? new ColliderShape(link, inner, translation, Convert.Matrix(relRot))
            : new ColliderShape(link, inner, translation));
    }

    void BuildMesh(ColliderLink link, MeshCollider mc, Vector3 relPos, Quaternion relRot, Vector3 com)
    {
        var mesh = mc.Mesh;
        if (mesh is null || mesh.VertexCount < 3) return;
        var scale = mc.Transform.LossyScale;
        var source = mesh.VerticesSpan;
        bool moving = link.Rigidbody is { IsKinematic: false };
        if (mc.Convex || moving)
        {
            var points = new JVector[source.Length];
            for (int i = 0; i < source.Length; i++) points[i] = (source[i] * scale).J();
            AddPiece(link, new PointCloudShape(points), relPos, relRot);
            return;
        }
        // The library copies the vertices into its mesh, so one scratch buffer serves every rebuild.
        if (meshScratch.Length < source.Length) meshScratch = new Vector3[Math.Max(source.Length, meshScratch.Length * 2)];
        var vertices = meshScratch.AsSpan(0, source.Length);
        for (int i = 0; i < source.Length; i++)
            vertices[i] = relPos - com + Vector3.Transform(source[i] * scale, relRot);
        // One sub-mesh (the usual case) is read in place; more are joined into one list.
        ReadOnlySpan<int> indices = mesh.SubMeshCount == 1 ? mesh.GetTrianglesSpan(0) : mesh.Triangles;
        if (indices.Length < 3)
        {
            link.Reusable.Clear();
            link.BentMesh = null;
            return;
        }
        if (Rebend(link, vertices, indices)) return;
        link.Reusable.Clear();
        var triangles = TriangleMesh.Create<Vector3>(vertices, indices, true);
        link.BentMesh = RememberWelds(link, triangles, vertices, indices) ? triangles : null;
        int count = triangles.Indices.Length;
        for (int i = 0; i < count; i++) link.Shapes.Add(new ColliderTriangle(link, triangles, i));
    }

    // Our vertex positions, welded as the library welds them: each place counted once, first come first numbered.
    readonly Dictionary<Vector3, int> weldScratch = new();

    // Below this squared cross product a triangle counts as degenerate here; the library drops triangles
    // a hundred times thinner, so anything it would drop takes the full rebuild.
    const float ThinTriangle = 1e-10f;

    /// <summary>
    /// Notes which library vertex each of our vertices became, and whether the library's mesh maps back
    /// onto ours: every triangle kept, in order, on the welded vertices. Only such a mesh is bent in place.
    /// </summary>
    bool RememberWelds(ColliderLink link, TriangleMesh mesh, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var triangles = mesh.Indices;
        var libVertices = mesh.Vertices;
        if (triangles.Length * 3 != indices.Length) return false;
        if (link.Welds.Length != vertices.Length) link.Welds = new int[vertices.Length];
        var welds = link.Welds;
        weldScratch.Clear();
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!weldScratch.TryGetValue(vertices[i], out int weld)) weldScratch.Add(vertices[i], weld = weldScratch.Count);
            if (weld >= libVertices.Length || !libVertices[weld].Equals(vertices[i].J())) return false;
            welds[i] = weld;
        }
        if (weldScratch.Count != libVertices.Length) return false;
        for (int t = 0; t < triangles.Length; t++)
            if (!SameTriangle(triangles[t], welds, indices, t)) return false;
        return true;
    }

    static bool SameTriangle(in TriangleMesh.Triangle triangle, int[] welds, ReadOnlySpan<int> indices, int t)
    {
        int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
        if ((uint)a >= (uint)welds.Length || (uint)b >= (uint)welds.Length || (uint)c >= (uint)welds.Length) return false;
        return triangle.IndexA == welds[a] && triangle.IndexB == welds[b] && triangle.IndexC == welds[c];
    }

    /// <summary>
    /// Bends the link's last triangle mesh onto new vertex places when the topology is unchanged: the same
    /// vertices welded the same way, the same triangles, none turned degenerate. The vertices and normals
    /// are rewritten in the library's mesh and its triangle shapes go back on the body, which gives them
    /// new boxes in the broad phase; neighbours still hold because no edge changed. False leaves the
    /// full rebuild to the caller.
    /// </summary>
    bool Rebend(ColliderLink link, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var mesh = link.BentMesh;
        link.BentMesh = null;
        if (mesh is null) return false;
        var triangles = mesh.Indices;
        var kept = link.Reusable;
        var welds = link.Welds;
        if (kept.Count != triangles.Length || triangles.Length * 3 != indices.Length || welds.Length != vertices.Length) return false;
        for (int i = 0; i < kept.Count; i++)
            if (kept[i] is not ColliderTriangle piece || piece.Link != link || piece.Mesh != mesh || piece.Index != i || piece.RigidBody is not null)
                return false;
        for (int t = 0; t < triangles.Length; t++)
            if (!SameTriangle(triangles[t], welds, indices, t)) return false;
        weldScratch.Clear();
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return false;
            if (!weldScratch.TryGetValue(v, out int weld)) weldScratch.Add(v, weld = weldScratch.Count);
            if (weld != welds[i]) return false;
        }
        // The library hands its arrays out read-only; they are its own storage, so writing through them
        // changes the mesh its triangles read. Welded vertices sit at one place, so any of ours will do.
        var libVertices = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Vertices), mesh.Vertices.Length);
        var libTriangles = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(triangles), triangles.Length);
        // Thin triangles are looked for before anything is written, so a refused bend leaves the mesh as it was.
        for (int t = 0; t < libTriangles.Length; t++)
        {
            var a = vertices[indices[3 * t]].J();
            var cross = JVector.Cross(vertices[indices[3 * t + 1]].J() - a, vertices[indices[3 * t + 2]].J() - a);
            if (!(cross.LengthSquared() >= ThinTriangle)) return false;
        }
        for (int i = 0; i < vertices.Length; i++) libVertices[welds[i]] = vertices[i].J();
        for (int t = 0; t < libTriangles.Length; t++)
        {
            ref var tri = ref libTriangles[t];
            // As the library makes them: (b - a) x (c - a), normalised.
            var a = libVertices[tri.IndexA];
            tri.Normal = JVector.Normalize(JVector.Cross(libVertices[tri.IndexB] - a, libVertices[tri.IndexC] - a));
        }
        for (int i = 0; i < kept.Count; i++) link.Shapes.Add(kept[i]);
        kept.Clear();
        link.BentMesh = mesh;
        return true;
    }

    /// <summary>Outlines a mesh collider's pieces for the debug view (triangle edges, or a hull's box).</summary>
    public void DrawMeshLines(ColliderLink link, Color color)
    {
        for (int i = 0; i < link.Shapes.Count; i++)
        {
            switch (link.Shapes[i])
            {
                case ColliderTriangle t:
                    t.GetWorldVertices(out var a, out var b, out var c);
                    Rendering.DebugDraw.Line(a.N(), b.N(), color);
                    Rendering.DebugDraw.Line(b.N(), c.N(), color);
                    Rendering.DebugDraw.Line(c.N(), a.N(), color);
                    break;
                case ColliderShape s:
                    var box = s.WorldBoundingBox;
                    var min = box.Min.N();
                    var max = box.Max.N();
                    Rendering.DebugDraw.Line(min, new Vector3(max.X, min.Y, min.Z), color);
                    Rendering.DebugDraw.Line(min, new Vector3(min.X, max.Y, min.Z), color);
                    Rendering.DebugDraw.Line(min, new Vector3(min.X, min.Y, max.Z), color);
                    Rendering.DebugDraw.Line(max, new Vector3(min.X, max.Y, max.Z), color);
                    Rendering.DebugDraw.Line(max, new Vector3(max.X, min.Y, max.Z), color);
                    Rendering.DebugDraw.Line(max, new Vector3(max.X, max.Y, min.Z), color);
                    break;
            }
        }
    }

    static ColliderLink? OwnerOf(object? proxy) => proxy switch
    {
        ColliderShape s => s.Link,
        ColliderTriangle t => t.Link,
        _ => null,
    };
}
