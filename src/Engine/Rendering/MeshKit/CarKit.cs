/*
 * Turns a set of car measurements into meshes, attachment points and, if wanted, a scene object.
 * Build runs the four mesh methods and works out where wheels, lamps and number plate sit;
 * CreateObject takes that result and wires it to renderers, so Build comes first. Each mesh method
 * fills its own MeshBuilder, whose current sub-mesh, colour and transform apply to the shapes
 * added next, so the order of statements matters. The sub-mesh numbers tie everything together:
 * near and far meshes use the same ones, and the material arrays are ordered by them.
 */
using System.Numerics;

namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// Low-poly cars from a <see cref="CarDesign"/>: a rounded lower body lofted along z, a glass cabin on
/// top, bumpers, grille, lights, mirrors, and wheels with tyres and spoked rims. About 1,500–2,500
/// triangles a car with its four wheels.
/// </summary>
/// <example>
/// <code>
/// var meshes = CarKit.Build(CarDesign.Sports);
/// var car = CarKit.CreateObject("Player", meshes, new Material(ShaderKind.Lit, Color.Red) { Smoothness = 0.6f });
/// car.Transform.Position = new Vector3(0, 0, 10);
/// </code>
/// </example>
public static class CarKit
{
    /// <summary>
    /// These five numbers are also positions in the material array that CreateObject gives the body
    /// renderer. Renumbering one means reordering that array, or glass would be drawn with another
    /// part's material.
    /// </summary>
    public const int PaintSubMesh = 0;
    public const int GlassSubMesh = 1;
    public const int TrimSubMesh = 2;
    public const int HeadlightSubMesh = 3;
    public const int TaillightSubMesh = 4;

    /// <summary>
    /// The wheel is a separate mesh with its own renderer, so its numbering starts again at 0 and
    /// must not be mixed with the body's.
    /// </summary>
    public const int TyreSubMesh = 0;
    public const int RimSubMesh = 1;

    /// <summary>
    /// Measurements are used as given, without range checks. The lamp and plate points repeat
    /// offsets that Body uses for its boxes, so moving a lamp or the plate means changing both
    /// methods.
    /// </summary>
    public static CarMeshes Build(CarDesign d)
    {
        var body = Body(d);
        var wheel = Wheel(d.WheelRadius, d.WheelWidth, d.Spokes);
        // For the sedan this gives hx = 0.78, hz = 1.3 and y = 0.34: the axle is one radius up, so
        // the tyre just touches the ground at y = 0.
        float hx = d.TrackWidth * 0.5f, hz = d.Wheelbase * 0.5f, y = d.WheelRadius;
        // Order is front left, front right, rear left, rear right; CreateObject names the wheels
        // by this index.
        var wheels = new[] { new Vector3(-hx, y, hz), new Vector3(hx, y, hz), new Vector3(-hx, y, -hz), new Vector3(hx, y, -hz) };
        float front = d.Length * 0.5f, rear = -d.Length * 0.5f;
        // The sedan's headlights come out at y = 0.82 - 0.18 - 0.14 = 0.50 and x = ±0.6, the same
        // height and spacing as the headlight boxes in Body.
        float ly = d.BeltHeight - d.NoseDrop - 0.14f;
        float lx = d.Width * 0.5f - 0.3f;
        var heads = new[] { new Vector3(-lx, ly, front), new Vector3(lx, ly, front) };
        float ty = d.BeltHeight - 0.12f;
        var tails = new[] { new Vector3(-lx, ty, rear), new Vector3(lx, ty, rear) };
        // The height is 42% of the way from the body's bottom to its belt line, 0.472 for the
        // sedan. The point lies 2 cm behind the tail, just clear of the plate box, whose rear face
        // is 1.5 cm behind it.
        var plate = new Vector3(0f, d.RideHeight + (d.BeltHeight - d.RideHeight) * 0.42f, rear - 0.02f);
        return new CarMeshes(body, wheel, wheels, heads, tails, plate, d, BodyLod(d), WheelLod(d.WheelRadius, d.WheelWidth));
    }

    /// <summary>The car body: paint, glass, trim, headlights, tail-lights as sub-meshes 0 to 4.</summary>
    public static Mesh Body(CarDesign d)
    {
        var b = new MeshBuilder();
        b.SubMesh = TaillightSubMesh; // make all five slots exist
        b.SubMesh = PaintSubMesh;
        float hl = d.Length * 0.5f;
        float bottom = d.RideHeight, belt = d.BeltHeight;
        float w = d.Width, r = d.Roundness;

        // Lower body: stations from the tail to the nose; the nose is lower and a little narrower.
        var stations = new (float z, float width, float top, float bottom)[]
        {
            (-hl, w - 0.16f, belt - 0.1f, bottom + 0.12f),
            (-hl + 0.18f, w - 0.02f, belt - 0.02f, bottom),
            (-hl * 0.45f, w, belt, bottom),
            (hl * 0.35f, w, belt - d.NoseDrop * 0.35f, bottom),
            (hl - 0.22f, w - 0.04f, belt - d.NoseDrop, bottom + 0.02f),
            (hl, w - 0.2f, belt - d.NoseDrop - 0.1f, bottom + 0.1f),
        };
        // The stations must run from tail to nose with z rising. The fixed 0.18 and 0.22 steps
        // keep that order only while Length is above roughly 0.68; the sedan's z values are -2.2,
        // -2.02, -0.99, 0.77, 1.98 and 2.2.
        var rings = new List<(float, Vector2[], Vector2[])>();
        foreach (var (z, width, top, bot) in stations)
        {
            var (p, n) = Loft.RoundedRect(width, bot, top, r, 2);
            rings.Add((z, p, n));
        }
        Loft.Skin(b, rings, capStart: true, capEnd: true);

        // Cabin: windscreen and rear window lean in; sides are glass, the roof paint.
        float cw = w - d.CabinInset * 2f, roof = d.RoofHeight;
        // The two roof stations keep their order only while CabinRear + RearRake is less than
        // CabinFront - WindscreenRake. The sedan's roof runs from -0.9 to 0.1, but the sports
        // car's only from -0.5 to -0.4, so there is little room for more rake there.
        var cabin = new (float z, float width, float top)[]
        {
            (d.CabinRear, cw, belt),
            (d.CabinRear + d.RearRake, cw - 0.06f, roof),
            (d.CabinFront - d.WindscreenRake, cw - 0.06f, roof),
            (d.CabinFront, cw, belt),
        };
        var cr = new List<(float, Vector2[], Vector2[])>();
        foreach (var (z, width, top) in cabin)
        {
            // A cabin ring sits on the belt line; the last and first squash to a line at belt height.
            float t = Math.Max(top, belt + 0.02f);
            // The corner radius shrinks with the ring's height above the belt: a belt-level ring
            // has t - belt = 0.02 and gets 0.008, while the sedan's roof ring has 0.6 and is
            // capped at 0.12.
            var (p, n) = Loft.RoundedRect(width, belt - 0.05f, t, Math.Min(0.12f, (t - belt) * 0.4f), 2);
            cr.Add((z, p, n));
        }
        // Four rings make three intervals, numbered 0 to 2, so the last one is Count - 2: 0 is the
        // rear window, 1 the roof section and 2 the windscreen.
        int last = cr.Count - 2;
        Loft.Skin(b, cr, (interval, _, outward) =>
        {
            if (outward.Y < -0.5f) return -1;
            // The end intervals are settled before the roof test because a raked window also leans
            // upward and could otherwise be taken for painted roof.
            if (interval == 0 || interval == last) return GlassSubMesh;
            return outward.Y > 0.8f ? PaintSubMesh : GlassSubMesh;
        });
        // Pillars between the side windows: thin painted posts.
        float pillarZ = (d.CabinRear + d.RearRake + d.CabinFront - d.WindscreenRake) * 0.5f;
        b.SubMesh = PaintSubMesh;
        Shapes.Box(b, new Vector3(cw * 0.5f - 0.02f, (belt + roof) * 0.5f, pillarZ), new Vector3(0.05f, roof - belt - 0.05f, 0.1f));
        Shapes.Box(b, new Vector3(-cw * 0.5f + 0.02f, (belt + roof) * 0.5f, pillarZ), new Vector3(0.05f, roof - belt - 0.05f, 0.1f));

        // Bumpers, grille, sills and mirrors.
        b.SubMesh = TrimSubMesh;
        // This tint is stored in the vertices and multiplied by the material's colour. It stays in
        // force for all the trim that follows, until b.Color is set again.
        b.Color = new Color(0.12f, 0.12f, 0.13f);
        Shapes.Box(b, new Vector3(0f, bottom + 0.12f, hl - 0.02f), new Vector3(w - 0.22f, 0.18f, 0.12f));
        Shapes.Box(b, new Vector3(0f, bottom + 0.12f, -hl + 0.02f), new Vector3(w - 0.2f, 0.18f, 0.12f));
        Shapes.Box(b, new Vector3(0f, belt - d.NoseDrop - 0.28f, hl + 0.005f), new Vector3(w * 0.45f, 0.14f, 0.05f));
        Shapes.Box(b, new Vector3(w * 0.5f - 0.01f, bottom + 0.05f, 0f), new Vector3(0.04f, 0.1f, d.Wheelbase * 0.7f));
        Shapes.Box(b, new Vector3(-w * 0.5f + 0.01f, bottom + 0.05f, 0f), new Vector3(0.04f, 0.1f, d.Wheelbase * 0.7f));
        Shapes.Box(b, new Vector3(cw * 0.5f + 0.12f, belt + 0.12f, d.CabinFront - 0.1f), new Vector3(0.16f, 0.1f, 0.08f));
        Shapes.Box(b, new Vector3(-cw * 0.5f - 0.12f, belt + 0.12f, d.CabinFront - 0.1f), new Vector3(0.16f, 0.1f, 0.08f));
        // Wheel arches: dark boxes that hide the body's straight edge above each tyre.
        float ax = w * 0.5f - 0.02f;
        foreach (float az in new[] { d.Wheelbase * 0.5f, -d.Wheelbase * 0.5f })
            foreach (float sx in new[] { -1f, 1f })
                Shapes.Box(b, new Vector3(sx * ax, d.WheelRadius + 0.02f, az), new Vector3(0.06f, d.WheelRadius * 1.5f, d.WheelRadius * 2.3f));
        if (d.Spoiler)
        {
            b.SubMesh = PaintSubMesh;
            // White leaves the paint material's colour unchanged; with the trim tint still set,
            // the spoiler would come out nearly black.
            b.Color = Color.White;
            Shapes.Box(b, new Vector3(0f, belt + 0.2f, -hl + 0.2f), new Vector3(w - 0.3f, 0.04f, 0.3f));
            b.SubMesh = TrimSubMesh;
            b.Color = new Color(0.12f, 0.12f, 0.13f);
            // The posts end at belt + 0.19, inside the wing, which spans belt + 0.18 to belt +
            // 0.22, so no gap shows between them.
            Shapes.Box(b, new Vector3(w * 0.3f, belt + 0.09f, -hl + 0.22f), new Vector3(0.05f, 0.2f, 0.1f));
            Shapes.Box(b, new Vector3(-w * 0.3f, belt + 0.09f, -hl + 0.22f), new Vector3(0.05f, 0.2f, 0.1f));
        }

        // Lights, flush with the nose and the tail.
        b.Color = Color.White;
        float lx = w * 0.5f - 0.3f;
        b.SubMesh = HeadlightSubMesh;
        float hy = belt - d.NoseDrop - 0.14f;
        Shapes.Box(b, new Vector3(lx, hy, hl - 0.06f), new Vector3(0.36f, 0.11f, 0.14f));
        Shapes.Box(b, new Vector3(-lx, hy, hl - 0.06f), new Vector3(0.36f, 0.11f, 0.14f));
        b.SubMesh = TaillightSubMesh;
        float ty = belt - 0.12f;
        Shapes.Box(b, new Vector3(lx, ty, -hl + 0.03f), new Vector3(0.38f, 0.1f, 0.08f));
        Shapes.Box(b, new Vector3(-lx, ty, -hl + 0.03f), new Vector3(0.38f, 0.1f, 0.08f));
        b.SubMesh = TrimSubMesh;
        // The number plate shares the trim material, and only this lighter vertex colour sets it
        // apart from the dark trim.
        b.Color = new Color(0.9f, 0.9f, 0.9f);
        Shapes.Box(b, new Vector3(0f, bottom + (belt - bottom) * 0.42f, -hl - 0.005f), new Vector3(0.52f, 0.12f, 0.02f));
        return b.ToMesh("car body");
    }

    /// <summary>The body for far away: the lower body and cabin with square corners and flat lights, about 120 triangles.</summary>
    public static Mesh BodyLod(CarDesign d)
    {
        var b = new MeshBuilder();
        // The same five slots as in Body are needed here, because CreateObject sets both meshes on
        // one renderer with a single material array.
        b.SubMesh = TaillightSubMesh;
        b.SubMesh = PaintSubMesh;
        float hl = d.Length * 0.5f, w = d.Width;
        // Three stations stand in for Body's six. The middle one has the same z, width, top and
        // bottom as a station there, which keeps the outlines close when the meshes swap.
        var rings = new List<(float, Vector2[], Vector2[])>();
        foreach (var (z, width, top, bot) in new[]
        {
            (-hl, w - 0.1f, d.BeltHeight - 0.08f, d.RideHeight + 0.08f),
            (hl * 0.35f, w, d.BeltHeight - d.NoseDrop * 0.35f, d.RideHeight),
            (hl, w - 0.16f, d.BeltHeight - d.NoseDrop - 0.08f, d.RideHeight + 0.08f),
        })
        {
            var (p, n) = Loft.RoundedRect(width, bot, top, d.Roundness, 1);
            rings.Add((z, p, n));
        }
        Loft.Skin(b, rings, (_, _, o) => o.Y < -0.5f ? -1 : PaintSubMesh, capStart: true, capEnd: true);
        float cw = w - d.CabinInset * 2f;
        var cabin = new List<(float, Vector2[], Vector2[])>();
        foreach (var (z, top) in new[] { (d.CabinRear, d.BeltHeight + 0.02f), (d.CabinRear + d.RearRake, d.RoofHeight), (d.CabinFront - d.WindscreenRake, d.RoofHeight), (d.CabinFront, d.BeltHeight + 0.02f) })
        {
            var (p, n) = Loft.RoundedRect(cw, d.BeltHeight - 0.05f, top, 0f, 1);
            cabin.Add((z, p, n));
        }
        Loft.Skin(b, cabin, (_, _, o) => o.Y < -0.5f ? -1 : o.Y > 0.8f ? PaintSubMesh : GlassSubMesh);
        float lx = w * 0.5f - 0.3f;
        b.SubMesh = HeadlightSubMesh;
        // Corners run clockwise as seen from ahead of the car, so the quad faces +z; the
        // tail-light quads start from the opposite side to face -z. Both lie 1 cm outside the body
        // ends, level with the outer faces of Body's lamp boxes.
        b.Quad(new Vector3(lx + 0.18f, d.BeltHeight - d.NoseDrop - 0.2f, hl + 0.01f), new Vector3(lx + 0.18f, d.BeltHeight - d.NoseDrop - 0.09f, hl + 0.01f), new Vector3(lx - 0.18f, d.BeltHeight - d.NoseDrop - 0.09f, hl + 0.01f), new Vector3(lx - 0.18f, d.BeltHeight - d.NoseDrop - 0.2f, hl + 0.01f));
        b.Quad(new Vector3(-lx + 0.18f, d.BeltHeight - d.NoseDrop - 0.2f, hl + 0.01f), new Vector3(-lx + 0.18f, d.BeltHeight - d.NoseDrop - 0.09f, hl + 0.01f), new Vector3(-lx - 0.18f, d.BeltHeight - d.NoseDrop - 0.09f, hl + 0.01f), new Vector3(-lx - 0.18f, d.BeltHeight - d.NoseDrop - 0.2f, hl + 0.01f));
        b.SubMesh = TaillightSubMesh;
        float ty = d.BeltHeight - 0.12f;
        b.Quad(new Vector3(lx - 0.19f, ty - 0.05f, -hl - 0.01f), new Vector3(lx - 0.19f, ty + 0.05f, -hl - 0.01f), new Vector3(lx + 0.19f, ty + 0.05f, -hl - 0.01f), new Vector3(lx + 0.19f, ty - 0.05f, -hl - 0.01f));
        b.Quad(new Vector3(-lx - 0.19f, ty - 0.05f, -hl - 0.01f), new Vector3(-lx - 0.19f, ty + 0.05f, -hl - 0.01f), new Vector3(-lx + 0.19f, ty + 0.05f, -hl - 0.01f), new Vector3(-lx + 0.19f, ty - 0.05f, -hl - 0.01f));
        b.SubMesh = TrimSubMesh;
        b.Color = new Color(0.12f, 0.12f, 0.13f);
        // One box passes through the whole car and sticks out 2 cm at each end, standing in for
        // both bumpers and the sills.
        Shapes.Box(b, new Vector3(0f, d.RideHeight + 0.12f, 0f), new Vector3(w - 0.1f, 0.16f, d.Length + 0.04f));
        return b.ToMesh("car body far");
    }

    /// <summary>The wheel for far away: an 8-sided tyre with a flat rim, about 30 triangles.</summary>
    public static Mesh WheelLod(float radius, float width)
    {
        var b = new MeshBuilder();
        b.SubMesh = TyreSubMesh;
        Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitX, radius, width, 8, caps: false);
        Shapes.Disc(b, new Vector3(-width * 0.5f, 0f, 0f), -Vector3.UnitX, radius, 8);
        b.SubMesh = RimSubMesh;
        b.Color = new Color(0.8f, 0.8f, 0.82f);
        // The flat rim covers the full radius, so this side needs no tyre sidewall.
        Shapes.Disc(b, new Vector3(width * 0.5f, 0f, 0f), Vector3.UnitX, radius, 8);
        return b.ToMesh("wheel far");
    }

    /// <summary>A wheel around the x axis: a tyre (sub-mesh 0) and a spoked rim with a hub on its +x face (sub-mesh 1).</summary>
    public static Mesh Wheel(float radius, float width, int spokes = 5, int segments = 12)
    {
        var b = new MeshBuilder();
        b.SubMesh = TyreSubMesh;
        b.Color = Color.White;
        Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitX, radius, width, segments, caps: false);
        // Sidewalls: rings from the tread in to the rim, on both faces.
        float rimR = radius * 0.66f;
        // The outer side is left open inside rimR so that the recessed rim can be seen, while the
        // inner side is closed by a full disc.
        Annulus(b, new Vector3(width * 0.5f, 0f, 0f), Vector3.UnitX, rimR, radius, segments);
        Shapes.Disc(b, new Vector3(-width * 0.5f, 0f, 0f), -Vector3.UnitX, radius, segments);
        b.SubMesh = RimSubMesh;
        float face = width * 0.5f - 0.03f;
        Shapes.Disc(b, new Vector3(face - 0.03f, 0f, 0f), Vector3.UnitX, rimR, segments);
        b.Color = new Color(0.85f, 0.86f, 0.88f);
        Annulus(b, new Vector3(face, 0f, 0f), Vector3.UnitX, rimR * 0.86f, rimR, segments);
        // With 0 spokes the loop never runs, so the division by spokes inside it is not reached.
        spokes = Math.Clamp(spokes, 0, 12);
        for (int i = 0; i < spokes; i++)
        {
            float a = i * MathF.Tau / spokes;
            // The spoke is modelled pointing up from the axle, turned about x, then moved out to
            // the rim face. Five spokes stand 72 degrees apart. The pop keeps one spoke's turn
            // from carrying over to the next or to the hub.
            b.PushTransform(Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(face, 0f, 0f));
            Shapes.Box(b, new Vector3(-0.01f, rimR * 0.5f, 0f), new Vector3(0.04f, rimR * 0.9f, rimR * 0.22f));
            b.PopTransform();
        }
        Shapes.Frustum(b, new Vector3(face, 0f, 0f), Vector3.UnitX, rimR * 0.24f, rimR * 0.16f, 0.06f, 6);
        b.Color = new Color(0.25f, 0.25f, 0.27f);
        // This dark disc lies 5 mm in front of the rim's backing disc and behind the front of the
        // spokes, so it shows in the gaps between them.
        Shapes.Disc(b, new Vector3(face - 0.025f, 0f, 0f), Vector3.UnitX, rimR * 0.85f, segments);
        return b.ToMesh("wheel");
    }

    /// <summary>
    /// Adds a flat ring to the builder's current sub-mesh, in its current colour. Vertices go in as
    /// inner and outer pairs, and the last pair repeats the first position to close the ring: 12
    /// segments give 26 vertices and 12 quads.
    /// </summary>
    static void Annulus(MeshBuilder b, Vector3 center, Vector3 normal, float inner, float outer, int segments)
    {
        Shapes.Basis(normal, out var e1, out var e2);
        // The builder may already hold vertices, as it does when Wheel calls this after the tread,
        // so indices must count from here.
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = e1 * MathF.Cos(a) + e2 * MathF.Sin(a);
            b.Vertex(center + dir * inner, normal);
            b.Vertex(center + dir * outer, normal);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2;
            // Goes round the quad as inner, outer, next outer, next inner; swapping the last two
            // would make its edges cross.
            b.QuadFacing(a, a + 1, a + 3, a + 2, normal);
        }
    }

    /// <summary>
    /// A ready car object: "Body" with the paint and fixed materials, four "Wheel" children (left wheels
    /// mirrored so their rims face out) and a blob shadow. Materials for glass, trim and lights are shared.
    /// </summary>
    public static SceneObject CreateObject(string name, CarMeshes meshes, Material paint, Transform? parent = null)
    {
        var root = new SceneObject(name, parent);
        var body = new SceneObject("Body", root.Transform);
        var r = body.AddComponent<MeshRenderer>();
        r.SharedMesh = meshes.Body;
        r.LodMesh = meshes.BodyLod;
        r.LodDistance = 45f;
        // The array order must follow the body's sub-mesh numbers. The paint is assigned without
        // cloning, so cars built with the same Material object start out sharing it.
        r.SharedMaterials = new[] { paint, SharedMaterials.Glass, SharedMaterials.Trim, SharedMaterials.Headlight, SharedMaterials.Taillight };
        string[] names = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };
        for (int i = 0; i < meshes.WheelPositions.Length; i++)
        {
            var wheel = new SceneObject(names[i % 4], root.Transform);
            wheel.Transform.LocalPosition = meshes.WheelPositions[i];
            // The rim is modelled on the +x face, so wheels at negative x are mirrored to turn it
            // outward. This lets all the wheels use one mesh.
            if (meshes.WheelPositions[i].X < 0f) wheel.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            var wr = wheel.AddComponent<MeshRenderer>();
            wr.SharedMesh = meshes.Wheel;
            wr.LodMesh = meshes.WheelLod;
            wr.LodDistance = 30f;
            wr.SharedMaterials = new[] { SharedMaterials.Tyre, SharedMaterials.Rim };
        }
        var shadow = root.AddComponent<BlobShadow>();
        // The shadow reaches a little past the body: 2.25 by 4.84 for the sedan. Size is set
        // before Refresh is called.
        shadow.Size = new Vector2(meshes.Design.Width * 1.25f, meshes.Design.Length * 1.1f);
        shadow.Refresh();
        return root;
    }
}
