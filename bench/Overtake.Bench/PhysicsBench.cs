/*
 * Compares the engine's physics layer with plain Jitter2 on two worlds built from the same road
 * grid, start positions and casts. BuildWrapper and BuildBare each return a closure that advances
 * its world by one step, and Run warms both up, times them in turn and keeps the fastest round.
 * RebendStep then wraps the wrapper's closure to add the cost of changing a road mesh before each
 * step. It needs the meshes BuildWrapper leaves in wrapperRoads, so the wrapper world must be
 * built first.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;
using P = Overtake.Engine.Physics.Physics;

namespace Overtake.Bench;

[Bench("physics", "race-sized world: 10 road meshes, 2 cars on 4 wheels, 40 moving trigger boxes, 20 static triggers, 50 sphere casts a step; wrapper vs bare Jitter2; a road mesh re-bent before a step")]
public static class PhysicsBench
{
    /// <summary>
    /// Bots stand four to a row, so 40 of them fill ten rows; RebendStep halves Segments to pick
    /// the far meshes.
    /// </summary>
    const int Segments = 10, Bots = 40, Pickups = 20, Casts = 50;
    const float SegmentLength = 100f, RoadHalfWidth = 10f, Step = 0.02f;

    public static void Run()
    {
        // Both worlds run side by side, in alternating rounds; the best round of each counts, so a
        // busy machine disturbs the comparison as little as possible.
        var wrapperStep = BuildWrapper(out var host);
        var bareStep = BuildBare(out var bareWorld);
        // Zero timed runs make this warm-up only. 1,000 steps are two full cycles of the 500-step
        // pattern in OneStep, so each timed round of 500 covers exactly one cycle, with one car
        // reset in it.
        Measure.Run(1000, 0, wrapperStep);
        Measure.Run(1000, 0, bareStep);
        Measure.Result wrapper = default, bare = default;
        for (int round = 0; round < 8; round++)
        {
            var w = Measure.Run(0, 500, wrapperStep);
            var b = Measure.Run(0, 500, bareStep);
            // Time comes from the fastest round but bytes from the round that allocated most, so
            // an occasional allocation still shows. In round 0 the old value is the default 0, and
            // Max yields the new figure.
            if (round == 0 || w.MeanNs < wrapper.MeanNs) wrapper = w with { BytesPerRun = Math.Max(w.BytesPerRun, wrapper.BytesPerRun) };
            if (round == 0 || b.MeanNs < bare.MeanNs) bare = b;
        }
        // Read before the re-bent rounds, which step the wrapper world further, and before both
        // worlds are disposed.
        Console.WriteLine($"contacts after the run: wrapper {host.GetSystem<PhysicsSystem>().world.ContactCount}, bare {bareWorld.RawData.Contacts.Length}");
        // Wraps the same closure, so the wrapper world carries on from its present state instead
        // of starting afresh.
        var rebend = RebendStep(wrapperStep);
        Measure.Run(50, 0, rebend);
        Measure.Result bent = default;
        for (int round = 0; round < 4; round++)
        {
            var r = Measure.Run(0, 200, rebend);
            if (round == 0 || r.MeanNs < bent.MeanNs) bent = r with { BytesPerRun = Math.Max(r.BytesPerRun, bent.BytesPerRun) };
        }
        host.Dispose();
        bareWorld.Dispose();
        Measure.Print("wrapper fixed step (physics step, contacts, triggers, wheels, bot moves, casts)", wrapper);
        Measure.Print("bare Jitter2 step (same bodies, wheel rays, bot moves, casts)", bare);
        Console.WriteLine($"wrapper / bare: {wrapper.MeanNs / bare.MeanNs:F2}x");
        Measure.Print("wrapper fixed step with one road mesh re-bent before it (1,000 triangles, same topology)", bent);
    }

    /// <summary>
    /// Filled by BuildWrapper in order along the road and read by RebendStep: index 7 is the
    /// segment that starts at z = 700.
    /// </summary>
    static readonly List<Mesh> wrapperRoads = new();

    // Bends one of the far road meshes (the cars stay on the first) into a gentle rise or back flat,
    // as the road ring lays a recycled piece along the route, then runs the usual step.
    static Action RebendStep(Action step)
    {
        // A flat reference copy: both shapes are computed from it, so repeated bending doesn't add
        // up.
        var (flat, _) = RoadGrid();
        int run = 0;
        return () =>
        {
            run++;
            // Walks through meshes 5 to 9, one per call: run 7 gives 5 + 7 % 5 = 7.
            var mesh = wrapperRoads[Segments / 2 + run % (Segments / 2)];
            var v = mesh.VerticesWritable;
            // The shape flips every five calls, once per pass over the far meshes. Runs 1 to 4
            // bend, 5 to 9 flatten, 10 to 14 bend again; a bent segment climbs 0.02 x 100 = 2
            // units to its far end.
            float rise = (run / (Segments / 2)) % 2 == 0 ? 0.02f : 0f;
            for (int i = 0; i < flat.Length; i++) v[i] = flat[i] with { Y = rise * flat[i].Z };
            // Comes after the vertex writes and before the step, so that the step meets the new
            // shape.
            mesh.MarkChanged();
            step();
        };
    }

    /// <summary>A road segment: a grid of 10 x 50 quads, 1,000 triangles, clockwise from above.</summary>
    static (Vector3[] vertices, int[] triangles) RoadGrid()
    {
        const int nx = 10, nz = 50;
        // One more vertex than quads each way: 11 x 51 = 561, stored row by row along z.
        var v = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
        for (int x = 0; x <= nx; x++)
            v[z * (nx + 1) + x] = new Vector3(-RoadHalfWidth + 2f * RoadHalfWidth * x / nx, 0f, SegmentLength * z / nz);
        var t = new List<int>();
        for (int z = 0; z < nz; z++)
        for (int x = 0; x < nx; x++)
        {
            // For the first quad a = 0, b = 11, c = 12, d = 1, giving triangles (0, 11, 12) and
            // (0, 12, 1). Changing the order would turn the faces over.
            int a = z * (nx + 1) + x, b = a + nx + 1, c = b + 1, d = a + 1;
            t.AddRange(new[] { a, b, c, a, c, d });
        }
        return (v, t.ToArray());
    }

    // Sensor casts sweep forwards across the lanes from fixed places, so both worlds do the same queries.
    static Vector3 CastOrigin(int k) => new(-9.5f + 0.38f * k, 1f, 10f + (k % 5) * 30f);

    /// <summary>
    /// Four lanes at x = -7.5, -2.5, 2.5 and 7.5, with rows 20 units apart: bot 5 starts at (-2.5,
    /// 0.8, 40) and bot 39 in the row at z = 200.
    /// </summary>
    static Vector3 BotStart(int i) => new(-7.5f + 5f * (i % 4), 0.8f, 20f + 20f * (i / 4));

    /// <summary>
    /// Builds the world from engine components and returns its step. Sizes, masses and positions
    /// must stay equal to those in BuildBare, or the ratio Run prints compares different work.
    /// </summary>
    static Action BuildWrapper(out HeadlessHost wrapperHost)
    {
        var host = HeadlessHost.ForTests();
        wrapperHost = host;
        host.FrameTime = Step;
        var physics = host.GetSystem<PhysicsSystem>();
        var (vertices, triangles) = RoadGrid();
        for (int s = 0; s < Segments; s++)
        {
            var road = new SceneObject($"Road{s}") { Layer = 8 };
            road.Transform.Position = new Vector3(0f, 0f, s * SegmentLength);
            var roadMesh = new Mesh("road") { Vertices = vertices, Triangles = triangles };
            road.AddComponent<MeshCollider>().Mesh = roadMesh;
            wrapperRoads.Add(roadMesh);
        }
        var cars = new Rigidbody[2];
        for (int c = 0; c < 2; c++)
        {
            var root = new SceneObject($"Car{c}") { Tag = "Player" };
            root.Transform.Position = new Vector3(c == 0 ? -3f : 3f, 0.75f, 5f);
            root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4f);
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = 1200f;
            rb.CanSleep = false;
            foreach (float z in new[] { 1.4f, -1.4f })
            foreach (float x in new[] { -0.9f, 0.9f })
            {
                var w = new SceneObject("Wheel", root.Transform).AddComponent<WheelCollider>();
                w.Center = new Vector3(x, -0.2f, z);
                w.Radius = 0.35f;
                w.MotorTorque = 300f;
            }
            cars[c] = rb;
        }
        var bots = new Transform[Bots];
        for (int i = 0; i < Bots; i++)
        {
            var bot = new SceneObject($"Bot{i}") { Tag = "Bot" };
            bot.Transform.Position = BotStart(i);
            var box = bot.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1.5f, 4.5f);
            box.IsTrigger = true;
            bots[i] = bot.Transform;
        }
        for (int i = 0; i < Pickups; i++)
        {
            var pickup = new SceneObject($"Pickup{i}");
            pickup.Transform.Position = new Vector3(-5f + 10f * (i % 2), 1f, 30f + 40f * i);
            var box = pickup.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 1f);
            box.IsTrigger = true;
        }
        // Whole host frames run here; afterwards OneStep calls the physics system directly, so the
        // timed steps leave the rest of a frame out.
        host.Step(5);
        int frame = 0;
        void OneStep()
        {
            frame++;
            for (int i = 0; i < Bots; i++)
            {
                var p = BotStart(i);
                // Each bot moves 0.2 units a step, 10 units a second, up to 99.8 and then jumps
                // back to its start. Working from BotStart each time lets no rounding error build
                // up.
                p.Z += (frame % 500) * 0.2f;
                bots[i].Position = p;
            }
            for (int k = 0; k < Casts; k++)
            {
                var origin = CastOrigin(k);
                // Collide makes the cast see the bots' trigger boxes, as sweepPre does in the bare
                // world. The hit is dropped, since only the cost of the query matters.
                P.SphereCast(origin, 0.1f, Vector3.UnitZ, out _, 40f, P.DefaultRaycastLayers, TriggerQuery.Collide);
            }
            physics.RunStep(Step);
            // The motors keep pushing the cars forward, so every 500 steps (10 s of simulated
            // time) they go back to z = 5 at rest and stay near the start of the road.
            if (frame % 500 == 0)
                foreach (var car in cars)
                {
                    car.Position = new Vector3(car.Position.X, 0.75f, 5f);
                    car.Velocity = Vector3.Zero;
                }
        }
        return OneStep;
    }

    /// <summary>
    /// Lets a pair through only if neither shape is a trigger, so trigger boxes cause no contacts
    /// in the bare world. Lookup is by shape object: the instance put in the set must be the one
    /// added to the body.
    /// </summary>
    sealed class BareFilter : IBroadPhaseFilter
    {
        public readonly HashSet<Shape> Triggers = new();
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is Shape sa && Triggers.Contains(sa)) && !(b is Shape sb && Triggers.Contains(sb));
    }

    static Action BuildBare(out World bareWorld)
    {
        var world = new World();
        // A local function can't capture an out parameter, so OneStep works with the local
        // variable.
        bareWorld = world;
        var filter = new BareFilter();
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        var (vertices, triangles) = RoadGrid();
        for (int s = 0; s < Segments; s++)
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = new JVector(0f, 0f, s * SegmentLength);
            var mesh = TriangleMesh.Create<Vector3>(vertices, triangles, true);
            var shapes = new List<RigidBodyShape>();
            // One shape per triangle, 1,000 for each road body. Preserve leaves the body's mass
            // alone, as flat triangles have no volume to derive it from.
            for (int i = 0; i < mesh.Indices.Length; i++) shapes.Add(new TriangleShape(mesh, i));
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }
        var cars = new RigidBody[2];
        for (int c = 0; c < 2; c++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new TransformedShape(new BoxShape(1.8f, 0.5f, 4f), JVector.Zero));
            body.SetMassInertia(1200f);
            body.Position = new JVector(c == 0 ? -3f : 3f, 0.75f, 5f);
            // Keeps the cars from falling asleep, matching CanSleep = false on the wrapper's side.
            body.DeactivationTime = TimeSpan.MaxValue;
            body.Damping = (0f, 0f);
            cars[c] = body;
        }
        var bots = new RigidBody[Bots];
        for (int i = 0; i < Bots; i++)
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            var shape = new TransformedShape(new BoxShape(2f, 1.5f, 4.5f), JVector.Zero);
            // Registered before the shape joins the body, so the filter already knows it when the
            // world first pairs it.
            filter.Triggers.Add(shape);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            var p = BotStart(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            bots[i] = body;
        }
        for (int i = 0; i < Pickups; i++)
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            var shape = new TransformedShape(new BoxShape(1f), JVector.Zero);
            filter.Triggers.Add(shape);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // Alternates between x = -5 and 5 every 40 units: pickup 3 lies at (5, 1, 150), the
            // last one at z = 790.
            body.Position = new JVector(-5f + 10f * (i % 2), 1f, 30f + 40f * i);
        }
        // Keeps bot and pickup boxes out of the wheel rays, so a car isn't lifted by driving
        // through a trigger.
        DynamicTree.RayCastFilterPre rayPre = p => p is not Shape s || !filter.Triggers.Contains(s);
        // The rival's sensors look for the bots, which are triggers: the casts see them on both sides.
        DynamicTree.SweepCastFilterPre sweepPre = p => p is Shape;
        // The same four offsets as the wheel centres in BuildWrapper, relative to the car body.
        var wheels = new JVector[] { new(-0.9f, -0.2f, 1.4f), new(0.9f, -0.2f, 1.4f), new(-0.9f, -0.2f, -1.4f), new(0.9f, -0.2f, -1.4f) };
        int frame = 0;
        void OneStep()
        {
            frame++;
            for (int i = 0; i < Bots; i++)
            {
                var p = BotStart(i);
                p.Z += (frame % 500) * 0.2f;
                bots[i].Position = new JVector(p.X, p.Y, p.Z);
            }
            for (int k = 0; k < Casts; k++)
            {
                var o = CastOrigin(k);
                var origin = new JVector(o.X, o.Y, o.Z);
                var dir = JVector.UnitZ;
                world.DynamicTree.SweepCastSphere(0.1f, in origin, in dir, 40f, sweepPre, null, out _, out _, out _, out _, out _);
            }
            foreach (var car in cars)
            {
                var orientation = car.Orientation;
                foreach (var w in wheels)
                {
                    var local = w;
                    var origin = car.Position + JVector.Transform(local, orientation);
                    var down = -JVector.Transform(JVector.UnitY, orientation);
                    // A wheel whose ray finds nothing within 0.65 units is in the air and adds no
                    // spring, drive or side force. The direction has unit length, so lambda is the
                    // distance to the hit.
                    if (!world.DynamicTree.RayCast(origin, down, 0.65f, rayPre, null, out _, out _, out float lambda)) continue;
                    float compression = 0.65f - lambda;
                    var up = -down;
                    var at = origin + down * lambda;
                    var arm = at - car.Position;
                    var pointVelocity = car.Velocity + JVector.Cross(car.AngularVelocity, arm);
                    // Spring and damper around a rest compression of 0.15, where the force equals
                    // a quarter of the car's weight, 300 x 9.81 = 2,943. A hit at 0.45 gives
                    // compression 0.2 and adds 35,000 x 0.05 = 1,750; the last term opposes
                    // movement along the car's up axis.
                    var force = up * (300f * 9.81f + 35000f * (compression - 0.15f) - 4500f * JVector.Dot(pointVelocity, up));
                    car.ApplyImpulse(force * Step, at);
                    var forward = JVector.Transform(JVector.UnitZ, orientation);
                    var side = JVector.Transform(JVector.UnitX, orientation);
                    // Torque over wheel radius is the drive force, about 857, and times the 0.02
                    // step that is an impulse of about 17 per wheel.
                    car.ApplyImpulse(forward * (300f / 0.35f * Step), at);
                    // Tyres hold the car against sliding sideways, as the wrapper's wheels do.
                    car.ApplyImpulse(side * (-JVector.Dot(pointVelocity, side) * 300f * 0.25f), at);
                }
            }
            // False turns multithreading off, so the step's allocations land on the thread Measure
            // watches.
            world.Step(Step, false);
            if (frame % 500 == 0)
                foreach (var car in cars)
                {
                    car.Position = new JVector(car.Position.X, 0.75f, 5f);
                    car.Velocity = JVector.Zero;
                }
        }
        return OneStep;
    }
}
