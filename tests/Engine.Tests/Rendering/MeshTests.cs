/*
 * Checks mesh data and how renderers share it. A renderer's Shared properties refer to the common
 * mesh or material, while reading Mesh or Material gives that renderer a private copy and makes it
 * the one it draws. The last test follows a renderer in and out of the render system's set as its
 * object is switched off, on and destroyed.
 */
using System.Numerics;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Bounds_and_normals_follow_the_vertices()
    {
        var m = new Mesh
        {
            // A quad in the x-y plane, clockwise seen from -z: its front faces the viewer at -z.
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(3, 2, 0), new Vector3(3, 0, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        m.RecalculateBounds();
        // For the first triangle, (0, 2, 0) × (3, 2, 0) = (0, 0, −6), which normalises to −z. The
        // second triangle agrees, so shared corners keep that direction.
        m.RecalculateNormals();
        Assert.Equal(new Vector3(1.5f, 1f, 0f), m.Bounds.Center);
        Assert.Equal(new Vector3(1.5f, 1f, 0f), m.Bounds.Extents);
        foreach (var n in m.NormalsSpan) Assert.Equal(-Vector3.UnitZ, n);
    }

    [Fact]
    public void A_renderer_writing_its_mesh_or_material_gets_its_own_copy()
    {
        using var host = HeadlessHost.ForTests();
        var template = Shapes.Box(Vector3.One);
        var paint = new Material(ShaderKind.Lit, Color.Red);
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMesh = b.SharedMesh = template;
        a.SharedMaterial = b.SharedMaterial = paint;
        // Taken before the edit, so that a change leaking into the shared mesh would show as a new
        // revision.
        int revision = template.Revision;

        // This read makes the copy, so the vertex write below cannot reach the template or
        // renderer b.
        var dented = a.Mesh!;
        dented.VerticesWritable[0] += Vector3.UnitY;
        dented.MarkChanged();
        a.Material.Color = Color.Blue;

        Assert.NotSame(template, dented);
        Assert.Same(dented, a.SharedMesh);
        Assert.Same(template, b.SharedMesh);
        Assert.Equal(revision, template.Revision);
        Assert.Equal(Color.Red, paint.Color);
        Assert.Same(paint, b.SharedMaterial);
        Assert.Equal(Color.Blue, a.MaterialFor(0)!.Color);
        // Asking again returns the same copy, not a fresh one.
        Assert.Same(dented, a.Mesh);
    }

    [Fact]
    public void Renderers_join_and_leave_the_drawn_set_with_their_object()
    {
        using var host = HeadlessHost.ForTests();
        var rs = host.GetSystem<RenderSystem>();
        var so = new SceneObject("r");
        var r = so.AddComponent<MeshRenderer>();
        Assert.Contains(r, rs.Renderers);
        so.SetActive(false);
        Assert.DoesNotContain(r, rs.Renderers);
        // Switched on again first, so that the final check tests destruction and not the earlier
        // deactivation.
        so.SetActive(true);
        EngineObject.Destroy(so);
        // The check for the destroyed object comes after a full step, not directly after the
        // Destroy call.
        host.Step();
        Assert.DoesNotContain(r, rs.Renderers);
    }
}
