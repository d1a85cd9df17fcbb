using System.Numerics;
using Overtake.Engine.Physics;
using P = Overtake.Engine.Physics.Physics;

namespace Overtake.Engine.Tests.Physics;

// The debug-line switch is process-wide: the allocation counts must not run while it is on.
[Collection("Debug lines")]
public class WorldStepTests
{
    sealed class BotDriver : Behaviour
    {
        public readonly List<Transform> Bots = new();
        public Rigidbody? Car;
        public int Hits;
        readonly RaycastHit[] hits = new RaycastHit[4];

        protected override void FixedUpdate() => Drive();

        public void Drive()
        {
            for (int i = 0; i < Bots.Count; i++) Bots[i].Position += new Vector3(0f, 0f, 0.1f);
            if (Car is null) return;
            if (P.SphereCast(Car.Position + new Vector3(0f, 0.5f, 2.5f), 0.2f, Vector3.UnitZ, out _, 30f)) Hits++;
            Hits += P.RaycastAll(Car.Position, -Vector3.UnitY, hits, 5f);
        }
    }

    /// <summary>A little race: a road, a car on four wheels driving into trigger bots that move along, and pickups.</summary>
    static (PhysicsWorldFixture f, Rigidbody car, HookRecorder hooks) Race() => Race(out _);

    static (PhysicsWorldFixture f, Rigidbody car, HookRecorder hooks) Race(out BotDriver driverOut)
    {
        var f = new PhysicsWorldFixture();
        f.MeshFloor(200f);
        var root = new SceneObject("Car") { Tag = "Player" };
        root.Transform.Position = new Vector3(0f, 0.8f, -20f);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4f);
        var car = root.AddComponent<Rigidbody>();
        car.Mass = 1000f;
        car.CanSleep = false;
        car.Interpolation = RigidbodyInterpolation.Interpolate;
        var hooks = root.AddComponent<HookRecorder>();
        foreach (float z in new[] { 1.4f, -1.4f })
        foreach (float x in new[] { -0.9f, 0.9f })
        {
            var w = new SceneObject("Wheel", root.Transform).AddComponent<WheelCollider>();
            w.Center = new Vector3(x, -0.2f, z);
            w.Radius = 0.35f;
            w.MotorTorque = 400f;
        }
        var driver = new SceneObject("Driver").AddComponent<BotDriver>();
        driver.Car = car;
        driverOut = driver;
        for (int i = 0; i < 10; i++)
        {
            var bot = f.StaticBox(new Vector3((i % 2) * 1.5f - 0.75f, 0.8f, 10f * i), new Vector3(2f, 1.5f, 4f), trigger: true, name: $"Bot{i}");
            driver.Bots.Add(bot.Transform);
            f.StaticBox(new Vector3(3f, 0.5f, 7f * i), Vector3.One, trigger: true, name: $"Pickup{i}");
        }
        return (f, car, hooks);
    }

    [Fact]
    public void PhysicsStepsAllocateNothingAfterWarmUp()
    {
        var (f, car, hooks) = Race(out var driver);
        using var _f = f;
        driver.Enabled = false;
        // Steps driven directly, so the count holds the physics work alone (the queries included).
        void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                driver.Drive();
                f.System.RunStep(0.02f);
            }
        }
        Steps(250);
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Steps(50);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The least of three rounds: a round may pay once for a late recompilation, a steady one pays nothing.
        long allocated = Math.Min(Round(), Math.Min(Round(), Round()));
        Assert.True(hooks.TriggerEnter > 0, "the run exercised triggers");
        Assert.True(car.Transform.Position.Z > 0f, "and drove");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FirstTouchesOfNewBodiesAllocateNothingOnceTheyHaveStepped()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor(60f);
        f.StaticBox(new Vector3(0f, 1f, 30f), new Vector3(40f, 2f, 1f), name: "Wall");
        var cars = new Rigidbody[4];
        // New cars each round: what is measured is the first time each one meets the floor, the wall and
        // another car (the first round also warms what the world itself keeps for contacts).
        long Round()
        {
            for (int i = 0; i < cars.Length; i++)
            {
                cars[i] = f.Box(new Vector3(i * 6f - 9f, 5f, 0f), new Vector3(1.8f, 1.4f, 4f), name: "Car" + i);
                cars[i].UseGravity = false;
            }
            f.Step(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < cars.Length; i++) cars[i].UseGravity = true;
            f.Step(60); // down on the floor
            cars[0].Velocity = new Vector3(20f, 0f, 0f); // into the next two
            cars[3].Velocity = new Vector3(0f, 0f, 25f); // into the wall
            f.Step(60);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(cars[1].Transform.Position.X > -3f + 0.5f, "the first car pushed the second");
            Assert.True(cars[3].Transform.Position.Z < 30f, "and the wall held the last");
            for (int i = 0; i < cars.Length; i++) EngineObject.Destroy(cars[i].SceneObject);
            f.Step(2);
            return allocated;
        }
        Round();
        long least = Math.Min(Round(), Math.Min(Round(), Round()));
        Assert.Equal(0, least);
    }

    [Fact]
    public void TwoRaceRunsWithTheSameInputsAreIdentical()
    {
        static (Vector3, Quaternion, Vector3, int) Run()
        {
            var (f, car, hooks) = Race();
            using var _f = f;
            f.Step(300);
            return (car.Transform.Position, car.Transform.Rotation, car.Velocity, hooks.TriggerEnter * 1000 + hooks.TriggerExit);
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void SlowMotionStepsTheWorldByTheShorterStep()
    {
        using var f = new PhysicsWorldFixture();
        var rb = f.Box(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        f.Step(1);
        float x0 = rb.Position.X;
        f.Host.Clock.FixedDeltaTime = 0.002f;
        f.Host.Clock.TimeScale = 0.1f;
        f.Step(1); // one 0.02 s frame at a tenth of the speed: one 0.002 s step
        Assert.Equal(0.02f, rb.Position.X - x0, 4);
    }
}
