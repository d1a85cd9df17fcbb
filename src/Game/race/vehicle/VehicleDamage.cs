using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;
using KRO;

namespace Overtake.Game;

/// <summary>
/// Cosmetic crash damage: a strong hit dents the car's body meshes around the contact points, records
/// a health figure in the controller and passes the hit on to the detachable parts.
/// </summary>
public class VehicleDamage : Behaviour
{
    public List<QD_DetachablePart> detachableParts = new();
    public VehicleController? carController;
    public bool useDamage = true;
    public float damageRadius = 0.5f;
    public float maximumDamage = 0.5f;
    public float damageMultiplier = 1f;
    public float randomizeVertices = 1f;
    public List<MeshRenderer> deformableMeshFilters = new();
    /// <summary>Layer mask; nothing reads it.</summary>
    public int damageFilter = ~0;
    public List<Vector3[]> originalMeshData = new();
    public Vector3 localVector;
    public float minimumCollisionForce = 5f;
    public bool canCollision;

    const float CoolDownSeconds = 2f;
    double coolDownEnds = -1;
    readonly List<MeshRenderer> renderers = new(16);
    readonly List<Wheel> wheelList = new(4);

    /// <summary>Finds the controller, the meshes that dent (their own copies, never a template's) and the detachable parts.</summary>
    public void InitDamage()
    {
        carController = GetComponent<VehicleController>();
        deformableMeshFilters.Clear();
        originalMeshData.Clear();
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, true);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.SharedMesh is null || BelongsToWheel(r.Transform)) continue;
            var mesh = r.Mesh!;   // this car's own copy
            deformableMeshFilters.Add(r);
            originalMeshData.Add(mesh.Vertices);
        }
        detachableParts.Clear();
        SceneObject.GetComponentsInChildren(detachableParts, true);
    }

    bool BelongsToWheel(Transform t)
    {
        var wheels = carController?.wheels;
        if (wheels is null) return false;
        for (int i = 0; i < wheels.Length; i++)
        {
            var wt = wheels[i]?.wheelTransform;
            if (wt is not null && t.IsChildOf(wt)) return true;
        }
        return false;
    }

    /// <summary>Once, before the first step.</summary>
    protected override void Start() => canCollision = true;

    /// <summary>Called by the controller at every collision start, before its collision event.</summary>
    public void Collision(Collision collision) =>
        ApplyHit(collision.Contacts, collision.RelativeVelocity, collision.Impulse, collision.Rigidbody);

    internal void ApplyHit(ReadOnlySpan<ContactPoint> contacts, Vector3 relativeVelocity, Vector3 impulse, Rigidbody? other)
    {
        if (!useDamage || !canCollision) return;
        if (contacts.Length == 0) return;   // nothing touched: not a hit
        canCollision = false;
        coolDownEnds = Time.RealtimeSinceStartup + CoolDownSeconds;

        var normal = contacts[0].Normal;
        var up = Transform.Up;
        var w = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(up, normal)));
        float d = w.Length();
        var dir = d > 0.00001f ? w / d : Vector3.Zero;
        float c = MathF.Abs(Vector3.Dot(normal, dir));
        if (d * c < minimumCollisionForce) return;

        float h = impulse.Length() / 1000f;
        if (other is not null) h *= other.Mass / 1000f;
        if (carController is not null) carController.damageHealth = Maths.RoundToInt(h);

        localVector = Transform.InverseTransformDirection(w) * damageMultiplier / 50f;
        for (int i = 0; i < deformableMeshFilters.Count; i++)
        {
            var r = deformableMeshFilters[i];
            if (!r.IsAlive()) continue;
            DentMesh(r, originalMeshData[i], contacts, w, c);
        }
        for (int i = 0; i < detachableParts.Count; i++)
            if (detachableParts[i].IsAlive()) detachableParts[i].ApplyHit(contacts, relativeVelocity);
    }

    /// <summary>
    /// Knocks a wheel off: its collider and model are hidden and a free copy of the model, with its own
    /// body and a convex collider (object "Mesh Collider", sized by the biggest mesh), rolls away.
    /// </summary>
    public void DetachWheel(Wheel wheel, Transform wheelModel)
    {
        if (wheel?.wheelCollider is { } wc) wc.Enabled = false;
        if (wheelModel is null || !wheelModel.SceneObject.IsAlive()) return;
        var copy = new SceneObject("Detached " + wheelModel.Name) { Layer = CarLayers.Car };
        copy.Transform.SetPositionAndRotation(wheelModel.Position, wheelModel.Rotation);
        renderers.Clear();
        wheelModel.SceneObject.GetComponentsInChildren(renderers, true);
        Mesh? biggest = null;
        foreach (var r in renderers)
        {
            if (r.SharedMesh is not { } mesh) continue;
            var part = new SceneObject(r.SceneObject.Name, copy.Transform);
            part.Transform.SetPositionAndRotation(r.Transform.Position, r.Transform.Rotation);
            var pr = part.AddComponent<MeshRenderer>();
            pr.SharedMesh = mesh;
            pr.SharedMaterials = r.SharedMaterials;
            if (biggest is null || mesh.Bounds.Size.LengthSquared() > biggest.Bounds.Size.LengthSquared()) biggest = mesh;
        }
        wheelModel.SceneObject.SetActive(false);
        if (biggest is not null)
        {
            var shape = new SceneObject("Mesh Collider", copy.Transform) { Layer = CarLayers.Car };
            var collider = shape.AddComponent<MeshCollider>();
            collider.Convex = true;
            collider.Mesh = biggest;
        }
        var body = copy.AddComponent<Rigidbody>();
        body.Mass = 20f;
        if (carController?.cachedRigidbody is { } car && car.IsAlive()) body.Velocity = car.GetPointVelocity(wheelModel.Position);
    }

    /// <summary>Every frame: hits count again once the cool-down after the last one has passed (in real time).</summary>
    protected override void Update()
    {
        if (canCollision || coolDownEnds < 0 || Time.RealtimeSinceStartup < coolDownEnds - 1e-6f) return;
        canCollision = true;
        coolDownEnds = -1;
    }

    void DentMesh(MeshRenderer renderer, Vector3[] original, ReadOnlySpan<ContactPoint> contacts, Vector3 worldDent, float factor)
    {
        var mesh = renderer.Mesh;
        if (mesh is null || damageRadius <= 0f) return;
        var t = renderer.Transform;
        // The dent vector in this mesh's own space (the car's space when the mesh is not turned).
        var dent = t.InverseTransformDirection(worldDent) * damageMultiplier / 50f;
        var vertices = mesh.VerticesWritable;
        int count = Math.Min(vertices.Length, original.Length);
        bool changed = false;
        for (int k = 0; k < contacts.Length; k++)
        {
            var p = t.InverseTransformPoint(contacts[k].Point);
            for (int i = 0; i < count; i++)
            {
                var v = vertices[i];
                float gap = Vector3.Distance(p, v);
                if (gap >= damageRadius) continue;
                float falloff = damageRadius - gap;
                var rough = VectorUtil.SafeNormalize(new Vector3(MathF.Sin(1000f * v.Y), MathF.Sin(1000f * v.Z), MathF.Sin(100f * v.X)));
                v += dent * (falloff / damageRadius * factor) + rough * (randomizeVertices / 500f);
                if (maximumDamage > 0f)
                {
                    var o = original[i];
                    var off = v - o;
                    if (off.LengthSquared() > maximumDamage * maximumDamage) v = o + Vector3.Normalize(off) * maximumDamage;
                }
                vertices[i] = v;
                changed = true;
            }
        }
        if (!changed) return;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }
}
