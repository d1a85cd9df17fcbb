/*
 * Builds a collectable item under a given root, with its look chosen by ItemType. The visible
 * parts hang from a raised "Spin" child that ItemTrigger receives as its spin transform, while the
 * shadow and the trigger box sit on the root and so stay out of that motion. TrafficContent
 * registers Build once per item type, and the meshes are created on first use and shared from then
 * on.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>The pickup templates: a spinning gold coin, a diamond and a nitro bottle, each a trigger over the road.</summary>
public static class PickupTemplates
{
    static readonly Material GoldMaterial = new(ShaderKind.Lit, new Color(1f, 0.78f, 0.15f), "pickup gold") { Smoothness = 0.9f, Emission = new Color(0.35f, 0.25f, 0.02f) };
    static readonly Material DiamondMaterial = new(ShaderKind.Lit, new Color(0.45f, 0.85f, 1f), "pickup diamond") { Smoothness = 0.95f, Emission = new Color(0.1f, 0.3f, 0.45f) };
    static readonly Material NitroMaterial = new(ShaderKind.Lit, new Color(0.1f, 0.35f, 0.95f), "pickup nitro") { Smoothness = 0.8f, Emission = new Color(0.04f, 0.12f, 0.4f) };
    static readonly Material NitroCap = new(ShaderKind.Lit, new Color(0.85f, 0.87f, 0.9f), "pickup nitro cap") { Smoothness = 0.9f };
    static readonly Material NitroFlame = new(ShaderKind.Unlit, new Color(1f, 0.55f, 0.1f), "pickup nitro label");

    static Mesh? coin, diamond, bottle, cap, label;

    public static void Build(SceneObject root, ItemType type)
    {
        var item = root.AddComponent<ItemTrigger>();
        item.type = type;
        var spin = new SceneObject("Spin", root.Transform);
        // Lifts the item clear of the road; part positions below are relative to this height.
        spin.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        item.spin = spin.Transform;
        switch (type)
        {
            case ItemType.GOLD:
                // The cylinder's axis lies along Z, so the coin stands on edge and shows its faces
                // as it turns about the vertical.
                Part(spin, "Coin", coin ??= Shapes.Build(b => Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitZ, 0.55f, 0.14f, 20), null, "coin"), GoldMaterial);
                break;
            case ItemType.DIAMOND:
                Part(spin, "Gem", diamond ??= Gem(), DiamondMaterial);
                break;
            // Takes NITRO and also any type without a case of its own, so a new ItemType would
            // look like a bottle until it gets one.
            default:
                Part(spin, "Bottle", bottle ??= Shapes.Build(b => Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitY, 0.28f, 0.95f, 14), null, "nitro bottle"), NitroMaterial);
                // The bottle is 0.95 high and ends at 0.475; the cap, 0.25 high and centred at
                // 0.6, starts exactly there with the same radius of 0.28.
                Part(spin, "Cap", cap ??= Shapes.Build(b => Shapes.Frustum(b, new Vector3(0f, 0.6f, 0f), Vector3.UnitY, 0.28f, 0.1f, 0.25f, 14), null, "nitro cap"), NitroCap);
                // A radius 0.01 larger than the bottle's keeps the label band visible on its
                // surface.
                Part(spin, "Label", label ??= Shapes.Build(b => Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitY, 0.29f, 0.25f, 14), null, "nitro label"), NitroFlame);
                break;
        }
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(1.1f, 1.1f);
        shadow.Opacity = 0.45f;
        shadow.Refresh();
        var box = root.AddComponent<BoxCollider>();
        // Centred at half its height, so the trigger reaches from the root's level up to 2.4, and
        // 1.1 to each side, well beyond the visible item.
        box.Size = new Vector3(2.2f, 2.4f, 2.2f);
        box.Center = new Vector3(0f, 1.2f, 0f);
        box.IsTrigger = true;
        root.Layer = Physics.IgnoreRaycastLayer;
    }

    // Two cones base to base: the crown above, the longer pavilion below.
    static Mesh Gem() => Shapes.Build(b =>
    {
        // The crown spans 0 to 0.24 and the pavilion -0.6 to 0. Both have radius 0.5 and 8 sides
        // where they meet, so changing one without the other opens a step at the girdle.
        Shapes.Frustum(b, new Vector3(0f, 0.12f, 0f), Vector3.UnitY, 0.5f, 0.25f, 0.24f, 8);
        Shapes.Frustum(b, new Vector3(0f, -0.3f, 0f), Vector3.UnitY, 0.02f, 0.5f, 0.6f, 8);
    }, null, "diamond");

    static void Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        r.SharedMaterial = material;
        // The blob on the root serves as the item's shadow, so the parts cast none.
        r.CastShadows = false;
    }
}
