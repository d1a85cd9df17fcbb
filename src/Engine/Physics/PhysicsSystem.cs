using System.Numerics;
using Overtake.Engine.Physics.Jitter;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.Physics;

/// <summary>
/// The physics layer of one host: one world, stepped by exactly the fixed step in the frame loop
/// (single-threaded, so two runs with the same inputs give the same results). Each fixed step:
/// colliders and bodies changed since the last step are rebuilt, bodies follow transforms moved by
/// code, wheels cast and push, forces are applied, the world steps, transforms follow bodies, and
/// contact and trigger changes are gathered; after every system's step the collision and trigger
/// hooks run on the behaviours of both objects (the collider's object and its body's object).
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    internal PhysicsWorld world = null!;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<MeshCollider> meshColliders = new();
    internal readonly List<WheelCollider> wheels = new();
    internal readonly List<ConfigurableJoint> joints = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<Collider> scratchColliders = new();
    readonly uint[] layerMasks = new uint[32];
    int nextColliderId = 1;
    bool disposed;

    public PhysicsSystem()
    {
        for (int i = 0; i < 32; i++) layerMasks[i] = uint.MaxValue;
    }

    [ThreadStatic] static PhysicsSystem? lastUsed;

    /// <summary>The physics system of the current host (created on first use), or null outside a host.</summary>
    internal static PhysicsSystem? Of()
    {
        var host = GameHost.Current;
        if (host is null) return null;
        // Queries ask for the system many times a step: remember the last one of this thread.
        var last = lastUsed;
        if (last is not null && last.Host == host && !last.disposed) return last;
        return lastUsed = host.GetSystem<PhysicsSystem>();
    }

    /// <summary>Runs after input and game systems' fixed work but before contact-driven systems.</summary>
    public override int Order => 100;

    /// <summary>World gravity in units/s² (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set { if (PhysicsMath.IsFinite(value)) world.Gravity = value; }
    }

    /// <summary>Whether queries report triggers when they do not say (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>How many fixed steps this world has run.</summary>
    public int StepCount { get; private set; }

    protected internal override void Initialize()
    {
        // Loading time, not race time: the first contact of the process must not compile mid-play.
        PhysicsWarmup.Once();
        world = new PhysicsWorld(this);
        // "--physics-debug" on the command line shows the debug view from the start.
        if (Host.Options.Extra.ContainsKey("physics-debug")) DebugDraw.Enabled = true;
    }

    // ---- layers -------------------------------------------------------------------------

    /// <summary>Stops (or restores) contacts, triggers and wheel ground casts between two layers.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a & 31, b & 31);

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int CollisionMaskOf(int layer) => unchecked((int)layerMasks[layer & 31]);

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    // ---- registry -----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        c.system = this;
        c.id = nextColliderId++;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        if (c is MeshCollider mc) meshColliders.Add(mc);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.link is not null)
        {
            if (c.link.Body is not null) world.DetachCollider(c.link);
            world.ReleaseParkedBody(c.link);
            c.link = null;
        }
        if (c.parkedLink is not null) world.ForgetParked(c.parkedLink);
        c.parkedLink = null;
        RemoveAt(colliders, c, ref c.registryIndex);
        if (c is MeshCollider mc) meshColliders.Remove(mc);
        dirtyColliders.Remove(c);
        c.dirty = false;
        c.system = null;
    }

    static void RemoveAt<T>(List<T> list, T item, ref int index) where T : class
    {
        // Swap-remove keeps unregistering cheap; registry order does not affect results.
        if (index < 0 || index >= list.Count || list[index] != item) index = list.IndexOf(item);
        if (index < 0) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            switch (list[index])
            {
                case Collider moved: moved.registryIndex = index; break;
                case Rigidbody moved: moved.registryIndex = index; break;
            }
        }
        list.RemoveAt(last);
        index = -1;
    }

    internal void Register(Rigidbody rb)
    {
        rb.system = this;
        rb.registryIndex = bodies.Count;
        bodies.Add(rb);
        MarkDirty(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.link is not null)
        {
            MarkCollidersDirty(rb.link);
            world.RemoveBody(rb.link);
            rb.link = null;
        }
        if (rb.parkedLink is not null) world.ReleaseParkedBody(rb.parkedLink);
        rb.parkedLink = null;
        RemoveAt(bodies, rb, ref rb.registryIndex);
        dirtyBodies.Remove(rb);
        rb.dirty = false;
        // Colliders below fall back to the next body up, or become bodiless.
        MarkSubtreeDirty(rb);
        rb.system = null;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirty || c.system != this) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.dirty || rb.system != this) return;
        rb.dirty = true;
        dirtyBodies.Add(rb);
    }

    void MarkCollidersDirty(BodyLink link)
    {
        for (int i = 0; i < link.Colliders.Count; i++) MarkDirty(link.Colliders[i].Collider);
    }

    void MarkSubtreeDirty(Rigidbody rb)
    {
        if (rb.owner is null) return;
        scratchColliders.Clear();
        rb.owner.GetComponentsInChildren(scratchColliders, true);
        for (int i = 0; i < scratchColliders.Count; i++) MarkDirty(scratchColliders[i]);
        scratchColliders.Clear();
    }

    /// <summary>
    /// Brings the world up to date with component changes (before a step or a query). Mesh edits are
    /// looked for once per step, not per query.
    /// </summary>
    internal void Sync(bool checkMeshes = false)
    {
        if (checkMeshes)
            for (int i = 0; i < meshColliders.Count; i++) meshColliders[i].CheckRevision();
        if (dirtyBodies.Count > 0)
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var rb = dirtyBodies[i];
                rb.dirty = false;
                bool want = rb.IsActive;
                if (want && rb.link is null)
                {
                    var parked = rb.parkedLink;
                    rb.parkedLink = null;
                    rb.link = parked is not null && world.UnparkBody(parked) ? parked : world.CreateBody(rb);
                    PhysicsWorld.RememberWrite(rb, rb.Transform);
                    rb.hasPoses = false;
                    MarkSubtreeDirty(rb);
                }
                else if (!want && rb.link is not null)
                {
                    MarkCollidersDirty(rb.link);
                    // Switched off, the body waits in the world for switching on; an object that went
                    // inactive or away takes its body out.
                    if (!rb.Enabled && rb.parkedLink is null)
                    {
                        world.ParkBody(rb.link);
                        rb.parkedLink = rb.link;
                    }
                    else world.RemoveBody(rb.link);
                    rb.link = null;
                    MarkSubtreeDirty(rb);
                }
                // A body made switched off (a pooled object's) gets its parked place now, so its first
                // switching on, mid-game, builds nothing either.
                if (!want && !rb.Enabled && rb.link is null && rb.parkedLink is null && rb.owner is not null)
                    rb.parkedLink = world.CreateParkedBody(rb);
            }
            dirtyBodies.Clear();
        }
        if (dirtyColliders.Count > 0)
        {
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                var c = dirtyColliders[i];
                c.dirty = false;
                if (c.system == this) world.RebuildCollider(c);
            }
            dirtyColliders.Clear();
            world.UpdateMasses();
        }
    }

    // ---- frame loop ---------------------------------------------------------------------

    protected internal override void FixedStep(float deltaTime)
    {
        if (disposed || deltaTime <= 0f) return;
        Sync(checkMeshes: true);
        world.SyncPoses();
        if (wheels.Count > 0)
        {
            UpdateSprungMasses();
            for (int i = 0; i < wheels.Count; i++) wheels[i].Cast();
            for (int i = 0; i < wheels.Count; i++) wheels[i].Simulate(deltaTime);
        }
        for (int i = 0; i < joints.Count; i++) joints[i].Sync(world);
        world.ApplyForces(deltaTime);
        world.StepWorld(deltaTime);
        world.WritePoses();
        for (int i = joints.Count - 1; i >= 0; i--) joints[i].CheckBreak(deltaTime);
        world.GatherContacts(DebugDraw.Enabled);
        world.GatherTriggers();
        StepCount++;
    }

    /// <summary>One fixed step with its hooks, outside the frame loop (benchmarks and tests).</summary>
    internal void RunStep(float dt)
    {
        FixedStep(dt);
        AfterFixedStep();
    }

    protected internal override void AfterFixedStep()
    {
        var events = world.Events;
        for (int i = 0; i < events.Count; i++) Dispatch(events[i]);
        world.RecycleEnded();
    }

    protected internal override void BeforeFixedStep()
    {
        if (disposed) return;
        world.RestoreSimulatedPoses();
    }

    protected internal override void AfterUpdate()
    {
        if (disposed) return;
        world.Interpolate(Host.Clock.FixedAlpha, Host.Clock.FixedDeltaTime);
    }

    protected internal override void AfterLateUpdate()
    {
        if (disposed || !DebugDraw.Enabled) return;
        PhysicsDebugView.Draw(this);
    }

    protected internal override void Shutdown()
    {
        disposed = true;
        world.Dispose();
    }

    readonly List<Rigidbody?> wheelOwners = new();
    readonly List<Vector2> wheelPlaces = new();
    readonly List<int> wheelGroup = new();

    /// <summary>How many wheels of <paramref name="rb"/> found ground in this step's cast.</summary>
    internal int GroundedWheelsOf(Rigidbody rb)
    {
        int n = 0;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].CastHitOn(rb)) n++;
        return n;
    }

    void UpdateSprungMasses()
    {
        wheelOwners.Clear();
        wheelPlaces.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            bool ok = wheels[i].TryGetBodyPlace(out var rb, out var place);
            wheelOwners.Add(ok ? rb : null);
            wheelPlaces.Add(place);
            if (!ok) wheels[i].sprungMass = 0f;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var rb = wheelOwners[i];
            if (rb is null) continue;
            wheelGroup.Clear();
            for (int k = i; k < wheels.Count; k++)
            {
                if (wheelOwners[k] != rb) continue;
                wheelGroup.Add(k);
                if (k > i) wheelOwners[k] = null;
            }
            SprungMass.Distribute(wheels, wheelPlaces, wheelGroup, rb.Mass);
        }
    }

    // ---- hooks --------------------------------------------------------------------------

    void Dispatch(in PhysicsEvent e)
    {
        var pair = e.Pair;
        switch (e.Kind)
        {
            case PhysicsEventKind.CollisionEnter:
            case PhysicsEventKind.CollisionStay:
            case PhysicsEventKind.CollisionExit:
                RaiseCollision(e.Kind, pair.ForA, pair.A.Collider, pair.A.Rigidbody);
                RaiseCollision(e.Kind, pair.ForB, pair.B.Collider, pair.B.Rigidbody);
                break;
            default:
                RaiseTrigger(e.Kind, pair.B.Collider, pair.A.Collider, pair.A.Rigidbody);
                RaiseTrigger(e.Kind, pair.A.Collider, pair.B.Collider, pair.B.Rigidbody);
                break;
        }
    }

    static void RaiseCollision(PhysicsEventKind kind, Collision collision, Collider self, Rigidbody? body)
    {
        if (self.owner is not { } so) return;
        RaiseCollisionOn(kind, collision, so);
        if (body?.owner is { } bo && bo != so) RaiseCollisionOn(kind, collision, bo);
    }

    static void RaiseCollisionOn(PhysicsEventKind kind, Collision collision, SceneObject so)
    {
        if (so.IsDestroyed) return;
        var list = so.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { IsActiveAndEnabled: true } b || b.IsDestroyed) continue;
            try
            {
                if (kind == PhysicsEventKind.CollisionEnter) b.CallOnCollisionEnter(collision);
                else if (kind == PhysicsEventKind.CollisionStay) b.CallOnCollisionStay(collision);
                else b.CallOnCollisionExit(collision);
            }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name); }
        }
    }

    static void RaiseTrigger(PhysicsEventKind kind, Collider other, Collider self, Rigidbody? body)
    {
        if (self.owner is not { } so) return;
        RaiseTriggerOn(kind, other, so);
        if (body?.owner is { } bo && bo != so) RaiseTriggerOn(kind, other, bo);
    }

    static void RaiseTriggerOn(PhysicsEventKind kind, Collider other, SceneObject so)
    {
        if (so.IsDestroyed) return;
        var list = so.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { IsActiveAndEnabled: true } b || b.IsDestroyed) continue;
            try
            {
                if (kind == PhysicsEventKind.TriggerEnter) b.CallOnTriggerEnter(other);
                else if (kind == PhysicsEventKind.TriggerStay) b.CallOnTriggerStay(other);
                else b.CallOnTriggerExit(other);
            }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name); }
        }
    }

    // ---- helpers for components ---------------------------------------------------------

    internal bool TryGetBodyBounds(Rigidbody rb, out Bounds bounds)
    {
        bounds = default;
        Sync();
        var link = rb.link;
        if (link is null) return false;
        bool any = false;
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            var b = link.Colliders[i].Collider.Bounds;
            bounds = any ? bounds.Encapsulate(b) : b;
            any = true;
        }
        return any;
    }

    internal IReadOnlyList<Collider> Colliders => colliders;

    internal IReadOnlyList<Rigidbody> Bodies => bodies;
}
