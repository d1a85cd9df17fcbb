using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Before the step: bodies follow transforms that code moved, bodiless colliders follow their
    /// transforms, mass properties catch up with collider changes.
    /// </summary>
    public void SyncPoses()
    {
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var link = dynamicBodies[i];
            if (link.MassDirty) UpdateMass(link);
            var rb = link.Owner!;
            var t = rb.Transform;
            if (t.Version != rb.writtenVersion)
            {
                if (t.Parent is not null && t.LocalPosition == rb.writtenLocalPosition && t.LocalRotation == rb.writtenLocalRotation)
                {
                    // Only a parent moved: the body keeps its own world pose, as bodies do.
                    t.SetPositionAndRotation(link.TransformPosition, link.Rotation);
                    RememberWrite(rb, t);
                }
                else
                {
                    link.PlaceFromTransform(t);
                    link.Wake();
                    RememberWrite(rb, t);
                    rb.hasPoses = false;
                }
            }
            for (int k = 0; k < link.Colliders.Count; k++) RefreshSnapshot(link.Colliders[k]);
        }
        // Spreading colliders rebuilt in this step already spent part of its share.
        int spreadShapes = rebuiltSpreadShapes, spreadPlaced = 0;
        rebuiltSpreadShapes = 0;
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var link = staticBodies[i];
            var t = link.Colliders.Count > 0 ? link.Colliders[0].Collider.Transform : null;
            if (t is null) continue;
            if (t.Version != link.TransformVersion)
            {
                if (link.Colliders[0].Collider is MeshCollider { SpreadLargeMoves: true })
                {
                    // Past the step's share, the body waits (its version stays stale) for a later step;
                    // one body is never split, and one always goes, so none waits for ever.
                    int shapes = link.Body.Shapes.Count;
                    if (spreadPlaced > 0 && spreadShapes + shapes > SpreadShapesPerStep)
                    {
                        RefreshSnapshot(link.Colliders[0]);
                        continue;
                    }
                    spreadShapes += shapes;
                    spreadPlaced++;
                }
                // A root transform's local pose is its world pose, without building its matrix.
                var position = (t.Parent is null ? t.LocalPosition : t.Position).J();
                var rotation = (t.Parent is null ? t.LocalRotation : t.Rotation).J();
                link.PlaceStatic(position, rotation);
                link.TransformVersion = t.Version;
            }
            RefreshSnapshot(link.Colliders[0]);
        }
    }

    /// <summary>
    /// How many triangles of spreading mesh colliders are re-placed per step: each costs a few microseconds
    /// in the broadphase tree, so a road segment of several hundred moves over a few steps.
    /// </summary>
    internal const int SpreadShapesPerStep = 160;

    int rebuiltSpreadShapes;

    /// <summary>Catches mass and centre-of-mass changes up (collider edits, new masses) before a query sees the shapes.</summary>
    public void UpdateMasses()
    {
        for (int i = 0; i < dynamicBodies.Count; i++)
            if (dynamicBodies[i].MassDirty) UpdateMass(dynamicBodies[i]);
    }

    static void RefreshSnapshot(ColliderLink c) => c.Layer = c.Collider.owner!.Layer;

    /// <summary>Turns the forces and moves gathered since the last step into velocities.</summary>
    public void ApplyForces(float dt)
    {
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var link = dynamicBodies[i];
            var rb = link.Owner!;
            var body = link.Body;
            link.VelocityBefore = body.Velocity.N();
            link.HasKinematicTarget = false;
            if (rb.IsKinematic)
            {
                PrepareKinematic(link, rb, dt);
                rb.ClearForces();
                continue;
            }
            if (rb.hasMovePosition || rb.hasMoveRotation)
            {
                var t = rb.Transform;
                var pos = rb.hasMovePosition ? rb.movePosition : link.TransformPosition;
                var rot = rb.hasMoveRotation ? rb.moveRotation : link.Rotation;
                body.Orientation = rot.J();
                body.Position = (pos + Vector3.Transform(link.Com, rot)).J();
                rb.hasMovePosition = rb.hasMoveRotation = false;
            }
            if (!body.IsActive && rb.forceSum == Vector3.Zero && rb.impulseSum == Vector3.Zero && rb.velocityChange == Vector3.Zero
                && rb.torqueSum == Vector3.Zero && rb.angularImpulseSum == Vector3.Zero && rb.angularVelocityChange == Vector3.Zero)
                continue;

            var v = body.Velocity.N();
            var w = body.AngularVelocity.N();
            v += (rb.forceSum * dt + rb.impulseSum) / rb.Mass + rb.velocityChange;
            var angularImpulse = (rb.torqueSum * dt + rb.angularImpulseSum).J();
            var dw = JVector.Transform(in angularImpulse, in body.Data.InverseInertiaWorld);
            w += dw.N() + rb.angularVelocityChange;
            if (rb.Drag > 0f) v /= 1f + dt * rb.Drag;
            if (rb.AngularDrag > 0f) w /= 1f + dt * rb.AngularDrag;
            w = ClampAngular(w, rb.MaxAngularVelocity);
            v *= link.LinearMask;
            w *= link.AngularMask;
            body.Velocity = v.J();
            body.AngularVelocity = w.J();
            rb.ClearForces();
        }
    }

    static Vector3 ClampAngular(Vector3 w, float max)
    {
        float len2 = w.LengthSquared();
        if (max >= 0f && len2 > max * max) w *= max / MathF.Sqrt(len2);
        return w;
    }

    /// <summary>A kinematic body moves only where code asked: it gets the velocity that lands it there.</summary>
    static void PrepareKinematic(BodyLink link, Rigidbody rb, float dt)
    {
        var body = link.Body;
        if (!rb.hasMovePosition && !rb.hasMoveRotation)
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        var rot = rb.hasMoveRotation ? rb.moveRotation : link.Rotation;
        var pos = rb.hasMovePosition ? rb.movePosition : link.TransformPosition;
        var targetCenter = pos + Vector3.Transform(link.Com, rot);
        var v = (targetCenter - body.Position.N()) / dt;
        var dq = Quaternion.Normalize(rot * Quaternion.Inverse(link.Rotation));
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sin = axis.Length();
        var w = sin > 1e-7f ? axis / sin * (2f * MathF.Atan2(sin, dq.W) / dt) : Vector3.Zero;
        body.Velocity = v.J();
        body.AngularVelocity = w.J();
        link.HasKinematicTarget = true;
        link.KinematicPosition = targetCenter.J();
        link.KinematicRotation = rot.J();
        rb.hasMovePosition = rb.hasMoveRotation = false;
        link.Wake();
    }

    /// <summary>Steps the library world by exactly <paramref name="dt"/> on this thread.</summary>
    public void StepWorld(float dt)
    {
        stepIndex++;
        currentStep = dt;
        if (toPrime.Count > 0) RegisterPrimers();
        world.Step(dt, false);
        if (primers.Count > 0) RemovePrimers();
    }

    /// <summary>After the step: transforms follow their bodies; the last two poses are kept for drawing.</summary>
    public void WritePoses()
    {
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var link = dynamicBodies[i];
            var rb = link.Owner!;
            var body = link.Body;
            if (link.HasKinematicTarget)
            {
                body.Position = link.KinematicPosition;
                body.Orientation = link.KinematicRotation;
            }
            else if (!rb.IsKinematic)
            {
                var w = body.AngularVelocity.N();
                var clamped = ClampAngular(w, rb.MaxAngularVelocity);
                if (clamped != w) body.AngularVelocity = clamped.J();
            }
            var rot = link.Rotation;
            var pos = link.TransformPosition;
            if (!rb.hasPoses)
            {
                rb.previousPosition = pos;
                rb.previousRotation = rot;
                rb.hasPoses = true;
            }
            else
            {
                rb.previousPosition = rb.currentPosition;
                rb.previousRotation = rb.currentRotation;
            }
            rb.currentPosition = pos;
            rb.currentRotation = rot;
            var t = rb.Transform;
            if (body.IsActive || t.Version != rb.writtenVersion)
            {
                t.SetPositionAndRotation(pos, rot);
                RememberWrite(rb, t);
            }
        }
    }

    /// <summary>Writes the pose between the last two steps into the transforms of interpolating bodies.</summary>
    public void Interpolate(float alpha, float stepTime)
    {
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var link = dynamicBodies[i];
            var rb = link.Owner!;
            if (rb.Interpolation == RigidbodyInterpolation.None || !rb.hasPoses) continue;
            var t = rb.Transform;
            // A transform that code moved since the step is a teleport for the next step: leave it.
            if (t.Version != rb.writtenVersion) continue;
            Vector3 pos;
            Quaternion rot;
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                pos = Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha);
                rot = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha);
            }
            else
            {
                pos = rb.currentPosition + link.Velocity * (alpha * stepTime);
                rot = rb.currentRotation;
            }
            t.SetPositionAndRotation(pos, rot);
            RememberWrite(rb, t);
            interpolated = true;
        }
    }

    /// <summary>
    /// Before the behaviours' FixedUpdate: transforms that show an interpolated pose go back to the
    /// body's simulated pose, so everything in the step (wheels, controllers, casts) reads the real pose.
    /// </summary>
    public void RestoreSimulatedPoses()
    {
        if (!interpolated) return;
        interpolated = false;
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var rb = dynamicBodies[i].Owner!;
            if (rb.Interpolation == RigidbodyInterpolation.None || !rb.hasPoses) continue;
            var t = rb.Transform;
            // A transform that code moved since the last write is a teleport: leave it to the step.
            if (t.Version != rb.writtenVersion) continue;
            t.SetPositionAndRotation(rb.currentPosition, rb.currentRotation);
            RememberWrite(rb, t);
        }
    }

    bool interpolated;

    internal static void RememberWrite(Rigidbody rb, Transform t)
    {
        rb.writtenVersion = t.Version;
        rb.writtenLocalPosition = t.LocalPosition;
        rb.writtenLocalRotation = t.LocalRotation;
    }
}
