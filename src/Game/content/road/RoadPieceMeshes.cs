using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>
/// Builds the meshes of a road piece: a 4-lane road with markings, shoulders and kerbs; barriers;
/// and the roadside of its race-scene word (buildings, palms and dunes, canyon walls, harbour
/// cranes), with street lights at night and a tunnel on some pieces. Every mesh spans z = 0 to
/// <see cref="Length"/> with one cross-section ring per slice, so they bend together.
/// </summary>
internal static class RoadPieceMeshes
{
    public const float Length = 60f;
    public const int Rings = 26;
    public const int Lanes = 4;
    public const float LaneWidth = 4f;
    /// <summary>Lanes plus a 1.5-unit shoulder each side: (19 − 3) / 4 lanes = 4 units a lane.</summary>
    public const float Width = Lanes * LaneWidth + 3f;
    const float HalfLanes = Lanes * LaneWidth / 2f;
    const float Half = Width / 2f;
    const float Dash = Length / 10f;

    static readonly Color Asphalt = new(0.16f, 0.17f, 0.19f);
    static readonly Color Shoulder = new(0.27f, 0.27f, 0.28f);
    static readonly Color Paint = new(0.93f, 0.93f, 0.9f);
    static readonly Color CentrePaint = new(0.95f, 0.78f, 0.15f);
    static readonly Color KerbRed = new(0.78f, 0.12f, 0.1f);
    static readonly Color KerbWhite = new(0.9f, 0.9f, 0.88f);
    static readonly Color Lamp = new(1f, 0.86f, 0.55f);
    static readonly Color Steel = new(0.6f, 0.62f, 0.65f);

    public static Mesh Road(RoadPieceKind kind)
    {
        var b = new RoadMeshBuilder(Length, Rings);
        b.Band(-HalfLanes, 0f, HalfLanes, 0f, Asphalt, Vector3.UnitY);
        b.Band(-Half, 0f, -HalfLanes, 0f, Shoulder, Vector3.UnitY);
        b.Band(HalfLanes, 0f, Half, 0f, Shoulder, Vector3.UnitY);
        // Edge lines, the double centre line and dashed lane lines, a hair above the asphalt.
        const float y = 0.02f;
        b.Band(-HalfLanes + 0.1f, y, -HalfLanes + 0.3f, y, Paint, Vector3.UnitY);
        b.Band(HalfLanes - 0.3f, y, HalfLanes - 0.1f, y, Paint, Vector3.UnitY);
        b.Band(-0.3f, y, -0.12f, y, CentrePaint, Vector3.UnitY);
        b.Band(0.12f, y, 0.3f, y, CentrePaint, Vector3.UnitY);
        for (float z = 0f; z < Length - 0.01f; z += 2f * Dash)
        {
            b.BandRange(-LaneWidth - 0.08f, y, -LaneWidth + 0.08f, y, z, z + Dash, Paint, Vector3.UnitY);
            b.BandRange(LaneWidth - 0.08f, y, LaneWidth + 0.08f, y, z, z + Dash, Paint, Vector3.UnitY);
        }
        // Kerbs in red and white blocks, one block per ring step.
        float step = Length / (Rings - 1);
        for (int r = 0; r + 1 < Rings; r++)
        {
            var c = r % 2 == 0 ? KerbRed : KerbWhite;
            float z0 = r * step, z1 = (r + 1) * step;
            b.BandRange(-Half - 0.5f, 0.15f, -Half, 0.15f, z0, z1, c, Vector3.UnitY);
            b.BandRange(-Half, 0.15f, -Half, 0f, z0, z1, c, Vector3.UnitX);
            b.BandRange(Half, 0.15f, Half + 0.5f, 0.15f, z0, z1, c, Vector3.UnitY);
            b.BandRange(Half, 0f, Half, 0.15f, z0, z1, c, -Vector3.UnitX);
        }
        return b.Build("road surface " + kind.TemplateName);
    }

    /// <summary>
    /// What the wheels and the road rays hit: the surface, and the walls along both barriers that keep cars on
    /// the road. One coarse mesh per piece, a ring every 10 units (the chord sags under 5 cm on the tightest
    /// curve), because every triangle of a moved segment costs the physics world an update when the ring
    /// recycles it.
    /// </summary>
    public static Mesh RoadCollider()
    {
        var b = new RoadMeshBuilder(Length, ColliderRings);
        b.Band(-Half - 0.5f, 0f, Half + 0.5f, 0f, Asphalt, Vector3.UnitY);
        float x = Half + 0.9f;
        b.Band(-x, 0f, -x, 1.2f, Steel, Vector3.UnitX);
        b.Band(x, 1.2f, x, 0f, Steel, -Vector3.UnitX);
        return b.Build("road collider");
    }

    const int ColliderRings = 7;

    public static Mesh Barrier(RoadPieceKind kind)
    {
        var b = new RoadMeshBuilder(Length, Rings);
        bool concrete = kind.Word is "city" or "event_harbour";
        var barrier = concrete ? PropKit.ConcreteBarrier(Length, Rings) : PropKit.GuardRail(Length, Rings, postSpacing: Length / 10f);
        float x = Half + 0.9f;
        b.Place(barrier, new Vector3(x, 0f, 0f));
        // Turned round to face the road from the left, so it runs from z = Length back to 0.
        b.Place(barrier, new Vector3(-x, 0f, Length), 180f);
        return b.Build("barrier " + kind.TemplateName);
    }

    public static Mesh Scenery(RoadPieceKind kind)
    {
        var b = new RoadMeshBuilder(Length, Rings);
        var rng = new RandomSource(Hash(kind));
        switch (kind.Word)
        {
            case "city": City(b, rng, kind); break;
            case "coast": Coast(b, rng, kind); break;
            case "event_canyon": Canyon(b, rng); break;
            default: Harbour(b, rng, kind); break;
        }
        if (kind.Tunnel) Tunnel(b, kind);
        else if (kind.Night) StreetLights(b, kind.Word is "coast" or "event_canyon" ? 1 : 2);
        return b.Build("scenery " + kind.Word + " " + kind.TemplateName);
    }

    static void City(RoadMeshBuilder b, RandomSource rng, RoadPieceKind kind)
    {
        var pavement = new Color(0.55f, 0.55f, 0.56f);
        b.Band(-Half - 8f, 0.16f, -Half - 1.3f, 0.16f, pavement, Vector3.UnitY);
        b.Band(Half + 1.3f, 0.16f, Half + 8f, 0.16f, pavement, Vector3.UnitY);
        b.Band(-90f, -0.05f, -Half - 8f, -0.05f, new Color(0.3f, 0.34f, 0.3f), Vector3.UnitY);
        b.Band(Half + 8f, -0.05f, 90f, -0.05f, new Color(0.3f, 0.34f, 0.3f), Vector3.UnitY);
        if (kind.Tunnel) return;
        var glass = kind.Night ? (Color?)null : new Color(0.25f, 0.32f, 0.42f);
        var tree = PropKit.Tree(5f, PropKit.TreeStyle.Round);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            float z = rng.Range(0f, 4f);
            while (z < Length - 6f)
            {
                float depth = rng.Range(10f, 18f);
                float width = MathF.Min(rng.Range(9f, 16f), Length - z);
                int floors = rng.Range(3, kind.Variant % 2 == 1 ? 14 : 9);
                float near = Half + 9f + rng.Range(0f, 3f);
                var tone = rng.Range(0.35f, 0.75f);
                var wall = new Color(tone, tone * rng.Range(0.9f, 1.02f), tone * rng.Range(0.9f, 1.1f));
                // The kit's block is centred on its foot: width across the road, depth along it.
                var building = PropKit.Building(depth, width, floors, wall);
                b.Place(building, new Vector3(side * (near + depth / 2f), 0f, z + width / 2f), 0f, glass);
                z += width + rng.Range(1.5f, 5f);
            }
            for (float tz = 8f; tz < Length; tz += 20f) b.Place(tree, new Vector3(side * (Half + 5f), 0.16f, tz));
        }
    }

    static void Coast(RoadMeshBuilder b, RandomSource rng, RoadPieceKind kind)
    {
        var sand = new Color(0.86f, 0.76f, 0.55f);
        b.Band(-30f, -0.05f, -Half - 1.3f, -0.05f, sand, Vector3.UnitY);
        b.Band(Half + 1.3f, -0.05f, 60f, -0.05f, sand, Vector3.UnitY);
        // The sea on the left, a beach sloping into it.
        b.Band(-34f, -0.8f, -30f, -0.05f, sand * 0.92f, Vector3.UnitY);
        b.Band(-220f, -0.8f, -34f, -0.8f, new Color(0.1f, 0.42f, 0.62f), Vector3.UnitY);
        b.Band(60f, -0.05f, 120f, 4f, new Color(0.78f, 0.68f, 0.48f), Vector3.UnitY);
        if (kind.Tunnel) return;
        for (int i = 0; i < 4; i++)
        {
            float z = rng.Range(2f, Length - 2f);
            b.Frustum(new Vector3(rng.Range(Half + 14f, 50f), -0.1f, z), rng.Range(5f, 9f), rng.Range(0.5f, 2f), rng.Range(2f, 6f), new Color(0.82f, 0.7f, 0.5f));
        }
        for (int i = 0; i < 5; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = rng.Range(1f, Length - 1f);
            float x = side * rng.Range(Half + 2.5f, Half + 12f);
            float tone = rng.Range(0.4f, 0.55f);
            b.Frustum(new Vector3(x, -0.1f, z), rng.Range(0.6f, 1.6f), rng.Range(0.2f, 0.6f), rng.Range(0.6f, 1.6f), new Color(tone, tone * 0.95f, tone * 0.9f));
        }
        for (float z = rng.Range(2f, 8f); z < Length - 2f; z += rng.Range(10f, 16f))
        {
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                var palm = PropKit.Tree(rng.Range(6f, 9f), PropKit.TreeStyle.Palm);
                b.Place(palm, new Vector3(side * (Half + rng.Range(3f, 8f)), -0.05f, z), rng.Range(0f, 360f));
            }
        }
    }

    static void Canyon(RoadMeshBuilder b, RandomSource rng)
    {
        var dust = new Color(0.72f, 0.45f, 0.3f);
        b.Band(-Half - 14f, -0.05f, -Half - 1.3f, -0.05f, dust, Vector3.UnitY);
        b.Band(Half + 1.3f, -0.05f, Half + 14f, -0.05f, dust, Vector3.UnitY);
        // Sloped rock walls on both sides, then a high plateau.
        var rock = new Color(0.62f, 0.32f, 0.2f);
        b.Band(-Half - 26f, 22f, -Half - 14f, -0.05f, rock, Vector3.UnitY);
        b.Band(Half + 14f, -0.05f, Half + 26f, 26f, rock * 1.08f, Vector3.UnitY);
        b.Band(-120f, 22f, -Half - 26f, 22f, rock * 0.9f, Vector3.UnitY);
        b.Band(Half + 26f, 26f, 120f, 26f, rock * 0.95f, Vector3.UnitY);
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            b.Frustum(new Vector3(side * rng.Range(Half + 4f, Half + 12f), -0.1f, rng.Range(2f, Length - 2f)), rng.Range(1f, 2.5f), rng.Range(0.3f, 1f), rng.Range(1.5f, 4f), rock * rng.Range(0.8f, 1.1f));
        }
    }

    static void Harbour(RoadMeshBuilder b, RandomSource rng, RoadPieceKind kind)
    {
        var quay = new Color(0.42f, 0.42f, 0.44f);
        b.Band(-26f, 0.1f, -Half - 1.3f, 0.1f, quay, Vector3.UnitY);
        b.Band(Half + 1.3f, 0.1f, 50f, 0.1f, quay, Vector3.UnitY);
        b.Band(-26f, -2f, -26f, 0.1f, quay * 0.8f, -Vector3.UnitX);
        b.Band(-200f, -2f, -26f, -2f, new Color(0.08f, 0.3f, 0.42f), Vector3.UnitY);
        if (kind.Tunnel) return;
        Span<Color> paint = stackalloc Color[] { new(0.75f, 0.2f, 0.15f), new(0.15f, 0.4f, 0.7f), new(0.2f, 0.55f, 0.3f), new(0.85f, 0.6f, 0.15f) };
        for (float z = 1f; z < Length - 7f; z += 7f)
        {
            int stack = rng.Range(1, 4);
            for (int s = 0; s < stack; s++)
            {
                float x = Half + 4f + rng.Range(0f, 1f);
                b.Box(new Vector3(x, 0.1f + s * 2.6f, z), new Vector3(x + 12f, 2.7f + s * 2.6f, z + 6f), paint[rng.Range(0, paint.Length)]);
            }
        }
        // A crane over the quay on the water side, on every other kind of piece.
        if (kind.Variant % 2 == 1) return;
        float cz = rng.Range(10f, Length - 10f);
        var yellow = new Color(0.9f, 0.7f, 0.1f);
        b.Box(new Vector3(-20f, 0.1f, cz - 0.5f), new Vector3(-19f, 24f, cz + 0.5f), yellow);
        b.Box(new Vector3(-24f, 0.1f, cz - 0.5f), new Vector3(-23f, 24f, cz + 0.5f), yellow);
        b.Box(new Vector3(-40f, 24f, cz - 0.6f), new Vector3(Half, 25.5f, cz + 0.6f), yellow);
    }

    static void StreetLights(RoadMeshBuilder b, int sides)
    {
        var lamp = PropKit.LampPost(7.5f, 3f);
        var head = PropKit.LampLightPosition(7.5f, 3f);
        for (float z = 6f; z < Length; z += Length / 2f)
        {
            // The arm reaches over +x: the right-hand post turns round to reach over the road.
            b.Place(lamp, new Vector3(Half + 2f, 0f, z), 180f);
            b.Lamps.Add(new Vector3(Half + 2f - head.X, head.Y, z));
            if (sides > 1)
            {
                b.Place(lamp, new Vector3(-Half - 2f, 0f, z + Length / 4f));
                b.Lamps.Add(new Vector3(-Half - 2f + head.X, head.Y, z + Length / 4f));
            }
        }
    }

    static void Tunnel(RoadMeshBuilder b, RoadPieceKind kind)
    {
        var concrete = new Color(0.5f, 0.5f, 0.52f);
        float x = Half + 1.6f;
        const float h = 7f;
        b.Band(-x, 0f, -x, h, concrete, Vector3.UnitX);
        b.Band(x, h, x, 0f, concrete, -Vector3.UnitX);
        b.Band(x, h, -x, h, concrete * 0.8f, -Vector3.UnitY);
        // Outer shell and portals, so the tunnel reads as a solid hill from outside.
        var earth = kind.Word switch { "coast" => new Color(0.7f, 0.6f, 0.42f), "event_canyon" => new Color(0.6f, 0.32f, 0.2f), _ => new Color(0.32f, 0.36f, 0.3f) };
        b.Band(-x - 14f, 0f, -x - 3f, h + 4f, earth, Vector3.UnitY);
        b.Band(-x - 3f, h + 4f, x + 3f, h + 4f, earth, Vector3.UnitY);
        b.Band(x + 3f, h + 4f, x + 14f, 0f, earth, Vector3.UnitY);
        foreach (float z in stackalloc[] { 0f, Length })
        {
            var outward = z == 0f ? -Vector3.UnitZ : Vector3.UnitZ;
            b.Face(new Vector3(-x - 3f, h, z), new Vector3(x + 3f, h, z), new Vector3(x + 3f, h + 4f, z), new Vector3(-x - 3f, h + 4f, z), concrete * 0.9f, outward);
            b.Face(new Vector3(-x - 3f, 0f, z), new Vector3(-x, 0f, z), new Vector3(-x, h, z), new Vector3(-x - 3f, h, z), concrete * 0.9f, outward);
            b.Face(new Vector3(x, 0f, z), new Vector3(x + 3f, 0f, z), new Vector3(x + 3f, h, z), new Vector3(x, h, z), concrete * 0.9f, outward);
        }
        // Two rows of ceiling lights, lit by day and by night.
        b.Band(-3.2f, h - 0.05f, -2.8f, h - 0.05f, Lamp, -Vector3.UnitY, 1);
        b.Band(2.8f, h - 0.05f, 3.2f, h - 0.05f, Lamp, -Vector3.UnitY, 1);
        for (float z = Length / 6f; z < Length; z += Length / 3f) b.Lamps.Add(new Vector3(0f, h - 0.6f, z));
    }

    static int Hash(RoadPieceKind kind)
    {
        int h = 17;
        foreach (char c in kind.Word) h = h * 31 + c;
        return h * 31 + kind.Variant * 7 + (kind.Night ? 1 : 0) + (kind.Tunnel ? 3 : 0);
    }
}
