/*
 * Builds low-poly scenery meshes in code from boxes, frustums, spheres and lofted rings. Each mesh
 * method gets a fresh MeshBuilder from Start, sets the current colour and sub-mesh, adds shapes
 * and finishes with ToMesh. Colour and sub-mesh are builder state that applies to whatever is
 * added next, so the order of those assignments decides how a part looks and which material draws
 * it. The barrier and the tunnel pass cross-sections to Loft.Skin, which joins neighbouring
 * points, while the other props are put together from Shapes calls. Nothing is kept between calls,
 * as the class holds only constants.
 */
using System.Numerics;

namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// Roadside props, vertex-coloured for <see cref="SharedMaterials.Props"/>, with glowing parts (lamp
/// heads, lit windows) in sub-mesh <see cref="GlowSubMesh"/> for <see cref="SharedMaterials.PropLights"/>.
/// Each stands on y = 0; long props run along +z from z = 0 with rings so they bend with the road.
/// </summary>
public static class PropKit
{
    public const int BodySubMesh = 0;
    public const int GlowSubMesh = 1;

    /// <summary>
    /// Selecting the glow slot first makes the builder create both triangle lists, so even a prop
    /// with no glowing part comes out with two sub-meshes and the same material slots fit them all.
    /// The body slot is then selected again for the parts that follow.
    /// </summary>
    static MeshBuilder Start()
    {
        var b = new MeshBuilder();
        b.SubMesh = GlowSubMesh;
        b.SubMesh = BodySubMesh;
        return b;
    }

    /// <summary>A steel guard rail on posts, <paramref name="length"/> along +z, split into <paramref name="rings"/> sections.</summary>
    public static Mesh GuardRail(float length, int rings = 10, float height = 0.75f, float postSpacing = 4f)
    {
        var b = Start();
        // Two rings is the least that gives a section, and it keeps rings - 1 from being zero in
        // the divisions below. Ten rings give nine sections.
        rings = Math.Max(2, rings);
        b.Color = new Color(0.72f, 0.74f, 0.76f);
        for (int r = 0; r + 1 < rings; r++)
        {
            float z0 = length * r / (rings - 1), z1 = length * (r + 1) / (rings - 1);
            Shapes.Box(b, new Vector3(0f, height - 0.12f, (z0 + z1) * 0.5f), new Vector3(0.08f, 0.3f, z1 - z0));
        }
        b.Color = new Color(0.4f, 0.4f, 0.42f);
        // The small tolerance keeps the last post when rounding pushes z just past the end: 40 m
        // at 4 m spacing gives posts at 0, 4 and so on to 40, eleven in all. The 0.5 m minimum
        // step keeps the loop moving if the spacing is zero or negative.
        for (float z = 0f; z <= length + 1e-3f; z += Math.Max(0.5f, postSpacing))
            Shapes.BoxOnGround(b, new Vector3(0.08f, 0f, z), new Vector3(0.1f, height - 0.1f, 0.1f));
        return b.ToMesh("guard rail");
    }

    /// <summary>A concrete barrier with red and white panels, <paramref name="length"/> along +z.</summary>
    public static Mesh ConcreteBarrier(float length, int rings = 10, float height = 0.9f, float panel = 2f)
    {
        var b = Start();
        rings = Math.Max(2, rings);
        for (int r = 0; r + 1 < rings; r++)
        {
            float z0 = length * r / (rings - 1), z1 = length * (r + 1) / (rings - 1);
            // The panel is chosen by the section's midpoint, so colour changes only at a ring.
            // With 2 m sections and 2 m panels the midpoints 1, 3 and 5 give stripes 0, 1 and 2:
            // white, red, white.
            int stripe = (int)MathF.Floor((z0 + z1) * 0.5f / Math.Max(0.1f, panel));
            b.Color = (stripe & 1) == 0 ? new Color(0.85f, 0.85f, 0.82f) : new Color(0.8f, 0.15f, 0.12f);
            var rings2 = new List<(float, Vector2[], Vector2[])>();
            var (p, n) = Trapezoid(0.6f, 0.25f, height);
            rings2.Add((z0, p, n));
            rings2.Add((z1, p, n));
            // Quads facing down are left out, as the underside rests on the ground. Each section
            // is skinned on its own so it can have its own colour; only the first and last get an
            // end cap, which avoids hidden faces at the joints.
            Loft.Skin(b, rings2, (_, _, o) => o.Y < -0.5f ? -1 : BodySubMesh, capStart: r == 0, capEnd: r == rings - 2);
        }
        return b.ToMesh("concrete barrier");
    }

    /// <summary>
    /// The outline starts and ends at the bottom centre because Loft joins neighbouring points and
    /// does not wrap round. The side normal is the slanted edge turned a quarter: widths 0.6 and
    /// 0.25 at height 0.9 give (0.9, 0.175), about (0.98, 0.19) once normalised. Points and normals
    /// must stay matched by index.
    /// </summary>
    static (Vector2[], Vector2[]) Trapezoid(float bottomWidth, float topWidth, float height)
    {
        float hb = bottomWidth * 0.5f, ht = topWidth * 0.5f;
        var pts = new[] { new Vector2(0f, 0f), new Vector2(hb, 0f), new Vector2(ht, height), new Vector2(-ht, height), new Vector2(-hb, 0f), new Vector2(0f, 0f) };
        var side = Vector2.Normalize(new Vector2(height, hb - ht));
        var nrm = new[] { -Vector2.UnitY, side, Vector2.UnitY, Vector2.UnitY, new Vector2(-side.X, side.Y), -Vector2.UnitY };
        return (pts, nrm);
    }

    public enum TreeStyle { Round, Pine, Palm }

    /// <summary>A tree: a trunk and a crown (a ball, a stack of cones or fronds).</summary>
    public static Mesh Tree(float height = 6f, TreeStyle style = TreeStyle.Round, Color? leaves = null)
    {
        var b = Start();
        b.Color = new Color(0.42f, 0.28f, 0.16f);
        float trunk = style == TreeStyle.Palm ? height * 0.85f : height * 0.4f;
        Shapes.Frustum(b, new Vector3(0f, trunk * 0.5f, 0f), Vector3.UnitY, height * 0.05f, height * 0.035f, trunk, 6);
        var leaf = leaves ?? (style == TreeStyle.Pine ? new Color(0.16f, 0.38f, 0.2f) : new Color(0.25f, 0.52f, 0.2f));
        b.Color = leaf;
        switch (style)
        {
            case TreeStyle.Pine:
                for (int i = 0; i < 3; i++)
                {
                    // Cones shrink as they climb and overlap so no gap shows. For a 6 m tree they
                    // span about 1.38 to 3.18, 2.58 to 4.38 and 3.78 to 5.58 m, with radii 1.68,
                    // 1.32 and 0.96.
                    float y = trunk * 0.6f + i * height * 0.2f, r = height * (0.28f - i * 0.06f);
                    Shapes.Frustum(b, new Vector3(0f, y + height * 0.14f, 0f), Vector3.UnitY, r, 0f, height * 0.3f, 8);
                }
                break;
            case TreeStyle.Palm:
                for (int i = 0; i < 6; i++)
                {
                    // Matrices apply left to right: the frond tilts up by 0.5 radians, turns to
                    // its place in the ring of six, then rises to the trunk top. Moving the
                    // translation earlier would swing it about the wrong point. The pop keeps each
                    // frond's frame from adding to the next.
                    b.PushTransform(Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateRotationY(i * MathF.Tau / 6f) * Matrix4x4.CreateTranslation(0f, trunk, 0f));
                    Shapes.Box(b, new Vector3(height * 0.18f, 0f, 0f), new Vector3(height * 0.36f, 0.05f, height * 0.1f));
                    b.PopTransform();
                }
                break;
            default:
                // The trunk's 0.4, the offset of 0.28 and the radius of 0.32 add up to 1, so the
                // crown tops out exactly at height. Its bottom dips 0.04 of the height below the
                // trunk top, which hides the join.
                Shapes.Sphere(b, new Vector3(0f, trunk + height * 0.28f, 0f), height * 0.32f, 9, 6);
                b.Color = leaf * 0.85f;
                Shapes.Sphere(b, new Vector3(height * 0.15f, trunk + height * 0.15f, height * 0.08f), height * 0.2f, 7, 5);
                break;
        }
        return b.ToMesh("tree");
    }

    /// <summary>A block of <paramref name="floors"/> floors with window bands (the windows glow: sub-mesh 1).</summary>
    public static Mesh Building(float width = 12f, float depth = 12f, int floors = 6, Color? wall = null, float floorHeight = 3.2f)
    {
        var b = Start();
        floors = Math.Max(1, floors);
        float h = floors * floorHeight;
        b.Color = wall ?? new Color(0.72f, 0.68f, 0.6f);
        Shapes.BoxOnGround(b, Vector3.Zero, new Vector3(width, h, depth));
        b.Color = new Color(0.3f, 0.3f, 0.32f);
        // The roof slab sits on top of the walls, so the block ends 0.4 above floors ×
        // floorHeight, and it overhangs by 0.2 on each side.
        Shapes.BoxOnGround(b, new Vector3(0f, h, 0f), new Vector3(width + 0.4f, 0.4f, depth + 0.4f));
        b.SubMesh = GlowSubMesh;
        b.Color = Color.White;
        for (int f = 0; f < floors; f++)
        {
            // Each band is centred 55 % up its floor; at 3.2 m the ground floor's runs from 1.12
            // to 2.4 m. The 0.04 thick panels are centred 0.02 outside the walls, so their backs
            // are flush and their fronts stand clear of the wall surface.
            float y = f * floorHeight + floorHeight * 0.55f;
            Shapes.Box(b, new Vector3(0f, y, -depth * 0.5f - 0.02f), new Vector3(width * 0.86f, floorHeight * 0.4f, 0.04f));
            Shapes.Box(b, new Vector3(0f, y, depth * 0.5f + 0.02f), new Vector3(width * 0.86f, floorHeight * 0.4f, 0.04f));
            Shapes.Box(b, new Vector3(-width * 0.5f - 0.02f, y, 0f), new Vector3(0.04f, floorHeight * 0.4f, depth * 0.86f));
            Shapes.Box(b, new Vector3(width * 0.5f + 0.02f, y, 0f), new Vector3(0.04f, floorHeight * 0.4f, depth * 0.86f));
        }
        return b.ToMesh("building");
    }

    /// <summary>A street lamp: a pole with an arm reaching over +x and a glowing head (sub-mesh 1) at its end.</summary>
    public static Mesh LampPost(float height = 7f, float arm = 1.8f)
    {
        var b = Start();
        b.Color = new Color(0.3f, 0.32f, 0.35f);
        Shapes.Frustum(b, new Vector3(0f, height * 0.5f, 0f), Vector3.UnitY, 0.12f, 0.07f, height, 8);
        Shapes.Box(b, new Vector3(arm * 0.5f, height - 0.05f, 0f), new Vector3(arm, 0.08f, 0.08f));
        Shapes.Box(b, new Vector3(arm - 0.15f, height - 0.14f, 0f), new Vector3(0.5f, 0.12f, 0.24f));
        b.SubMesh = GlowSubMesh;
        b.Color = Color.White;
        // The glowing panel is a little smaller than the housing above and starts where that ends,
        // at height - 0.2, so it shows from below.
        Shapes.Box(b, new Vector3(arm - 0.15f, height - 0.22f, 0f), new Vector3(0.42f, 0.04f, 0.18f));
        return b.ToMesh("lamp post");
    }

    /// <summary>Where a <see cref="LampPost"/>'s light comes from, for a point or spot light.</summary>
    public static Vector3 LampLightPosition(float height = 7f, float arm = 1.8f) => new(arm - 0.15f, height - 0.3f, 0f);

    /// <summary>A tunnel along +z: an arched tube seen from inside, with a row of glowing lights along its crown.</summary>
    public static Mesh Tunnel(float length, float width = 16f, float height = 7f, int rings = 12, float wall = 0.8f)
    {
        var b = Start();
        rings = Math.Max(2, rings);
        var arch = Arch(width, height, 10);
        // Both arches need the same segment count, because Portal pairs their points by index.
        var outer = Arch(width + wall * 2f, height + wall, 10);
        var list = new List<(float, Vector2[], Vector2[])>();
        var outerList = new List<(float, Vector2[], Vector2[])>();
        for (int r = 0; r < rings; r++)
        {
            float z = length * r / (rings - 1);
            list.Add((z, arch.points, arch.normals));
            outerList.Add((z, outer.points, outer.normals));
        }
        b.Color = new Color(0.55f, 0.55f, 0.52f);
        // Inward turns both normals and winding towards the road. The arch is an open line from
        // foot to foot, so neither skin makes a floor.
        Loft.Skin(b, list, inward: true);
        b.Color = new Color(0.45f, 0.44f, 0.4f);
        Loft.Skin(b, outerList);
        // Portal faces at both ends between the inner and outer arch.
        Portal(b, arch.points, outer.points, 0f, -Vector3.UnitZ);
        Portal(b, arch.points, outer.points, length, Vector3.UnitZ);
        b.SubMesh = GlowSubMesh;
        b.Color = Color.White;
        // Lights start 2 m in and repeat every 6 m: a 20 m tunnel has them at 2, 8 and 14, and one
        // of 2 m or less has none.
        for (float z = 2f; z < length; z += 6f)
            Shapes.Box(b, new Vector3(0f, height - 0.08f, z), new Vector3(0.6f, 0.06f, 1.6f));
        return b.ToMesh("tunnel");
    }

    static (Vector2[] points, Vector2[] normals) Arch(float width, float height, int segments)
    {
        // Vertical walls up to 60 % of the height, then a half-ellipse roof, from the right foot to the left.
        float hw = width * 0.5f, wallTop = height * 0.6f, rise = height - wallTop;
        var pts = new List<Vector2> { new(hw, 0f) };
        var nrm = new List<Vector2> { Vector2.UnitX };
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.PI / segments;
            pts.Add(new Vector2(hw * MathF.Cos(a), wallTop + rise * MathF.Sin(a)));
            // This is the ellipse's outward normal, cosine over half width and sine over rise; the
            // plain radius direction would be wrong unless the two were equal. The floor of 0.01
            // avoids dividing by a zero rise.
            nrm.Add(Vector2.Normalize(new Vector2(MathF.Cos(a) / hw, MathF.Sin(a) / Math.Max(0.01f, rise))));
        }
        pts.Add(new Vector2(-hw, 0f));
        nrm.Add(-Vector2.UnitX);
        return (pts.ToArray(), nrm.ToArray());
    }

    /// <summary>
    /// Fills the wall's thickness with one flat quad per pair of neighbouring points. QuadFacing
    /// sorts out the winding from the normal, so the same corner order serves both ends.
    /// </summary>
    static void Portal(MeshBuilder b, Vector2[] inner, Vector2[] outer, float z, Vector3 normal)
    {
        for (int i = 0; i + 1 < inner.Length; i++)
        {
            int v = b.Vertex(new Vector3(inner[i], z), normal);
            b.Vertex(new Vector3(outer[i], z), normal);
            b.Vertex(new Vector3(outer[i + 1], z), normal);
            b.Vertex(new Vector3(inner[i + 1], z), normal);
            b.QuadFacing(v, v + 1, v + 2, v + 3, normal);
        }
    }

    public enum PickupKind { Coin, Diamond, Nitro, GiftBox }

    /// <summary>A pickup floating about 1 m up (spin it with a rotation behaviour): coin, diamond, nitro bottle or gift box.</summary>
    public static Mesh Pickup(PickupKind kind)
    {
        var b = Start();
        var lift = new Vector3(0f, 1f, 0f);
        switch (kind)
        {
            case PickupKind.Coin:
                b.Color = new Color(1f, 0.78f, 0.15f);
                Shapes.Cylinder(b, lift, Vector3.UnitZ, 0.45f, 0.1f, 16);
                b.Color = new Color(0.9f, 0.65f, 0.1f);
                // The inner disc is narrower but 0.04 thicker, so it stands 0.02 out of each face
                // of the coin.
                Shapes.Cylinder(b, lift, Vector3.UnitZ, 0.3f, 0.14f, 16);
                break;
            case PickupKind.Diamond:
                b.Color = new Color(0.35f, 0.85f, 1f);
                Shapes.Frustum(b, lift + new Vector3(0f, 0.12f, 0f), Vector3.UnitY, 0.45f, 0.25f, 0.24f, 8);
                // The lower cone widens from a point at y = 0.5 to radius 0.45 at y = 1, where it
                // meets the crown's base, so it needs no caps.
                Shapes.Frustum(b, lift - new Vector3(0f, 0.25f, 0f), Vector3.UnitY, 0f, 0.45f, 0.5f, 8, caps: false);
                break;
            case PickupKind.Nitro:
                b.Color = new Color(0.15f, 0.45f, 0.95f);
                Shapes.Cylinder(b, lift, Vector3.UnitY, 0.22f, 0.8f, 12);
                b.Color = new Color(0.85f, 0.85f, 0.9f);
                Shapes.Frustum(b, lift + new Vector3(0f, 0.5f, 0f), Vector3.UnitY, 0.22f, 0.08f, 0.2f, 12);
                b.SubMesh = GlowSubMesh;
                b.Color = new Color(0.4f, 0.8f, 1f);
                // The band's radius is 0.01 more than the bottle's; at an equal radius the two
                // surfaces would coincide and flicker.
                Shapes.Cylinder(b, lift, Vector3.UnitY, 0.23f, 0.12f, 12);
                break;
            default:
                b.Color = new Color(0.85f, 0.2f, 0.25f);
                Shapes.Box(b, lift, new Vector3(0.8f, 0.8f, 0.8f));
                b.Color = new Color(1f, 0.85f, 0.2f);
                // The ribbons are 0.04 larger than the box, so they stand 0.02 proud, and they
                // cross on its top and bottom.
                Shapes.Box(b, lift, new Vector3(0.84f, 0.84f, 0.16f));
                Shapes.Box(b, lift, new Vector3(0.16f, 0.84f, 0.84f));
                break;
        }
        return b.ToMesh("pickup");
    }
}
