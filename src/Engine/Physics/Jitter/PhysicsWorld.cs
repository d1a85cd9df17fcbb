using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

/// <summary>
/// The adapter over the physics library: one library world per host, the bodies and shapes made
/// from our components, the step, and the contact, trigger and query passes. Nothing outside this
/// folder sees a library type.
/// </summary>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
{
    readonly World world;
    readonly PhysicsSystem system;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();
    readonly Dictionary<ulong, ColliderLink> shapeOwners = new();
    readonly List<BodyLink> dynamicBodies = new();
    readonly List<BodyLink> staticBodies = new();
    readonly List<ColliderLink> triggers = new();
    int stepIndex;

    static PhysicsWorld()
    {
        // The library's warnings join our log (its chatter about buffer sizes does not); none of them
        // stops a run, so none is an error here.
        Logger.Listener = static (level, message) =>
        {
            if (level != Logger.LogLevel.Information) Log.Warning("[Physics] " + message);
        };
    }

    public PhysicsWorld(PhysicsSystem system)
    {
        this.system = system;
        world = new World();
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        queryPre = QueryPre;
    }

    public Vector3 Gravity
    {
        get => world.Gravity.N();
        set => world.Gravity = value.J();
    }

    /// <summary>How many contact pairs the library holds (for benchmarks and tests).</summary>
    internal int ContactCount => world.RawData.Contacts.Length;

    // ---- bodies -------------------------------------------------------------------------

    /// <summary>Creates the library body of a rigidbody (its colliders join at their next rebuild).</summary>
    public BodyLink CreateBody(Rigidbody rb)
    {
        var link = new BodyLink(this, world.CreateRigidBody(), rb);
        Join(link, rb);
        return link;
    }

    /// <summary>A library body for a switched-off rigidbody: empty, static and asleep until the rigidbody is switched on.</summary>
    public BodyLink CreateParkedBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        parkedBodies++;
        dynamicBodies.EnsureCapacity(dynamicBodies.Count + parkedBodies);
        var t = rb.Transform;
        body.Position = t.Position.J();
        body.Orientation = t.Rotation.J();
        return new BodyLink(this, body, rb);
    }

    /// <summary>Brings a parked body back into the simulation as its rigidbody is now; false when its library body is gone.</summary>
    public bool UnparkBody(BodyLink link)
    {
        parkedBodies--;
        if (!link.Body.IsValid || link.Owner is null) return false;
        link.HasKinematicTarget = false;
        link.VelocityBefore = Vector3.Zero;
        Join(link, link.Owner);
        link.Body.SetActivationState(true);
        return true;
    }

    // The library body takes the rigidbody's motion, pose, flags and pending velocities.
    void Join(BodyLink link, Rigidbody rb)
    {
        var body = link.Body;
        body.Damping = (0f, 0f);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        link.Com = rb.centerOfMassSet ? rb.centerOfMass : Vector3.Zero;
        link.MassDirty = true;
        link.PlaceFromTransform(rb.Transform);
        link.ApplyFlags();
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.pendingVelocity.J();
            body.AngularVelocity = rb.pendingAngularVelocity.J();
        }
        rb.pendingVelocity = rb.pendingAngularVelocity = Vector3.Zero;
        dynamicBodies.Add(link);
        QueuePrime(link);
    }

    /// <summary>
    /// Takes a switched-off rigidbody's body out of the simulation but keeps it in the world: its
    /// colliders leave it, it turns static (touching nothing, never stepped) until it is switched on.
    /// </summary>
    public void ParkBody(BodyLink link)
    {
        var rb = link.Owner!;
        rb.pendingVelocity = link.Velocity;
        rb.pendingAngularVelocity = link.AngularVelocity;
        rb.ClearForces();
        rb.hasMovePosition = rb.hasMoveRotation = false;
        dynamicBodies.Remove(link);
        parkedBodies++;
        for (int i = link.Colliders.Count - 1; i >= 0; i--) DetachCollider(link.Colliders[i]);
        if (link.Body.IsValid) link.Body.MotionType = MotionType.Static;
    }

    // Switched-off rigidbodies' parked bodies: the moving-body list keeps room for all of them.
    int parkedBodies;

    /// <summary>Takes a switched-off rigidbody's parked body out of the world (the rigidbody is gone).</summary>
    public void ReleaseParkedBody(BodyLink link)
    {
        parkedBodies--;
        if (link.Body.IsValid) world.Remove(link.Body);
    }

    public void RemoveBody(BodyLink link)
    {
        if (link.Owner is not null)
        {
            // The body's state survives as pending values in case the same component returns.
            link.Owner.pendingVelocity = link.Velocity;
            link.Owner.pendingAngularVelocity = link.AngularVelocity;
            dynamicBodies.Remove(link);
        }
        else staticBodies.Remove(link);
        for (int i = link.Colliders.Count - 1; i >= 0; i--) DetachCollider(link.Colliders[i]);
        if (link.Body.IsValid) world.Remove(link.Body);
    }

    // ---- colliders ----------------------------------------------------------------------

    /// <summary>Builds (or rebuilds) a collider's shapes on its body, or drops them when it is inactive.</summary>
    public void RebuildCollider(Collider c)
    {
        var link = c.link;
        if (link is not null) DetachCollider(link);
        if (!c.IsActive)
        {
            if (link is not null) Park(c, link);
            else if (c.parkedLink is null && c is not MeshCollider && c.owner is not null) Prepare(c);
            c.link = null;
            return;
        }
        if (link is null && c.parkedLink is { } waiting)
        {
            link = waiting;
            parkedLinks--;
            parkedShapes -= link.ParkedShapeCount;
            link.ParkedShapeCount = 0;
        }
        link ??= new ColliderLink(c);
        c.parkedLink = null;
        c.link = link;
        Attach(c, link);
    }

    // Colliders switched off, and shapes they hold, kept for switching on again: the lists and the
    // shape map keep room for all of them, so a crowd of them switched on at once (a segment of
    // traffic laid mid-race) grows nothing.
    int parkedLinks, parkedShapes;

    void Park(Collider c, ColliderLink link)
    {
        c.parkedLink = link;
        link.ParkedShapeCount = link.Reusable.Count;
        parkedLinks++;
        parkedShapes += link.ParkedShapeCount;
        shapeOwners.EnsureCapacity(shapeOwners.Count + parkedShapes);
        triggers.EnsureCapacity(triggers.Count + parkedLinks);
        staticBodies.EnsureCapacity(staticBodies.Count + parkedLinks);
    }

    // A collider that has never been on (a pooled object's, built hidden) is built once now, while
    // the game loads, and parked, so its first switching on mid-play builds nothing.
    void Prepare(Collider c)
    {
        var link = new ColliderLink(c);
        c.link = link;
        Attach(c, link);
        DetachCollider(link);
        c.link = null;
        Park(c, link);
    }

    /// <summary>Forgets a switched-off collider's kept world side (the collider is gone).</summary>
    public void ForgetParked(ColliderLink link)
    {
        parkedLinks--;
        parkedShapes -= link.ParkedShapeCount;
        link.ParkedShapeCount = 0;
        ReleaseParkedBody(link);
    }

    void Attach(Collider c, ColliderLink link)
    {
        var rb = c.FindBody();
        BodyLink? body = rb?.link;
        link.Rigidbody = body is not null ? rb : null;
        // On a rigidbody, the collider's parked static body stays where it is: a body switched off
        // again sends the collider back to it.
        if (body is null)
        {
            var parked = link.ParkedBody;
            link.ParkedBody = null;
            if (parked is not null && parked.Body.IsValid) body = parked;
            else
            {
                var made = world.CreateRigidBody();
                made.MotionType = MotionType.Static;
                body = new BodyLink(this, made, null);
                QueuePrime(body);
            }
            var own = body.Body;
            var t = c.Transform;
            own.Position = t.Position.J();
            own.Orientation = t.Rotation.J();
            body.TransformVersion = t.Version;
            staticBodies.Add(body);
        }
        link.Body = body;
        link.Layer = c.SceneObject.Layer;
        link.Trigger = c.IsTrigger;
        link.Active = true;
        try
        {
            BuildShapes(link);
        }
        catch (Exception e)
        {
            Log.Warning($"[Physics] collider {c.Name} could not be built: {e.Message}");
            link.Shapes.Clear();
        }
        for (int i = 0; i < link.Shapes.Count; i++)
        {
            var s = link.Shapes[i];
            shapeOwners[s.ShapeId] = link;
            body.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        body.Colliders.Add(link);
        body.MassDirty = true;
        if (link.Trigger) triggers.Add(link);
        if (c is MeshCollider mc)
        {
            mc.builtRevision = mc.Mesh?.Revision ?? 0;
            if (mc.SpreadLargeMoves && body.Owner is null) rebuiltSpreadShapes += link.Shapes.Count;
        }
    }

    /// <summary>Takes a collider's shapes out of the world (and its own static body with them).</summary>
    public void DetachCollider(ColliderLink link)
    {
        var body = link.Body;
        if (body is null) return;
        link.Active = false;
        if (link.Trigger) triggers.Remove(link);
        if (body.Body.IsValid)
        {
            for (int i = 0; i < link.Shapes.Count; i++)
            {
                var s = link.Shapes[i];
                shapeOwners.Remove(s.ShapeId);
                body.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        link.Reusable.Clear();
        link.Reusable.AddRange(link.Shapes);
        link.Shapes.Clear();
        body.Colliders.Remove(link);
        body.MassDirty = true;
        if (body.Owner is null)
        {
            staticBodies.Remove(body);
            // The emptied static body stays in the world, touching nothing, for the collider's next build.
            ReleaseParkedBody(link);
            if (body.Body.IsValid) link.ParkedBody = body;
        }
        link.Body = null!;
        link.Rigidbody = null;
    }

    /// <summary>Takes a collider's emptied static body out of the world (the collider is gone).</summary>
    public void ReleaseParkedBody(ColliderLink link)
    {
        var parked = link.ParkedBody;
        link.ParkedBody = null;
        if (parked is not null && parked.Body.IsValid) world.Remove(parked.Body);
    }

    // ---- mass ---------------------------------------------------------------------------

    void UpdateMass(BodyLink link)
    {
        link.MassDirty = false;
        var rb = link.Owner;
        if (rb is null) return;
        // Centre of mass from the solid (non-trigger) pieces, weighted by volume.
        float volume = 0f;
        var weighted = Vector3.Zero;
        var shapes = link.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape cs || cs.Link.Trigger) continue;
            cs.OriginalShape.CalculateMassInertia(out _, out var com, out float m);
            var center = cs.BaseTranslation.N() + Vector3.Transform(com.N(), ToQuaternion(cs.Transformation));
            weighted += center * m;
            volume += m;
        }
        link.AutoCenterOfMass = volume > 0f ? weighted / volume : Vector3.Zero;
        var newCom = rb.centerOfMassSet ? rb.centerOfMass : link.AutoCenterOfMass;
        var worldTransformPos = link.TransformPosition;
        link.Com = newCom;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is ColliderShape cs) cs.Translation = cs.BaseTranslation - newCom.J();
        // Keep the transform where it is: the library origin moves with the centre of mass.
        var rot = link.Rotation;
        link.Body.Position = (worldTransformPos + Vector3.Transform(newCom, rot)).J();

        var inertia = new JSymmetricMatrix();
        float total = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape cs || cs.Link.Trigger) continue;
            cs.CalculateMassInertia(out var si, out _, out float m);
            inertia = JSymmetricMatrix.Add(in inertia, in si);
            total += m;
        }
        if (total > 1e-9f)
        {
            var scaled = JSymmetricMatrix.Multiply(in inertia, rb.Mass / total);
            link.Body.SetMassInertia(in scaled, rb.Mass, false);
        }
        else link.Body.SetMassInertia(rb.Mass);
    }

    static Quaternion ToQuaternion(JMatrix m) => JQuaternion.CreateFromMatrix(in m).N();

    public void Dispose() => world.Dispose();
}
