using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game.Tests.Road;

/// <summary>Small meshes, splines and routes for the road tests.</summary>
static class RoadFixtures
{
    /// <summary>A flat strip from z = 0 to <paramref name="length"/>, <paramref name="rings"/> cross-sections of two vertices.</summary>
    public static Mesh Strip(float length = 10f, float width = 2f, int rings = 11, float jitter = 0f)
    {
        var vertices = new Vector3[rings * 2];
        for (int r = 0; r < rings; r++)
        {
            float z = length * r / (rings - 1);
            // The last ring may be off by a hair, as meshes built by different code often are.
            float j = r == rings - 1 ? jitter : 0f;
            vertices[2 * r] = new Vector3(-width / 2f + j, j, z);
            vertices[2 * r + 1] = new Vector3(width / 2f - j, -j, z);
        }
        var triangles = new List<int>();
        for (int r = 0; r + 1 < rings; r++)
        {
            int a = 2 * r, b = a + 1, c = a + 2, d = a + 3;
            // Clockwise seen from above.
            triangles.AddRange(new[] { a, c, b, b, c, d });
        }
        var mesh = new Mesh("strip") { Vertices = vertices, Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    public static MeshDeformer Deformer(Mesh mesh, int slices = 10, string name = "deformer")
    {
        var go = new SceneObject(name);
        var deformer = go.AddComponent<MeshDeformer>();
        deformer.m_original = mesh;
        deformer.m_sliceCount = slices;
        deformer.ResetDeformer();
        return deformer;
    }

    /// <summary>A route through the given local points, each waypoint with radius 8 and up +y.</summary>
    public static WayPointController Route(bool looped, params Vector3[] points) => RouteTemplate("route", looped, points).Instantiate<WayPointController>()!;

    public static Template RouteTemplate(string name, bool looped, params Vector3[] points) => new(name, root =>
    {
        var route = root.AddComponent<WayPointController>();
        route.LoopedPath = looped;
        for (int i = 0; i < points.Length; i++)
        {
            var child = new SceneObject("Waypoint " + (i + 1).ToString("000"), root.Transform);
            child.Transform.LocalPosition = points[i];
            var w = child.AddComponent<BasicWaypoint>();
            w.radius = 8f + i;
            w.rightVector = Vector3.UnitX;
            w.upVector = Vector3.UnitY;
            route.Waypoints.Add(w);
        }
    });

    public static readonly Vector3[] FourPoints = { new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 20) };

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
