using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>Small helpers the scene builders share: coloured boxes, cylinders, a sun and a camera.</summary>
internal static class SceneLook
{
    public static SceneObject Solid(string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null, bool curved = true)
    {
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = position;
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        r.SharedMaterial = new Material(ShaderKind.Lit, color) { Curved = curved };
        return so;
    }

    public static SceneObject Box(string name, Vector3 size, Color color, Vector3 position, Transform? parent = null) =>
        Solid(name, Shapes.Box(size), color, position, parent);

    public static Color Dim(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Light Sun(Color color, float intensity, Vector3 euler)
    {
        var so = new SceneObject("Sun");
        so.Transform.Rotation = QuaternionUtil.Euler(euler.X, euler.Y, euler.Z);
        var sun = so.AddComponent<Light>();
        sun.Color = color;
        sun.Intensity = intensity;
        return sun;
    }

    public static Camera MainCamera(Vector3 position, Vector3 euler, float fov = 55f)
    {
        var so = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        so.Transform.Position = position;
        so.Transform.Rotation = QuaternionUtil.Euler(euler.X, euler.Y, euler.Z);
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>A low-poly stand-in car: body, cabin, four wheels and lights, facing +z.</summary>
    public static SceneObject Car(string name, Color paint, Transform? parent = null)
    {
        var root = new SceneObject(name, parent);
        Box("Body", new Vector3(1.9f, 0.55f, 4.3f), paint, new Vector3(0f, 0.55f, 0f), root.Transform);
        Box("Cabin", new Vector3(1.6f, 0.5f, 2.1f), Dim(paint, 0.75f), new Vector3(0f, 1.05f, -0.3f), root.Transform);
        Box("Windscreen", new Vector3(1.5f, 0.38f, 0.08f), new Color(0.15f, 0.2f, 0.28f), new Vector3(0f, 1.05f, 0.78f), root.Transform);
        var wheel = Shapes.Build(b => Shapes.Cylinder(b, Vector3.Zero, Vector3.UnitX, 0.38f, 0.3f, 14), null, "wheel");
        foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f), (0.9f, -1.35f) })
            Solid("Wheel", wheel, new Color(0.08f, 0.08f, 0.09f), new Vector3(x, 0.38f, z), root.Transform);
        Box("Headlight L", new Vector3(0.4f, 0.14f, 0.05f), new Color(1f, 0.96f, 0.8f), new Vector3(-0.6f, 0.62f, 2.16f), root.Transform);
        Box("Headlight R", new Vector3(0.4f, 0.14f, 0.05f), new Color(1f, 0.96f, 0.8f), new Vector3(0.6f, 0.62f, 2.16f), root.Transform);
        Box("Taillight L", new Vector3(0.45f, 0.12f, 0.05f), new Color(0.9f, 0.08f, 0.08f), new Vector3(-0.6f, 0.64f, -2.16f), root.Transform);
        Box("Taillight R", new Vector3(0.45f, 0.12f, 0.05f), new Color(0.9f, 0.08f, 0.08f), new Vector3(0.6f, 0.64f, -2.16f), root.Transform);
        return root;
    }
}

/// <summary>Turns its object about the vertical axis (the garage turntable).</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 12f;

    /// <summary>Every frame: turns a little, on unscaled time so it turns behind paused popups too.</summary>
    protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.UnscaledDeltaTime, 0f));
}

/// <summary>Moves its object towards the camera and wraps by one pattern length, so the race scene's road seems to run under the car.</summary>
public sealed class RoadDrift : Behaviour
{
    public float speed = 18f;
    /// <summary>The length after which the road looks the same again (stripes every 8 m, buildings every 12 m).</summary>
    public float wrap = 24f;
    float travelled;

    /// <summary>Every frame: moves on game time, so it stops with the race.</summary>
    protected override void Update()
    {
        float step = speed * Time.DeltaTime;
        travelled += step;
        var p = Transform.Position;
        p.Z -= step;
        if (travelled >= wrap) { p.Z += wrap; travelled -= wrap; }
        Transform.Position = p;
    }
}
