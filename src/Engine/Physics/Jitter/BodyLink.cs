using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

/// <summary>
/// The physics-world side of one body: a rigidbody's, or the static body of a bodiless collider.
/// The library body's origin sits at the centre of mass; the transform is placed from it.
/// </summary>
internal sealed class BodyLink
{
    public readonly PhysicsWorld World;
    public readonly RigidBody Body;
    public readonly Rigidbody? Owner;
    public readonly List<ColliderLink> Colliders = new(2);

    /// <summary>Centre of mass in the body's local axes (world units), the one in use.</summary>
    public Vector3 Com;
    public Vector3 AutoCenterOfMass;
    public bool MassDirty = true;

    // Pose and velocity at the start of the step, for contact reports.
    public Vector3 VelocityBefore;

    /// <summary>The transform version last placed from or written to (bodiless colliders).</summary>
    public int TransformVersion;

    // Kinematic targets of this step, snapped to after the step.
    public bool HasKinematicTarget;

    /// <summary>Whether the body was taken through its priming step (once in its life).</summary>
    public bool Primed;
    public JVector KinematicPosition;
    public JQuaternion KinematicRotation;

    public BodyLink(PhysicsWorld world, RigidBody body, Rigidbody? owner)
    {
        World = world;
        Body = body;
        Owner = owner;
        body.Tag = this;
    }

    public bool IsDynamic => Owner is not null && !Owner.IsKinematic;

    public Vector3 Velocity
    {
        get => Body.Velocity.N();
        set { Body.Velocity = value.J(); Wake(); }
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity.N();
        set { Body.AngularVelocity = value.J(); Wake(); }
    }

    public Quaternion Rotation => Body.Orientation.N();

    public Vector3 WorldCenter => Body.Position.N();

    /// <summary>Where the transform belongs for the body's current pose.</summary>
    public Vector3 TransformPosition => Body.Position.N() - Vector3.Transform(Com, Rotation);

    public bool IsSleeping => !Body.IsActive && Owner is not null && !Owner.IsKinematic;

    public void Wake()
    {
        // A body already taken out of the world (its object went first) has nothing to wake.
        if (Body.IsValid && !Body.IsActive && Body.MotionType != MotionType.Static) Body.SetActivationState(true);
    }

    public void SetAwake(bool awake)
    {
        if (Body.IsValid) Body.SetActivationState(awake);
    }

    public void ApplyMass() => MassDirty = true;

    public void ApplyCenterOfMass() => MassDirty = true;

    public void ApplyMotionType()
    {
        if (Owner is null) return;
        var type = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType == type) return;
        var v = Body.Velocity;
        var w = Body.AngularVelocity;
        Body.MotionType = type;
        if (type == MotionType.Kinematic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            Body.Velocity = v;
            Body.AngularVelocity = w;
        }
        ApplyFlags();
        MassDirty = true;
        Body.SetActivationState(true);
    }

    public void ApplyFlags()
    {
        if (Owner is null) return;
        Body.AffectedByGravity = Owner.UseGravity;
        Body.DeactivationTime = Owner.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        var c = Owner.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (Body.AllowedMotion != axes) Body.AllowedMotion = axes;
    }

    /// <summary>Which world axes the body may move along (1) or not (0).</summary>
    public Vector3 LinearMask
    {
        get
        {
            var c = Owner?.Constraints ?? RigidbodyConstraints.None;
            return new Vector3(
                (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
                (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
                (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);
        }
    }

    public Vector3 AngularMask
    {
        get
        {
            var c = Owner?.Constraints ?? RigidbodyConstraints.None;
            return new Vector3(
                (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
                (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
                (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);
        }
    }

    /// <summary>The mass a push along <paramref name="direction"/> at <paramref name="point"/> meets (turning included).</summary>
    public float EffectiveMass(Vector3 point, Vector3 direction)
    {
        if (Owner is null || Owner.IsKinematic) return float.PositiveInfinity;
        var rxd = Vector3.Cross(point - WorldCenter, direction).J();
        var turned = JVector.Transform(in rxd, in Body.Data.InverseInertiaWorld);
        float inverse = 1f / Owner.Mass + JVector.Dot(in rxd, in turned);
        return inverse > 1e-9f ? 1f / inverse : float.PositiveInfinity;
    }

    /// <summary>
    /// Moves a static body in one placement. Each placement re-sorts every shape of the body in the
    /// broadphase tree (a triangle mesh is one shape per triangle), so the turn is written straight
    /// into the body and the position setter then refreshes the bounds once for both.
    /// </summary>
    public void PlaceStatic(JVector position, JQuaternion rotation)
    {
        bool moved = Body.Position != position;
        bool turned = Body.Orientation != rotation;
        if (moved && turned)
        {
            Body.Data.Orientation = rotation;
            Body.Position = position;
        }
        else if (moved) Body.Position = position;
        else if (turned) Body.Orientation = rotation;
    }

    /// <summary>Places the library body where the transform says (a teleport).</summary>
    public void PlaceFromTransform(Transform t)
    {
        var rot = t.Rotation;
        Body.Orientation = rot.J();
        Body.Position = (t.Position + Vector3.Transform(Com, rot)).J();
    }
}
