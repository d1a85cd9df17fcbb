using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

/// <summary>
/// Runs a few throwaway contacts in a scratch library world, once per process, when the first physics
/// system is created. The library's contact, solver and island code is largely generic, and generic code
/// compiles on first use: without this the first car that hits a bot mid-race waits tens of milliseconds
/// for it. The scratch world is thrown away; no host's world sees it.
/// </summary>
internal static class PhysicsWarmup
{
    static int done;

    /// <summary>How long the warm-up took (zero until it ran).</summary>
    public static TimeSpan Elapsed { get; private set; }

    public static void Once()
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            Run();
        }
        catch (Exception e)
        {
            // A warm-up that fails only means the first contact compiles its code itself.
            Log.Warning($"[Physics] Warm-up stopped early: {e.Message}");
        }
        Elapsed = clock.Elapsed;
    }

    static void Run()
    {
        using var world = new World();
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        world.Gravity = new JVector(0f, -9.81f, 0f);

        // Ground: a static box, and a static pair of triangles beside it, as the road is built.
        var ground = world.CreateRigidBody();
        ground.AddShape(new TransformedShape(new BoxShape(new JVector(20f, 1f, 20f)), new JVector(0f, -0.5f, 0f)));
        ground.MotionType = MotionType.Static;
        Vector3[] vertices = [new(20f, 0f, -10f), new(20f, 0f, 10f), new(40f, 0f, 10f), new(40f, 0f, -10f)];
        int[] indices = [0, 1, 2, 0, 2, 3];
        var mesh = TriangleMesh.Create<Vector3>(vertices, indices, true);
        var road = world.CreateRigidBody();
        for (int i = 0; i < mesh.Indices.Length; i++) road.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        road.MotionType = MotionType.Static;

        // Falling boxes (one of them turned, one on the triangles), a sphere and a capsule, and a box
        // thrown into another, so every pairing the game meets touches at least once.
        Drop(world, new TransformedShape(new BoxShape(new JVector(1.8f, 1.4f, 4f)), JVector.Zero), new JVector(0f, 1f, 0f), JVector.Zero);
        Drop(world, new TransformedShape(new BoxShape(new JVector(2f, 2f, 6f)), JVector.Zero,
            JMatrix.CreateRotationY(0.4f)), new JVector(5f, 1.2f, 0f), JVector.Zero);
        Drop(world, new TransformedShape(new BoxShape(new JVector(1.8f, 1.4f, 4f)), JVector.Zero), new JVector(30f, 1f, 0f), JVector.Zero);
        Drop(world, new SphereShape(0.5f), new JVector(-5f, 0.6f, 0f), JVector.Zero);
        Drop(world, new CapsuleShape(0.4f, 1f), new JVector(-8f, 0.6f, 0f), JVector.Zero);
        Drop(world, new TransformedShape(new BoxShape(new JVector(1.8f, 1.4f, 4f)), JVector.Zero), new JVector(0f, 1f, -8f), new JVector(0f, 0f, 20f));
        for (int i = 0; i < 10; i++) world.Step(0.02f, false);

        // The reads and queries the adapter makes after each step.
        var contacts = world.RawData.Contacts;
        int touching = 0;
        for (int i = 0; i < contacts.Length; i++)
            if ((contacts[i].UsageMask & ContactData.MaskContactAll) != 0) touching++;
        var box = new JBoundingBox(new JVector(-10f, -1f, -10f), new JVector(10f, 3f, 10f));
        var sink = new CountSink();
        world.DynamicTree.Query(ref sink, in box);
        world.DynamicTree.RayCast(new JVector(0f, 10f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
        if (touching == 0) Log.Warning("[Physics] Warm-up contacts did not touch");
    }

    static void Drop(World world, RigidBodyShape shape, JVector position, JVector velocity)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.Velocity = velocity;
        body.AffectedByGravity = true;
    }

    struct CountSink : ISink<IDynamicTreeProxy>
    {
        public int Count;
        public void Add(in IDynamicTreeProxy item) => Count++;
    }
}
