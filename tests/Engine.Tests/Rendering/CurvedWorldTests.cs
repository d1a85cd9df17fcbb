/*
 * Checks the world bend, which shifts a point sideways and vertically by the square of its z
 * distance from the camera beyond a start distance. The C# version is compared with hand-worked
 * values, and the shader's source text is searched for the same expression, since no GPU runs
 * here. The two must change together, or culling bounds would no longer match what is drawn.
 * Further tests cover bent bounds and how the shader globals turn into a bend.
 */
using System.Numerics;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.Backend;

namespace Overtake.Engine.Tests.Rendering;

public class CurvedWorldTests
{
    // Bend (0, -1) scaled by 1000, start 100 units out: worked through by hand from the formula.
    [Theory]
    [InlineData(0f, 1.5f, 300f, 0f, 0f, 1.5f - 40f)]      // 200 beyond the start: down 0.001 × 200²
    [InlineData(0f, 0f, 150f, 0f, 0f, -2.5f)]             // 50 beyond
    [InlineData(4f, 1f, 80f, 0f, 4f, 1f)]                 // nearer than the start: untouched
    [InlineData(0f, 0f, -100f, 100f, 0f, -10f)]           // behind the camera counts by absolute distance
    [InlineData(0f, 0f, 100f, 0f, 0f, 0f)]                // exactly at the start
    public void The_bend_matches_the_formula(float x, float y, float z, float camZ, float wantX, float wantY)
    {
        var bend = new CurvedWorldBend(new Vector2(0f, -1f) / 1000f, 100f, true);
        // The camera's height of 5 does not enter the results, as only its z counts. For the row
        // behind the camera, |−100 − 100| − 100 = 100, and 0.001 × 100² = 10 down.
        var p = bend.Apply(new Vector3(x, y, z), new Vector3(0f, 5f, camZ));
        Assert.Equal(wantX, p.X, 4);
        Assert.Equal(wantY, p.Y, 4);
        Assert.Equal(z, p.Z);
    }

    [Fact]
    public void Sideways_bend_and_the_off_switch()
    {
        // The point is 30 away and the start is 10, so both axes scale by 20² = 400: x moves by
        // 0.8 and y by 0.4.
        var on = new CurvedWorldBend(new Vector2(0.002f, 0.001f), 10f, true);
        var p = on.Apply(new Vector3(1f, 0f, 30f), Vector3.Zero);
        Assert.Equal(1f + 0.002f * 400f, p.X, 4);
        Assert.Equal(0.001f * 400f, p.Y, 4);
        Assert.Equal(new Vector3(1f, 0f, 30f), (on with { Enabled = false }).Apply(new Vector3(1f, 0f, 30f), Vector3.Zero));
    }

    [Fact]
    public void The_shader_computes_the_same_expression()
    {
        // The GPU twin must use the world z distance to the camera minus the start, squared, per axis.
        var src = ShaderSource.BendFunction.Replace(" ", "");
        Assert.Contains("floatd=abs(w.z-cameraPos.z)-_Distance;", src);
        Assert.Contains("if(d>0.0)", src);
        Assert.Contains("w.x+=_Curvature.x*d*d;", src);
        Assert.Contains("w.y+=_Curvature.y*d*d;", src);
        Assert.Contains("if(_UseCurved>0&&curved>0)", src);
        Assert.Contains("bendWorld(", ShaderSource.MeshVertex(false));
        Assert.Contains("bendWorld(", ShaderSource.MeshVertex(true));
    }

    [Fact]
    public void Bent_bounds_hold_every_bent_point()
    {
        var bend = new CurvedWorldBend(new Vector2(0.003f, -0.002f), 20f, true);
        // The box reaches past the camera on both sides. Points within 20 of z = 10 stay put while
        // the far end shifts by 60² = 3600 times the curvature, so bending the corners alone need
        // not give the full extent.
        var box = Bounds.FromMinMax(new Vector3(-5f, 0f, -40f), new Vector3(5f, 3f, 90f));
        var cam = new Vector3(0f, 2f, 10f);
        var bent = bend.Apply(box, cam);
        // A fixed seed picks the same points on each run.
        var rng = new RandomSource(3);
        for (int i = 0; i < 200; i++)
        {
            var p = new Vector3(rng.Range(-5f, 5f), rng.Range(0f, 3f), rng.Range(-40f, 90f));
            var q = bend.Apply(p, cam);
            Assert.True(bent.Expand(1e-3f).Contains(q), $"{p} bends to {q}, outside {bent}");
        }
    }

    [Fact]
    public void Shader_globals_read_back_as_the_bend()
    {
        var g = new ShaderGlobals();
        Assert.False(g.Bend.Enabled);
        g.SetVector(ShaderGlobals.Curvature, new Vector4(0.5f, -0.25f, 0f, 0f));
        g.SetFloat(ShaderGlobals.Distance, 5f);
        // Only a positive value switches the bend on, matching the shader's own test; −1 counts as
        // off.
        g.SetInt(ShaderGlobals.UseCurved, -1);
        Assert.False(g.Bend.Enabled);
        g.SetInt(ShaderGlobals.UseCurved, 1);
        Assert.Equal(new CurvedWorldBend(new Vector2(0.5f, -0.25f), 5f, true), g.Bend);
    }
}

static class BoundsTestExtensions
{
    /// <summary>
    /// Growing the extents widens the box by the amount on each side, which absorbs rounding in the
    /// containment check.
    /// </summary>
    public static Bounds Expand(this Bounds b, float by) => new(b.Center, b.Extents + new Vector3(by));
}
