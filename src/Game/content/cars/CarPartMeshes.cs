using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>The small meshes of a car besides its body: wheels, calipers, lamps, plate, spoiler, exhausts.</summary>
public static class CarPartMeshes
{
    public const int Tyre = 0, Rim = 1;

    /// <summary>A wheel rolling about x: a tyre (sub-mesh 0) with a rim of spokes (sub-mesh 1), so its turning shows.</summary>
    public static Mesh Wheel(float radius, float width, int spokes = 5)
    {
        var b = new MeshBuilder();
        b.SubMesh = Tyre;
        Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitX, radius, width, 18);
        b.SubMesh = Rim;
        float rimRadius = radius * 0.64f;
        float face = width * 0.5f + 0.005f;
        for (int side = -1; side <= 1; side += 2)
        {
            var c = new Vector3(side * face, 0f, 0f);
            Shapes.Disc(b, c, new Vector3(side, 0f, 0f), rimRadius * 0.28f, 10);
            for (int i = 0; i < spokes; i++)
            {
                float a = i * MathF.PI * 2f / spokes;
                var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
                var rot = QuaternionUtil.FromToRotation(Vector3.UnitY, dir);
                b.PushTransform(c + dir * rimRadius * 0.55f, rot);
                Shapes.Box(b, Vector3.Zero, new Vector3(0.03f, rimRadius * 0.9f, rimRadius * 0.22f));
                b.PopTransform();
            }
            // the rim's outer lip
            Shapes.Frustum(b, c - new Vector3(side * 0.012f, 0f, 0f), new Vector3(side, 0f, 0f), rimRadius, rimRadius * 0.95f, 0.025f, 18, caps: false);
        }
        return b.ToMesh("wheel");
    }

    /// <summary>A brake caliper: a block hugging the disc's top rear, inside the rim.</summary>
    public static Mesh Caliper(float radius, float width) =>
        Shapes.Build(b =>
        {
            float r = radius * 0.5f;
            b.PushTransform(new Vector3(0f, r * 0.55f, -r * 0.55f), QuaternionUtil.Euler(45f, 0f, 0f));
            Shapes.Box(b, Vector3.Zero, new Vector3(width * 0.55f, r * 0.35f, r * 0.7f));
            b.PopTransform();
        }, null, "caliper");

    /// <summary>A lamp lens: a thin box, lit by its material.</summary>
    public static Mesh Lamp(Vector3 size) => Shapes.Box(size, null);

    /// <summary>The plate: a white board with a dark frame.</summary>
    public static Mesh Plate() =>
        Shapes.Build(b =>
        {
            Shapes.Box(b, Vector3.Zero, new Vector3(0.52f, 0.13f, 0.02f));
        }, null, "plate");

    /// <summary>A rear wing on two struts.</summary>
    public static Mesh Spoiler(float width, float height) =>
        Shapes.Build(b =>
        {
            Shapes.Box(b, new Vector3(0f, height, 0f), new Vector3(width, 0.04f, 0.32f));
            Shapes.Box(b, new Vector3(-width * 0.35f, height * 0.5f, 0f), new Vector3(0.04f, height, 0.12f));
            Shapes.Box(b, new Vector3(width * 0.35f, height * 0.5f, 0f), new Vector3(0.04f, height, 0.12f));
            Shapes.Box(b, new Vector3(-width * 0.5f, height + 0.05f, 0f), new Vector3(0.02f, 0.16f, 0.36f));
            Shapes.Box(b, new Vector3(width * 0.5f, height + 0.05f, 0f), new Vector3(0.02f, 0.16f, 0.36f));
        }, null, "spoiler");

    /// <summary>An exhaust tip pointing backwards.</summary>
    public static Mesh Exhaust(float radius) =>
        Shapes.Build(b => Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitZ, radius, 0.18f, 10), null, "exhaust");

    /// <summary>A bumper bar across the car.</summary>
    public static Mesh Bumper(float width, float height, float depth) =>
        Shapes.Build(b => Shapes.Box(b, Vector3.Zero, new Vector3(width, height, depth)), null, "bumper");

    /// <summary>A wing mirror.</summary>
    public static Mesh Mirror() =>
        Shapes.Build(b => Shapes.Box(b, Vector3.Zero, new Vector3(0.16f, 0.1f, 0.08f)), null, "mirror");

    /// <summary>A soft cone of light ahead of a head lamp, drawn additively at night.</summary>
    public static Mesh Beam(float length, float radius) =>
        Shapes.Build(b => Shapes.Frustum(b, new Vector3(0f, 0f, length * 0.5f), Vector3.UnitZ, 0.08f, radius, length, 12, caps: false), null, "beam");
}
