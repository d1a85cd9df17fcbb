/*
 * Gives the physics tests a small world to run in and a way to see what it reports. The fixture
 * owns a headless host and must be disposed to release it; its builders create scene objects, and
 * Step then advances the host. HookRecorder is added to an object under test and keeps counts and
 * the latest contact data in public fields, which the tests read between steps.
 */
using System.Numerics;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.Tests.Physics;

/// <summary>A headless host stepping one physics step per frame, with builders for test scenes.</summary>
internal sealed class PhysicsWorldFixture : IDisposable
{
    public readonly HeadlessHost Host;

    public PhysicsWorldFixture(float step = 0.02f)
    {
        Host = HeadlessHost.ForTests();
        // Frame time and fixed step are set to the same value, which makes one frame run one
        // physics step; tests rely on this when they turn frame counts into seconds.
        Host.Clock.FixedDeltaTime = step;
        Host.FrameTime = step;
    }

    public PhysicsSystem System => Host.GetSystem<PhysicsSystem>();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A flat square of triangles facing up, centred at the origin, as a bodiless mesh collider.</summary>
    public MeshCollider MeshFloor(float halfSize = 20f, float height = 0f, int layer = 0)
    {
        var so = new SceneObject("Floor") { Layer = layer };
        so.Transform.Position = new Vector3(0f, height, 0f);
        var mesh = new Mesh("floor")
        {
            Vertices = new[]
            {
                new Vector3(-halfSize, 0f, -halfSize), new Vector3(-halfSize, 0f, halfSize),
                new Vector3(halfSize, 0f, halfSize), new Vector3(halfSize, 0f, -halfSize),
            },
            // Clockwise seen from above.
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var mc = so.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        return mc;
    }

    /// <summary>
    /// Returns the body rather than the collider, so a test can still set gravity, velocity or
    /// layer before the first step.
    /// </summary>
    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Has no Rigidbody, so the collider itself is returned; it stays put unless a test moves its
    /// transform.
    /// </summary>
    public BoxCollider StaticBox(Vector3 position, Vector3 size, bool trigger = false, string name = "Static", int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the contact and trigger hooks it receives.</summary>
internal sealed class HookRecorder : Behaviour
{
    public int CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit;
    public Vector3 LastImpulse, LastRelativeVelocity, LastNormal, EnterRelativeVelocity;
    public float MaxImpulse;
    /// <summary>
    /// Shared by collision and trigger hooks: whichever wrote last wins. Trigger stays and
    /// collision exits leave it alone.
    /// </summary>
    public Collider? LastOther;

    protected override void OnCollisionEnter(Collision collision)
    {
        CollisionEnter++;
        Record(collision);
        // Set on enter only, because later stays overwrite LastRelativeVelocity with the speed
        // after the hit.
        EnterRelativeVelocity = collision.RelativeVelocity;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        CollisionStay++;
        Record(collision);
    }

    protected override void OnCollisionExit(Collision collision) => CollisionExit++;

    protected override void OnTriggerEnter(Collider other) { TriggerEnter++; LastOther = other; }

    protected override void OnTriggerStay(Collider other) => TriggerStay++;

    protected override void OnTriggerExit(Collider other) { TriggerExit++; LastOther = other; }

    void Record(Collision c)
    {
        LastOther = c.Collider;
        LastImpulse = c.Impulse;
        LastRelativeVelocity = c.RelativeVelocity;
        // A collision without contact points keeps the previous normal.
        if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal;
        // Keeps the largest impulse of a single report, since a stay after the hit may carry a
        // much smaller one than the hit itself.
        MaxImpulse = MathF.Max(MaxImpulse, c.Impulse.Length());
    }
}
