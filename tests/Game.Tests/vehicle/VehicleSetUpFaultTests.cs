/*
 * Builds vehicles with missing wheels, missing colliders or degenerate settings, steps the
 * simulation, and checks that the controller either disables itself with a logged message or keeps
 * its physics values finite. The refusal tests share a path: start a host, capture log lines,
 * instantiate a bare car, step, then assert. The numeric test instead alters a ready-made test car
 * before driving it.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game.Tests.Vehicle;

public class VehicleSetUpFaultTests
{
    /// <summary>
    /// The handler sits on a static event, so the caller must dispose the second item or it keeps
    /// collecting messages from later tests.
    /// </summary>
    static (List<(LogLevel, string)> lines, IDisposable) Capture()
    {
        var lines = new List<(LogLevel, string)>();
        // The lock keeps simultaneous log calls from corrupting the list.
        void On(LogLevel l, string m) { lock (lines) lines.Add((l, m)); }
        Log.Logged += On;
        return (lines, new Unsubscribe(() => Log.Logged -= On));
    }

    sealed class Unsubscribe(Action a) : IDisposable { public void Dispose() => a(); }

    /// <summary>
    /// Wheels are assigned inside the template's build callback, so the controller has them before
    /// its first step. The name matters too: the missing-collider test expects it at the end of the
    /// error text.
    /// </summary>
    static VehicleController BareCar(string name, Wheel[] wheels, out Rigidbody body)
    {
        var template = new Template(name, root =>
        {
            root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
            root.AddComponent<Rigidbody>().Mass = 1000f;
            root.AddComponent<VehicleController>().wheels = wheels;
        });
        var car = template.Instantiate(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        body = car.GetComponent<Rigidbody>()!;
        return car.GetComponent<VehicleController>()!;
    }

    [Fact]
    public void An_empty_wheel_list_is_refused_with_its_warning_and_leaves_the_centre_of_mass_alone()
    {
        using var host = HeadlessHost.ForTests();
        var (lines, off) = Capture();
        using (off)
        {
            var c = BareCar("no wheels", [], out var body);
            host.Step(3);
            Assert.False(c.Enabled);
            Assert.Contains(lines, l => l.Item1 == LogLevel.Warning && l.Item2 == "The wheels property is empty. You must configure wheels and WheelColliders first. Component is disabled.");
            // One NaN or infinite component makes the whole sum non-finite, so a single check
            // covers all three axes.
            Assert.True(float.IsFinite(body.CenterOfMass.X + body.CenterOfMass.Y + body.CenterOfMass.Z));
        }
    }

    [Fact]
    public void A_wheel_without_a_collider_is_refused_before_any_mean_is_taken()
    {
        using var host = HeadlessHost.ForTests();
        var (lines, off) = Capture();
        using (off)
        {
            // Covers two kinds of bad entry: a wheel given no collider here, and a null element.
            var c = BareCar("one bad wheel", [new Wheel { steer = true }, null!], out var body);
            host.Step(3);
            Assert.False(c.Enabled);
            Assert.Contains(lines, l => l.Item1 == LogLevel.Error && l.Item2 == "A WheelCollider is missing in the list of wheels for this vehicle: one bad wheel");
            // Exact equality, so even a small finite shift of the centre of mass fails.
            Assert.Equal(Vector3.Zero, body.CenterOfMass);
        }
        Assert.True(Log.ErrorCount > 0);
    }

    // Degenerate chassis numbers must never put NaN into the body.
    [Theory]
    [InlineData("suspension", 0f)]
    [InlineData("spring", 0f)]
    [InlineData("radius", 0f)]
    [InlineData("top", 0f)]
    [InlineData("slip", 0f)]
    [InlineData("gravity", 0f)]
    [InlineData("downforce", float.NaN)]
    [InlineData("input", float.NaN)]
    public void Zero_or_missing_settings_never_give_NaN(string what, float value)
    {
        using var t = new TestCar();
        var c = t.Controller;
        foreach (var w in c.wheels)
        {
            var wc = w.wheelCollider!;
            if (what == "suspension") wc.SuspensionDistance = value;
            if (what == "spring") wc.SuspensionSpring = new SuspensionSpring(value, 0f, 0f);
            if (what == "radius") wc.Radius = value;
        }
        if (what == "top") { c.maxSpeedForward = value; c.maxSpeedReverse = value; }
        if (what == "slip") { c.maxDriveSlip = c.driveForceToMaxSlip = c.brakeForceToMaxSlip = c.maxBrakeSlip = value; }
        // Ignores the row's value and changes static state that outlives this car, hence the
        // restore in the finally block.
        if (what == "gravity") Physics.Gravity = Vector3.Zero;
        if (what == "downforce") c.aeroDownforce = value;
        try
        {
            // For the "input" row the first two arguments become NaN while the third stays 0.2;
            // other rows drive with 1, 0.5 and 0.2.
            t.Drive(what == "input" ? value : 1f, what == "input" ? value : 0.5f, 0.2f);
            t.Seconds(2f);
            var p = t.Car.Transform.Position;
            var v = t.Body.Velocity;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z), $"{what}: position {p}, velocity {v}");
            Assert.True(float.IsFinite(c.speed));
            foreach (var wd in c.wheelData)
                Assert.True(float.IsFinite(wd.angularVelocity + wd.tireForce.X + wd.tireForce.Y), $"{what}: wheel {wd.angularVelocity} {wd.tireForce}");
        }
        finally
        {
            // Runs even when an assertion throws, so zero gravity can't leak into later tests.
            Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        }
    }
}
