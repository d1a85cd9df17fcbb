using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>
/// Makes its object a moving body driven by the physics step: dynamic (forces, gravity, contacts)
/// or kinematic (moved only by code). Colliders on the object and below it (down to the next body)
/// make up its shape. Every step the transform follows the body; a transform moved by code moves the
/// body (a teleport). With <see cref="Interpolation"/> the transform is written once per frame, after
/// Update and before LateUpdate, with the pose smoothed between the last two steps; the body's own
/// pose of the last step stays readable as <see cref="Position"/> and <see cref="Rotation"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsSystem? system;
    internal Jitter.BodyLink? link;
    // The world side of a switched-off body, kept so switching it on again builds nothing new.
    internal Jitter.BodyLink? parkedLink;
    internal bool dirty;
    internal int registryIndex = -1;

    bool enabled = true;
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool canSleep = true;
    RigidbodyConstraints constraints;
    internal Vector3 centerOfMass;
    internal bool centerOfMassSet;

    // Values written before the body exists in the world, applied when it joins.
    internal Vector3 pendingVelocity, pendingAngularVelocity;

    // Forces and impulses gathered until the next step.
    internal Vector3 forceSum, torqueSum, impulseSum, angularImpulseSum, velocityChange, angularVelocityChange;

    // Kinematic moves requested for the next step.
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;

    // Poses of the last two steps (transform poses), for drawing interpolation.
    internal Vector3 previousPosition, currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal int writtenVersion = int.MinValue;
    internal Vector3 writtenLocalPosition;
    internal Quaternion writtenLocalRotation;
    internal bool hasPoses;

    /// <summary>
    /// A switched-off body is left out of the simulation: its colliders act as bodiless ones (or join the next
    /// body up) and it is not moved. Its place in the physics world is kept, so switching it on again,
    /// as often as wanted, builds nothing new; the values set on the component stay as they were.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set { if (enabled != value) { enabled = value; system?.MarkDirty(this); } }
    }

    /// <summary>Mass in kilograms (at least 1e-5).</summary>
    public float Mass { get => mass; set { mass = MathF.Max(Maths.Finite(value, 1f), 1e-5f); link?.ApplyMass(); } }

    /// <summary>Linear drag: each step the velocity is divided by (1 + step × drag).</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, Maths.Finite(value, 0f)); }

    /// <summary>Angular drag: each step the angular velocity is divided by (1 + step × drag).</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, Maths.Finite(value, 0f)); }

    public bool UseGravity { get => useGravity; set { useGravity = value; link?.ApplyFlags(); } }

    /// <summary>
    /// A kinematic body ignores forces, gravity and contacts and moves only by code (transform,
    /// <see cref="MovePosition"/>, <see cref="MoveRotation"/>); it still pushes dynamic bodies.
    /// Switching keeps the pose; switching to kinematic stops the body.
    /// </summary>
    public bool IsKinematic { get => isKinematic; set { if (isKinematic != value) { isKinematic = value; link?.ApplyMotionType(); } } }

    /// <summary>Off keeps the body awake however still it is (cars).</summary>
    public bool CanSleep { get => canSleep; set { canSleep = value; link?.ApplyFlags(); } }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; link?.ApplyFlags(); } }

    /// <summary>How the transform shows the body between steps; see the class remarks.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Angular speed limit in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>The fastest speed (units/s) at which contacts push this body out of an overlap.</summary>
    public float MaxDepenetrationVelocity { get; set; } = 1e10f;

    /// <summary>
    /// The centre of mass in the object's local axes (world units). Computed from the colliders until
    /// set; <see cref="ResetCenterOfMass"/> goes back to the computed one.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => link is not null && !centerOfMassSet ? link.AutoCenterOfMass : centerOfMass;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            centerOfMass = value;
            centerOfMassSet = true;
            link?.ApplyCenterOfMass();
        }
    }

    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        link?.ApplyCenterOfMass();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => link is not null ? link.WorldCenter : Transform.TransformPoint(centerOfMass);

    /// <summary>Velocity of the centre of mass, units per second.</summary>
    public Vector3 Velocity
    {
        get => link?.Velocity ?? pendingVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            if (link is not null) link.Velocity = value; else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => link?.AngularVelocity ?? pendingAngularVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            if (link is not null) link.AngularVelocity = value; else pendingAngularVelocity = value;
        }
    }

    /// <summary>The body's transform position after the last step (not interpolated); setting it teleports.</summary>
    public Vector3 Position
    {
        get => link is not null ? link.TransformPosition : Transform.Position;
        set { if (PhysicsMath.IsFinite(value)) { Transform.Position = value; } }
    }

    /// <summary>The body's rotation after the last step (not interpolated); setting it teleports.</summary>
    public Quaternion Rotation
    {
        get => link is not null ? link.Rotation : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the body is asleep (resting and skipped by the solver).</summary>
    public bool IsSleeping => link is not null && link.IsSleeping;

    public void WakeUp() => link?.SetAwake(true);

    public void Sleep() => link?.SetAwake(false);

    /// <summary>True while the body is switched on, on a live, active object.</summary>
    public bool IsActive => enabled && owner is not null && !destroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass; it acts in the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force) || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: forceSum += force * mass; break;
            case ForceMode.Impulse: impulseSum += force; break;
            case ForceMode.VelocityChange: velocityChange += force; break;
        }
        link?.Wake();
    }

    /// <summary>As <see cref="AddForce"/>, with the force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque about world axes; Acceleration and VelocityChange ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(torque) || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: angularVelocityChange += torque * StepTime; break;
            case ForceMode.Impulse: angularImpulseSum += torque; break;
            case ForceMode.VelocityChange: angularVelocityChange += torque; break;
        }
        link?.Wake();
    }

    /// <summary>As <see cref="AddTorque"/>, with the torque about the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the linear part plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force) || !PhysicsMath.IsFinite(position) || isKinematic) return;
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddForce(force, mode);
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: torqueSum += torque * mass; break;
            case ForceMode.Impulse: angularImpulseSum += torque; break;
            case ForceMode.VelocityChange: angularImpulseSum += torque * mass; break;
        }
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>The velocity of the body's material at a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in
    /// the way; a dynamic body is placed there at the next step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsMath.IsFinite(position)) return;
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; a dynamic body is turned at the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    /// <summary>The point on the box around all of this body's colliders nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var sys = system;
        if (sys is null || !sys.TryGetBodyBounds(this, out var bounds)) return Transform.Position;
        return bounds.ClosestPoint(position);
    }

    /// <summary>The mass a push along a direction at a world point meets, the body's turning included.</summary>
    internal float EffectiveMass(Vector3 point, Vector3 direction) => link?.EffectiveMass(point, direction) ?? mass;

    float StepTime => system?.Host.Clock.FixedDeltaTime ?? 0.02f;

    internal void ClearForces()
    {
        forceSum = torqueSum = impulseSum = angularImpulseSum = velocityChange = angularVelocityChange = Vector3.Zero;
    }

    internal protected override void OnAttached() => PhysicsSystem.Of()?.Register(this);

    internal protected override void OnDetached() => system?.Unregister(this);

    internal protected override void OnActiveChanged(bool active) => system?.MarkDirty(this);
}
