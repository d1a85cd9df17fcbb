/*
 * Turns a CarBodyStyle and a paint into scene objects, and returns handles to them in a
 * CarModelParts. Build hangs two branches on the root: "Model" with body, lamps and mounts, and
 * "Wheels" with wheels and calipers, so the body can lean while the wheels stay put. Positions
 * follow from the style, with the car centred on the origin, nose towards +z and ground at y = 0.
 * Body and wheel meshes are cached per style.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// Builds the visible car: a lofted body in the car's paint, separate wheels with tyres, rims and
/// calipers, head, tail, brake and indicator lamps, mirrors, exhausts, a plate mount and a body-kit mount.
/// </summary>
public static class CarModelBuilder
{
    /// <summary>
    /// CarBodyStyle is a record, so keys compare by value: a style with equal fields finds the same
    /// mesh.
    /// </summary>
    static readonly Dictionary<CarBodyStyle, Mesh> bodyMeshes = new();
    static readonly Dictionary<CarBodyStyle, Mesh> wheelMeshes = new();
    /// <summary>
    /// Guards both caches, as a Dictionary can't be read while another thread writes to it.
    /// </summary>
    static readonly object gate = new();

    /// <summary>
    /// Build leaves the four lamp groups as created; CarTemplates switches them off afterwards, or
    /// the glows would show from the start.
    /// </summary>
    public static CarModelParts Build(SceneObject root, CarBodyStyle style, Color paint)
    {
        var model = new SceneObject("Model", root.Transform);
        var bodyObject = new SceneObject("Body", model.Transform);
        var body = bodyObject.AddComponent<MeshRenderer>();
        // Shared until a dent asks for this car's own copy.
        body.SharedMesh = SharedBody(style);
        // One material per sub-mesh, so the order must match the body mesh. Only the paint is this
        // car's own.
        body.SharedMaterials = [CarLook.Paint(paint), CarLook.Glass, CarLook.Trim];

        float halfL = style.Length * 0.5f, halfW = style.Width * 0.5f;
        // The lamps sit below the nose but never too near the sill: Compact gets 0.80 - 0.14 =
        // 0.66, while for Hyper 0.26 is too low and 0.16 + 0.16 = 0.32 wins.
        float lampY = MathF.Max(style.Nose - 0.14f, style.Sill + 0.16f);
        float tailY = MathF.Max(style.Deck - 0.14f, style.Sill + 0.18f);

        // Each group holds only what switches together, so one SetActive lights or darkens it
        // whole.
        var headLights = new SceneObject("HeadLights", model.Transform);
        var brakeLights = new SceneObject("BrakeLights", model.Transform);
        var turnLeft = new SceneObject("TurnLeft", model.Transform);
        var turnRight = new SceneObject("TurnRight", model.Transform);

        // Side is -1 for left (-x), then 1 for right.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (halfW - 0.28f);
            // Lenses are always there; the glow overlays switch on.
            Part(model, "HeadLens", CarPartMeshes.Lamp(new Vector3(0.34f, 0.09f, 0.04f)), CarLook.HeadLens, new Vector3(x, lampY, halfL - 0.01f));
            // The glow's front face lies at halfL + 0.025 and the lens's at halfL + 0.01, so the
            // glow covers the lens without flicker between the two.
            Part(headLights, "HeadGlow", CarPartMeshes.Lamp(new Vector3(0.3f, 0.07f, 0.03f)), CarLook.HeadGlow, new Vector3(x, lampY, halfL + 0.01f));
            Part(headLights, "Beam", CarPartMeshes.Beam(9f, 1.6f), CarLook.HeadBeam, new Vector3(x, lampY, halfL + 0.05f));
            var spot = new SceneObject("Spot", headLights.Transform);
            spot.Transform.LocalPosition = new Vector3(x, lampY, halfL + 0.1f);
            // Tilts the light 9 degrees down, so from a lamp at 0.66 its centre meets the road
            // about 4.2 ahead.
            spot.Transform.LocalRotation = QuaternionUtil.Euler(9f, 0f, 0f);
            var light = spot.AddComponent<Light>();
            light.Kind = LightKind.Spot;
            light.Color = new Color(1f, 0.95f, 0.82f);
            light.Intensity = 4f;
            light.Range = 45f;
            light.SpotAngle = 55f;

            Part(model, "TailLens", CarPartMeshes.Lamp(new Vector3(0.36f, 0.1f, 0.04f)), CarLook.TailLens, new Vector3(x, tailY, -halfL + 0.01f));
            Part(brakeLights, "BrakeGlow", CarPartMeshes.Lamp(new Vector3(0.34f, 0.09f, 0.03f)), CarLook.BrakeGlow, new Vector3(x, tailY, -halfL - 0.01f));

            var turn = side < 0 ? turnLeft : turnRight;
            float ix = side * (halfW - 0.06f);
            Part(model, "IndicatorLens", CarPartMeshes.Lamp(new Vector3(0.1f, 0.07f, 0.04f)), CarLook.IndicatorLens, new Vector3(ix, lampY, halfL - 0.05f));
            Part(turn, "IndicatorFront", CarPartMeshes.Lamp(new Vector3(0.1f, 0.07f, 0.05f)), CarLook.IndicatorGlow, new Vector3(ix, lampY, halfL - 0.03f));
            // The rear and side indicators have no lens beneath them, so they show only while
            // their group is active.
            Part(turn, "IndicatorRear", CarPartMeshes.Lamp(new Vector3(0.1f, 0.07f, 0.05f)), CarLook.IndicatorGlow, new Vector3(ix, tailY + 0.1f, -halfL + 0.02f));
            Part(turn, "IndicatorSide", CarPartMeshes.Lamp(new Vector3(0.03f, 0.05f, 0.12f)), CarLook.IndicatorGlow, new Vector3(side * (halfW + 0.01f), style.Belt - 0.1f, halfL * 0.55f));

            // The cabin is narrower than the body by RoofTaper. For Compact, x is 0.86 * 0.82 +
            // 0.14 = 0.845 and z is 0.38 - 0.05 = 0.33, near the front edge of the roof.
            Part(model, "Mirror", CarPartMeshes.Mirror(), CarLook.Trim, new Vector3(side * (halfW * style.RoofTaper + 0.14f), style.Belt + 0.08f, ZAt(style, style.RoofFront) - 0.05f));
        }

        // Grille and the dark lower valance in front; the plate at the back.
        Part(model, "Grille", CarPartMeshes.Lamp(new Vector3(style.Width * 0.42f, 0.12f, 0.03f)), CarLook.Trim, new Vector3(0f, lampY - 0.05f, halfL + 0.005f));
        var plateMount = new SceneObject("PlateMount", model.Transform);
        plateMount.Transform.LocalPosition = new Vector3(0f, MathF.Max(style.Sill + 0.14f, tailY - 0.16f), -halfL - 0.015f);
        Part(plateMount, "Plate", CarPartMeshes.Plate(), CarLook.PlateBoard, Vector3.Zero);

        var kitMount = new SceneObject("BodyKitMount", model.Transform);
        // The mount exists for every style, even those that get no spoiler.
        kitMount.Transform.LocalPosition = new Vector3(0f, style.Deck, -halfL + 0.3f);
        if (style == CarBodyStyle.Sports || style == CarBodyStyle.Super || style == CarBodyStyle.Hyper || style == CarBodyStyle.Muscle)
            Part(kitMount, "Spoiler", CarPartMeshes.Spoiler(style.Width * 0.82f, style == CarBodyStyle.Muscle ? 0.08f : 0.2f), CarLook.Trim, Vector3.Zero);

        // WheelWidth grows with the car: Compact gets about 0.246 and Hyper 0.336. OutsideLookAt
        // hangs on the root, so it doesn't lean with the model.
        var parts = new CarModelParts
        {
            Style = style,
            Model = model,
            Body = body,
            HeadLights = headLights,
            BrakeLights = brakeLights,
            TurnLeft = turnLeft,
            TurnRight = turnRight,
            PlateMount = plateMount.Transform,
            BodyKitMount = kitMount.Transform,
            OutsideLookAt = new SceneObject("OutsideLookAt", root.Transform).Transform,
            WheelRadius = style.WheelRadius,
            WheelWidth = 0.24f + (style.Width - 1.7f) * 0.3f,
        };
        parts.OutsideLookAt.LocalPosition = new Vector3(0f, style.Roof * 0.8f, 1f);

        int pipes = style == CarBodyStyle.Compact || style == CarBodyStyle.Saloon ? 1 : 2;
        for (int i = 0; i < pipes; i++)
        {
            // A single pipe sits right of centre, at 0.43 on Compact; a pair sits at 0.45 of the
            // half width on either side.
            float x = pipes == 1 ? halfW * 0.5f : (i == 0 ? -1f : 1f) * halfW * 0.45f;
            var p = new Vector3(x, style.Sill + 0.06f, -halfL - 0.05f);
            // CarEffects places the flames and smoke from these points.
            parts.Exhausts.Add(p);
            Part(model, "Exhaust", CarPartMeshes.Exhaust(0.045f), CarLook.Chrome, p);
        }

        // CarTemplates finds this object by its name to hang the wheel colliders on it, so the
        // name must stay.
        var wheelsRoot = new SceneObject("Wheels", root.Transform);
        var wheelMesh = SharedWheel(style, parts.WheelWidth);
        var caliperMesh = CarPartMeshes.Caliper(style.WheelRadius, parts.WheelWidth);
        for (int i = 0; i < 4; i++)
        {
            // Indices run front left, front right, rear left, rear right. WheelNames and
            // CarTemplates.BuildWheels rely on this order, the latter to choose the steered
            // wheels.
            bool front = i < 2, left = i % 2 == 0;
            // A height equal to the radius rests the tyre on y = 0. Compact's front right wheel is
            // at (0.73, 0.32, 1.225).
            var centre = new Vector3((left ? -1f : 1f) * style.Track * 0.5f, style.WheelRadius, (front ? 0.5f : -0.5f) * style.WheelBase);
            parts.WheelCentres[i] = centre;
            // The caliper is the wheel's sibling, not its child, so it doesn't spin with it.
            var caliper = new SceneObject("Caliper_" + CarModelParts.WheelNames[i], wheelsRoot.Transform);
            caliper.Transform.LocalPosition = centre;
            var cr = caliper.AddComponent<MeshRenderer>();
            cr.SharedMesh = caliperMesh;
            cr.SharedMaterial = CarLook.Caliper;
            var wheel = new SceneObject("Wheel_" + CarModelParts.WheelNames[i], wheelsRoot.Transform);
            wheel.Transform.LocalPosition = centre;
            var wr = wheel.AddComponent<MeshRenderer>();
            wr.SharedMesh = wheelMesh;
            // Same order as the sub-meshes in CarPartMeshes.Wheel: tyre 0, rim 1.
            wr.SharedMaterials = [CarLook.Tyre, CarLook.Rim];
            parts.WheelVisuals[i] = wheel.Transform;
            parts.Calipers[i] = caliper.Transform;
        }
        return parts;
    }

    /// <summary>
    /// Maps a fraction along the car to z: 0 is the tail, 0.5 the middle, 1 the nose.
    /// </summary>
    static float ZAt(CarBodyStyle s, float t) => (t - 0.5f) * s.Length;

    /// <summary>A shadowless mesh part of a vehicle model, placed at a local position (traffic bots use it too).</summary>
    internal static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
        return r;
    }

    /// <summary>
    /// Cars of one style get the same mesh instance, so a dent must go into a copy.
    /// </summary>
    static Mesh SharedBody(CarBodyStyle style)
    {
        lock (gate)
        {
            if (!bodyMeshes.TryGetValue(style, out var m)) bodyMeshes[style] = m = CarBodyMesh.Build(style, style.Name + " body");
            return m;
        }
    }

    static Mesh SharedWheel(CarBodyStyle style, float width)
    {
        lock (gate)
        {
            // The key leaves out the width, which works because Build derives it from the style; a
            // caller passing another width would get the first one's mesh.
            if (!wheelMeshes.TryGetValue(style, out var m)) wheelMeshes[style] = m = CarPartMeshes.Wheel(style.WheelRadius, width, style == CarBodyStyle.Hyper ? 10 : 5);
            return m;
        }
    }
}
