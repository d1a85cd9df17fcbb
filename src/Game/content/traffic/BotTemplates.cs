/*
 * Assembles a complete traffic bot under a given root and wires its parts into the AIController
 * that drives it. TrafficContent registers Build as a template callback with a kind and paint
 * already chosen. Build takes the body from a per-kind mesh cache, hangs everything visible under
 * one "Model" child, then sizes the colliders from the same design so that they fit the body and
 * its load. Meshes and materials are shared between bots, so altering one at run time alters every
 * bot that uses it.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>
/// Builds the traffic bot templates: a procedural body with wheels, head lamps that switch on for the
/// night, indicators that blink for a lane change, a short and a long shadow, the bodiless trigger box
/// and the near-miss box around it.
/// </summary>
public static class BotTemplates
{
    /// <summary>
    /// Keyed by value, since BotKind is a record. The box truck and the tanker have the same cab
    /// design but differ in name, so each gets its own entry.
    /// </summary>
    static readonly Dictionary<BotKind, CarMeshes> meshes = new();
    static readonly Dictionary<Color, Material> paints = new();
    /// <summary>
    /// Guards both caches above, so lookup and insertion happen as one step.
    /// </summary>
    static readonly object gate = new();

    /// <summary>How far beside a bot the near-miss box reaches.</summary>
    public const float NearMissReach = 2.2f;

    static readonly Material HeadGlow = new(ShaderKind.Unlit, new Color(1f, 0.97f, 0.85f), "bot head glow");
    static readonly Material HeadBeam = new(ShaderKind.Additive, new Color(0.32f, 0.3f, 0.22f, 0.3f), "bot head beam") { Fogged = true };
    static readonly Material IndicatorGlow = new(ShaderKind.Unlit, new Color(1f, 0.62f, 0.08f), "bot indicator glow");
    static readonly Material TailGlow = new(ShaderKind.Unlit, new Color(0.85f, 0.06f, 0.04f), "bot tail glow");
    static readonly Material Dark = new(ShaderKind.Lit, new Color(0.12f, 0.12f, 0.13f), "bot dark");
    static readonly Material Cargo = new(ShaderKind.Lit, new Color(0.86f, 0.86f, 0.84f), "bot cargo");
    static readonly Material Steel = new(ShaderKind.Lit, new Color(0.72f, 0.74f, 0.76f), "bot tank") { Smoothness = 0.8f };
    static readonly Material Sign = new(ShaderKind.Unlit, new Color(1f, 0.9f, 0.35f), "bot taxi sign");

    /// <summary>Builds a bot of <paramref name="kind"/> in <paramref name="paint"/> onto <paramref name="root"/>.</summary>
    public static void Build(SceneObject root, BotKind kind, Color paint)
    {
        // The design is read back from the cached meshes, so the measurements below belong to the
        // geometry actually shown.
        var m = MeshesOf(kind);
        var d = m.Design;
        root.Tag = TrafficContacts.BotTag;
        var bot = root.AddComponent<AIController>();

        var model = new SceneObject("Model", root.Transform);
        var bodyObject = new SceneObject("Body", model.Transform);
        var body = bodyObject.AddComponent<MeshRenderer>();
        body.SharedMesh = m.Body;
        // Only the first slot depends on the bot; the other four materials are common to all of
        // them.
        body.SharedMaterials = [PaintOf(paint), SharedMaterials.Glass, SharedMaterials.Trim, SharedMaterials.Headlight, SharedMaterials.Taillight];
        bot.mesh = body;
        bot.model = model;
        AddExtra(model, kind, d, paint);

        string[] names = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];
        for (int i = 0; i < m.WheelPositions.Length; i++)
        {
            // A pivot per wheel: the spin turns the pivot, the mirrored left wheel keeps its rim outside.
            var pivot = new SceneObject(names[i % 4], model.Transform);
            // The pivot holds the wheel's position, so the tyre below it stays at the pivot's
            // origin and spins about its own centre.
            pivot.Transform.LocalPosition = m.WheelPositions[i];
            var wheel = new SceneObject("Tyre", pivot.Transform);
            if (m.WheelPositions[i].X < 0f) wheel.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            var wr = wheel.AddComponent<MeshRenderer>();
            wr.SharedMesh = m.Wheel;
            wr.SharedMaterials = [SharedMaterials.Tyre, SharedMaterials.Rim];
            // The controller gets the pivot rather than the tyre, whose negative scale on the left
            // side stays out of the spin.
            bot.wheelTramsform.Add(pivot.Transform);
        }

        float halfL = d.Length * 0.5f, halfW = d.Width * 0.5f;
        // Head glows, beams and tail lamps share this one parent, so switching fakeLight turns the
        // whole set on or off.
        var lights = new SceneObject("HeadLights", model.Transform);
        for (int i = 0; i < m.HeadlightPositions.Length; i++)
        {
            var p = m.HeadlightPositions[i];
            // The small offsets put the glow just in front of the body's own lamp and the beam in
            // front of the glow; the tail lamps are moved backwards for the same reason.
            Part(lights, "Glow", Lamp, HeadGlow, p + new Vector3(0f, 0f, 0.03f));
            Part(lights, "Beam", Beam, HeadBeam, p + new Vector3(0f, 0f, 0.06f));
        }
        for (int i = 0; i < m.TaillightPositions.Length; i++)
            Part(lights, "Tail", Lamp, TailGlow, m.TaillightPositions[i] - new Vector3(0f, 0f, 0.03f));
        bot.fakeLight = lights;

        // A design without lamp positions still gets indicators, at heights measured down from the
        // belt line.
        float lampY = m.HeadlightPositions.Length > 0 ? m.HeadlightPositions[0].Y : d.BeltHeight - 0.3f;
        float tailY = m.TaillightPositions.Length > 0 ? m.TaillightPositions[0].Y : d.BeltHeight - 0.2f;
        bot.lightTurnLeft = Indicator(model, "TurnLeft", -1f, halfW, halfL, lampY, tailY, d);
        bot.lightTurnRight = Indicator(model, "TurnRight", 1f, halfW, halfL, lampY, tailY, d);

        var shadow = new SceneObject("Shadow", model.Transform);
        // For the bus, 2.5 wide and 11 long, the short patch is 3 by 11.88 and the long one 3.375
        // by 18.7, shifted back by 3.3. Only the short one starts active.
        bot.fakeShadowShort = ShadowPatch(shadow, "Short", new Vector2(d.Width * 1.2f, d.Length * 1.08f), Vector3.Zero, 0.62f);
        // The low sun's shadow falls long behind and a little to the side.
        bot.fakeShadowLong = ShadowPatch(shadow, "Long", new Vector2(d.Width * 1.35f, d.Length * 1.7f), new Vector3(0.35f, 0f, -d.Length * 0.3f), 0.5f);
        bot.fakeShadowLong.SetActive(false);
        bot.fakeShadow = shadow;

        // Switched off until a hit: the bot drives as a bodiless trigger, and its body is ready in the
        // world when a car throws it off.
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.Enabled = false;
        bot.gameObjectsRigidBody = rigidbody;

        var box = root.AddComponent<BoxCollider>();
        float top = ExtraTop(kind, d);
        // The box runs from half the ride height up to the top of the roof or load. For the box
        // truck the top is 1.35 + 2.3 = 3.65 and the bottom 0.225, giving a height of 3.425
        // centred at 1.9375. A taxi sign does not raise it.
        box.Size = new Vector3(d.Width, top - d.RideHeight * 0.5f, d.Length);
        box.Center = new Vector3(0f, d.RideHeight * 0.5f + box.Size.Y * 0.5f, 0f);
        box.IsTrigger = true;
        bot.m_collider = box;

        // A separate child, so this larger trigger has its own collider and handler beside the
        // root's box.
        var nearMiss = new SceneObject("NearMiss", root.Transform) { Layer = Physics.IgnoreRaycastLayer };
        var missBox = nearMiss.AddComponent<BoxCollider>();
        // The reach counts once per side and the extra length is half a unit at each end: the bus
        // gets a box 6.9 wide and 12 long.
        missBox.Size = new Vector3(d.Width + 2f * NearMissReach, box.Size.Y, d.Length + 1f);
        missBox.Center = box.Center;
        missBox.IsTrigger = true;
        nearMiss.AddComponent<HitCheckForBot>().controller = bot;

        // Done last, when all the lamps are in place: a new bot starts with its lights and
        // indicators off.
        lights.SetActive(false);
        bot.lightTurnLeft.SetActive(false);
        bot.lightTurnRight.SetActive(false);
    }

    /// <summary>The body and wheel meshes of a kind, built once and shared by every bot of that kind.</summary>
    public static CarMeshes MeshesOf(BotKind kind)
    {
        // The mesh is built while the lock is held, so two threads asking for a new kind cannot
        // both build it.
        lock (gate)
        {
            if (!meshes.TryGetValue(kind, out var m)) meshes[kind] = m = CarKit.Build(kind.Design);
            return m;
        }
    }

    /// <summary>
    /// One material per distinct colour, used for the body and for the box truck's stripe.
    /// </summary>
    static Material PaintOf(Color c)
    {
        lock (gate)
        {
            if (!paints.TryGetValue(c, out var m)) paints[c] = m = new Material(ShaderKind.Lit, c, "bot paint") { Smoothness = 0.7f };
            return m;
        }
    }

    /// <summary>
    /// Built on first use and then reused by later bots.
    /// </summary>
    static Mesh? beam, lamp, indicatorLamp, sideLamp;
    static Mesh Beam => beam ??= CarPartMeshes.Beam(8f, 1.5f);
    static Mesh Lamp => lamp ??= CarPartMeshes.Lamp(new Vector3(0.3f, 0.1f, 0.03f));
    static Mesh IndicatorLamp => indicatorLamp ??= CarPartMeshes.Lamp(new Vector3(0.16f, 0.1f, 0.05f));
    static Mesh SideLamp => sideLamp ??= CarPartMeshes.Lamp(new Vector3(0.04f, 0.08f, 0.18f));

    /// <summary>
    /// Puts three lamps on one side (-1 left, 1 right) under a single object, so one SetActive
    /// blinks them together. Front and rear lamps sit 0.08 inside the body's edge, while the side
    /// lamp stands 0.02 outside it.
    /// </summary>
    static SceneObject Indicator(SceneObject parent, string name, float side, float halfW, float halfL, float lampY, float tailY, CarDesign d)
    {
        var o = new SceneObject(name, parent.Transform);
        float x = side * (halfW - 0.08f);
        Part(o, "Front", IndicatorLamp, IndicatorGlow, new Vector3(x, lampY, halfL + 0.02f));
        Part(o, "Rear", IndicatorLamp, IndicatorGlow, new Vector3(x, tailY + 0.12f, -halfL - 0.02f));
        Part(o, "Side", SideLamp, IndicatorGlow, new Vector3(side * (halfW + 0.02f), d.BeltHeight - 0.12f, halfL * 0.6f));
        return o;
    }

    static SceneObject ShadowPatch(SceneObject parent, string name, Vector2 size, Vector3 offset, float opacity)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = offset;
        var blob = o.AddComponent<BlobShadow>();
        blob.Size = size;
        blob.Opacity = opacity;
        blob.Refresh();
        return o;
    }

    // The load, sign or bed that turns a body into a taxi, pickup, box truck or tanker.
    static void AddExtra(SceneObject model, BotKind kind, CarDesign d, Color paint)
    {
        float halfL = d.Length * 0.5f;
        switch (kind.Extra)
        {
            case BotExtra.TaxiSign:
                // The sign is 0.2 high and centred 0.1 above the roof, so its underside rests on
                // the roof.
                Part(model, "TaxiSign", Shapes.Box(new Vector3(0.7f, 0.2f, 0.3f)), Sign, new Vector3(0f, d.RoofHeight + 0.1f, (d.CabinFront + d.CabinRear) * 0.5f - 0.1f));
                break;
            case BotExtra.PickupBed:
                // Fills the space between tail and cabin with 0.05 to spare at each end: for the
                // pickup, 1.9 long and centred at -1.6.
                Part(model, "Bed", Shapes.Box(new Vector3(d.Width - 0.1f, 0.35f, halfL + d.CabinRear - 0.1f)), Dark,
                    new Vector3(0f, d.BeltHeight + 0.1f, (-halfL + d.CabinRear) * 0.5f));
                break;
            case BotExtra.CargoBox:
            {
                // The load starts just behind the cab and stops just short of the tail: from 2.5
                // to -4.4 on the truck cab, so 6.9 long and centred at -0.95. Its height of 2.3 is
                // repeated in ExtraTop; change both together.
                float front = d.CabinRear - 0.15f, back = -halfL + 0.1f;
                var box = Part(model, "Cargo", Shapes.Box(new Vector3(d.Width + 0.05f, 2.3f, front - back)), Cargo, new Vector3(0f, d.BeltHeight + 1.15f, (front + back) * 0.5f));
                box.CastShadows = true;
                // Slightly wider than the cargo box, so the stripe stands 0.015 proud of each side
                // instead of lying in the same plane and flickering.
                Part(model, "Stripe", Shapes.Box(new Vector3(d.Width + 0.08f, 0.35f, front - back - 0.2f)), PaintOf(paint), new Vector3(0f, d.BeltHeight + 0.6f, (front + back) * 0.5f));
                break;
            }
            case BotExtra.Tank:
            {
                float front = d.CabinRear - 0.2f, back = -halfL + 0.15f;
                // With radius 1.05 and its axis 1.0 above the belt line, the tank tops out at belt
                // + 2.05, the figure ExtraTop uses.
                var tank = Part(model, "Tank", Shapes.Build(b => Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitZ, 1.05f, front - back, 16), null, "tank"), Steel,
                    new Vector3(0f, d.BeltHeight + 1.0f, (front + back) * 0.5f));
                tank.CastShadows = true;
                break;
            }
        }
    }

    // The height the trigger box must reach: the roof, or the load on top of it.
    static float ExtraTop(BotKind kind, CarDesign d) => kind.Extra switch
    {
        BotExtra.CargoBox => MathF.Max(d.RoofHeight, d.BeltHeight + 2.3f),
        BotExtra.Tank => MathF.Max(d.RoofHeight, d.BeltHeight + 2.05f),
        _ => d.RoofHeight,
    };

    static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position) =>
        CarModelBuilder.Part(parent, name, mesh, material, position);
}
