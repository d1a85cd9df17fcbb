using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>The bumpers of a race car: light bodies on joints that a few hard hits shake loose and then tear off.</summary>
public static class CarDetachables
{
    public static void Add(SceneObject root, Rigidbody carBody, CarBodyStyle style, string tag)
    {
        float halfL = style.Length * 0.5f;
        float y = style.Sill + 0.1f;
        Add(root, carBody, "Bumper_F", CarPartMeshes.Bumper(style.Width * 0.94f, 0.16f, 0.14f), new Vector3(0f, y, halfL + 0.04f), new Vector3(style.Width * 0.94f, 0.16f, 0.14f), tag);
        Add(root, carBody, "Bumper_R", CarPartMeshes.Bumper(style.Width * 0.94f, 0.16f, 0.14f), new Vector3(0f, y, -halfL - 0.04f), new Vector3(style.Width * 0.94f, 0.16f, 0.14f), tag);
    }

    static void Add(SceneObject root, Rigidbody carBody, string name, Mesh mesh, Vector3 at, Vector3 size, string tag)
    {
        var o = new SceneObject(name, root.Transform) { Layer = CarLayers.CarPart, Tag = tag };
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        r.SharedMaterial = CarLook.Trim;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        // The joint goes before the body so that, when the car is destroyed, it lets go before its body leaves the world.
        var joint = o.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = carBody;
        // Loose, a bumper wobbles about its middle; until then the part locks every motion.
        joint.Anchor = Vector3.Zero;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = JointMotion.Limited;
        joint.AngularYMotion = JointMotion.Limited;
        joint.AngularZMotion = JointMotion.Limited;
        joint.LowAngularXLimit = -20f;
        joint.HighAngularXLimit = 20f;
        joint.AngularYLimit = 25f;
        joint.AngularZLimit = 35f;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 25f;
        var part = o.AddComponent<QD_DetachablePart>();
        part.addTorqueAfterLoose = new Vector3(0f, 0f, 2f);
    }
}
