/*
 * Turns a joint's settings into physics-library constraints between two bodies, or between one
 * body and the world, and takes them away again. CreateJoint works out world-space axes, adds
 * linear constraints, then angular ones, and collects them in a JointLink. That link is what
 * RemoveJoint later needs to undo the work. Both also keep ignoredBodyPairs in step with the
 * link's IgnoresCollision flag and wake the bodies.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

internal sealed partial class PhysicsWorld
{
    readonly HashSet<(ulong, ulong)> ignoredBodyPairs = new();

    /// <summary>
    /// Orders the two body ids so that a pair gives one key whichever body comes first: ids 7 and 3
    /// give (3, 7), as do 3 and 7. Adding and removing a pair both rely on this.
    /// </summary>
    static (ulong, ulong) BodyPairKey(BodyLink a, BodyLink b)
    {
        ulong x = a.Body.RigidBodyId, y = b.Body.RigidBodyId;
        return x < y ? (x, y) : (y, x);
    }

    /// <summary>
    /// Builds a joint from the library's constraints: per linear axis a plane constraint (fixed for
    /// Locked, a slab for Limited), or one point constraint when all three are locked; for the turns a
    /// fixed angle, a hinge (both swings locked), or a cone for the swings plus a twist limit.
    /// </summary>
    public JointLink CreateJoint(ConfigurableJoint joint, BodyLink body, BodyLink? other)
    {
        var link = new JointLink { Body = body, Other = other };
        var b1 = body.Body;
        // With no second body the constraints tie the first one to the world's null body.
        var b2 = other?.Body ?? world.NullBody;
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.Anchor).J();
        var ax = VectorUtil.SafeNormalize(t.TransformDirection(joint.Axis));
        // A zero axis cannot be normalised, so the transform's right direction stands in for it.
        if (ax == Vector3.Zero) ax = t.Right;
        var ay = t.TransformDirection(joint.SecondaryAxis);
        // Taking away the part of the secondary axis that lies along ax leaves the two
        // perpendicular, as the plane constraints and the cross product for az expect.
        ay -= ax * Vector3.Dot(ay, ax);
        ay = VectorUtil.SafeNormalize(ay);
        // Nothing is left when the secondary axis was zero or parallel to ax. A world axis not
        // close to ax then gives a perpendicular: for ax = (0, 1, 0) the X axis is used and ay
        // becomes (0, 0, 1).
        if (ay == Vector3.Zero) ay = VectorUtil.SafeNormalize(Vector3.Cross(MathF.Abs(ax.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, ax));
        var az = Vector3.Cross(ax, ay);

        try
        {
            if (joint.XMotion == JointMotion.Locked && joint.YMotion == JointMotion.Locked && joint.ZMotion == JointMotion.Locked)
            {
                var ball = world.CreateConstraint<BallSocket>(b1, b2);
                ball.Initialize(anchor);
                link.Constraints.Add(ball);
            }
            else
            {
                AddPlane(link, b1, b2, joint.XMotion, ax, anchor, joint.LinearLimit);
                AddPlane(link, b1, b2, joint.YMotion, ay, anchor, joint.LinearLimit);
                AddPlane(link, b1, b2, joint.ZMotion, az, anchor, joint.LinearLimit);
            }

            var twist = joint.AngularXMotion;
            var s1 = joint.AngularYMotion;
            var s2 = joint.AngularZMotion;
            var jax = ax.J();
            if (twist == JointMotion.Locked && s1 == JointMotion.Locked && s2 == JointMotion.Locked)
            {
                var fixedAngle = world.CreateConstraint<FixedAngle>(b1, b2);
                fixedAngle.Initialize();
                link.Constraints.Add(fixedAngle);
            }
            else if (s1 == JointMotion.Locked && s2 == JointMotion.Locked)
            {
                var hinge = world.CreateConstraint<HingeAngle>(b1, b2);
                hinge.Initialize(jax, TwistLimit(joint));
                link.Constraints.Add(hinge);
            }
            else
            {
                if (s1 != JointMotion.Free || s2 != JointMotion.Free)
                {
                    // One round cone serves both swings, so the wider limit wins: Locked with
                    // Limited 30 gives max(0, 30) = 30 degrees. If either swing is Free the result
                    // is 180 and no cone is built.
                    float swing = MathF.Max(SwingDegrees(s1, joint.AngularYLimit), SwingDegrees(s2, joint.AngularZLimit));
                    if (swing < 179f)
                    {
                        var cone = world.CreateConstraint<ConeLimit>(b1, b2);
                        // The cone is kept at least half a degree wide, which matters when a
                        // Limited swing has a limit of 0.
                        cone.Initialize(jax, jax, AngularLimit.FromDegree(0f, MathF.Max(swing, 0.5f)));
                        link.Constraints.Add(cone);
                    }
                }
                if (twist != JointMotion.Free)
                {
                    var tw = world.CreateConstraint<TwistAngle>(b1, b2);
                    tw.Initialize(jax, jax, TwistLimit(joint));
                    link.Constraints.Add(tw);
                }
            }
        }
        catch (Exception e)
        {
            // A failure is logged, not thrown: the caller still gets a link, holding the
            // constraints added before it.
            Log.Warning($"[Physics] joint on {joint.Name} could not be built: {e.Message}");
        }

        if (!joint.EnableCollision && other is not null)
        {
            link.IgnoresCollision = true;
            ignoredBodyPairs.Add(BodyPairKey(body, other));
        }
        body.Wake();
        other?.Wake();
        return link;
    }

    static float SwingDegrees(JointMotion motion, float limit) => motion switch
    {
        JointMotion.Locked => 0f,
        JointMotion.Limited => Math.Clamp(limit, 0f, 179f),
        _ => 180f,
    };

    /// <summary>
    /// The two limits may come in either order: low 40 and high -20 give the range -20 to 40
    /// degrees. Each end is clamped to 179 degrees either way.
    /// </summary>
    static AngularLimit TwistLimit(ConfigurableJoint joint) => joint.AngularXMotion switch
    {
        JointMotion.Locked => AngularLimit.Fixed,
        JointMotion.Limited => AngularLimit.FromDegree(
            Math.Clamp(MathF.Min(joint.LowAngularXLimit, joint.HighAngularXLimit), -179f, 179f),
            Math.Clamp(MathF.Max(joint.LowAngularXLimit, joint.HighAngularXLimit), -179f, 179f)),
        _ => AngularLimit.Full,
    };

    void AddPlane(JointLink link, RigidBody b1, RigidBody b2, JointMotion motion, Vector3 axis, JVector anchor, float limit)
    {
        // A Free axis needs no constraint, so nothing is added to the link.
        if (motion == JointMotion.Free) return;
        var plane = world.CreateConstraint<PointOnPlane>(b1, b2);
        var lim = motion == JointMotion.Locked ? LinearLimit.Fixed : LinearLimit.FromMinMax(-limit, limit);
        plane.Initialize(axis.J(), anchor, anchor, lim);
        link.Constraints.Add(plane);
    }

    public void RemoveJoint(JointLink link)
    {
        // Constraints that are no longer valid are skipped. Clearing the list afterwards means a
        // second call finds nothing left to remove.
        for (int i = 0; i < link.Constraints.Count; i++)
            if (link.Constraints[i].IsValid) world.Remove(link.Constraints[i]);
        link.Constraints.Clear();
        if (link.IgnoresCollision && link.Other is not null)
        {
            ignoredBodyPairs.Remove(BodyPairKey(link.Body, link.Other));
            link.IgnoresCollision = false;
        }
        link.Body.Wake();
        link.Other?.Wake();
    }
}
