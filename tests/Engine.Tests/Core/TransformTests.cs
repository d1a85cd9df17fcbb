/*
 * Checks transform composition and the rotation helpers against results worked out by hand. The
 * hierarchy test moves one child through three states: under a parent, detached with its world
 * pose kept, and attached again with its local pose kept. The rotation tests fix the axis
 * convention: +z is forward, +x is right, and positive yaw turns the first towards the second.
 */
using System.Numerics;

namespace Overtake.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Vectors are compared by distance, since composed float rotations rarely land on exact
    /// values.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_parents_and_survives_reparenting()
    {
        using var host = HeadlessHost.ForTests();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = QuaternionUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +z of a parent turned 90 degrees about y points along +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The inverse takes off the position, the rotation and the scale of 2, which gives the
        // child's local offset back.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.SetParent(null, keepWorldPose: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The child's own scale was 1, so keeping the world pose has to move the parent's 2 into
        // the child.
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        var local = child.Transform.LocalPosition;
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(local, child.Transform.LocalPosition);
        // The local position is now (12, 0, 0). The parent doubles it to 24 and turns +x onto -z,
        // so the child lands near (10, 0, -24) instead of staying put.
        Near(parent.Transform.TransformPoint(local), child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 170, 5)]
    [InlineData(80, -90, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = QuaternionUtil.Euler(x, y, z);
        var back = QuaternionUtil.Euler(QuaternionUtil.ToEuler(q));
        // The rotations are compared, not the angles, because different Euler triples can describe
        // the same rotation, notably near a pitch of 90 degrees.
        Assert.True(QuaternionUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Euler_yaw_turns_forward_towards_right_and_look_rotation_guards_zero()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, QuaternionUtil.Euler(0, 90, 0)));
        // Positive pitch tips forward downwards.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, QuaternionUtil.Euler(90, 0, 0)));
        Assert.Equal(Quaternion.Identity, QuaternionUtil.LookRotation(Vector3.Zero, Vector3.UnitY));
        var look = QuaternionUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, look));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look));
        Assert.Equal(90f, VectorUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        // Swapping the two directions flips the sign, so the order of arguments matters.
        Assert.Equal(-90f, VectorUtil.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
    }
}
