/*
 * Draws a small scene through PhysicsDebugView and looks for each kind of line by its colour or
 * start point. The debug-line switch and buffer are shared by the process, so the test restores
 * the one and empties the other even when an assert fails.
 */
using System.Numerics;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.Tests.Physics;

// The debug-line switch is process-wide: the allocation counts must not run while it is on.
[Collection("Debug lines")]
public class DebugViewTests
{
    [Fact]
    public void DebugViewDrawsCollidersContactsAndWheelRays()
    {
        using var f = new PhysicsWorldFixture();
        bool was = DebugDraw.Enabled;
        DebugDraw.Enabled = true;
        try
        {
            f.MeshFloor();
            // Starts 0.05 deep in the floor, so there are contacts to draw after a few steps.
            f.Box(new Vector3(0f, 0.45f, 0f), Vector3.One);
            var car = f.Box(new Vector3(5f, 1f, 0f), Vector3.One, 100f);
            var wheel = new SceneObject("Wheel", car.Transform).AddComponent<WheelCollider>();
            wheel.Center = new Vector3(0f, -0.3f, 0f);
            f.Step(3);

            // Drops lines gathered during the steps, leaving only what Draw adds.
            DebugDraw.Clear();
            PhysicsDebugView.Draw(f.System);
            var lines = DebugDraw.Lines.ToArray();

            Assert.Contains(lines, l => l.color == new Color(0.6f, 0.6f, 0.6f));   // the floor's triangles
            Assert.True(lines.Count(l => l.color == new Color(0.2f, 1f, 0.3f)) >= 24); // two boxes' edges
            Assert.Contains(lines, l => l.color == new Color(1f, 0.2f, 0.2f));     // the box's contacts
            Assert.Contains(lines, l => l.a == wheel.debugFrom);                  // the wheel's ray
        }
        finally
        {
            DebugDraw.Clear();
            DebugDraw.Enabled = was;
        }
    }
}
