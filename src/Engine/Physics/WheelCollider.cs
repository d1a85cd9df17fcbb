using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>
/// A ray-cast wheel on the nearest <see cref="Rigidbody"/> above it. Every physics step, before the
/// world steps, it casts from its centre (<see cref="Center"/> in the object's local space, the top
/// of the suspension travel) down along the object's down axis, <see cref="SuspensionDistance"/> +
/// <see cref="Radius"/> far, against every non-trigger collider whose layer collides with the
/// wheel's layer (and is in <see cref="GroundMask"/>), ignoring its own body. On a hit it pushes the
/// body up with its spring and damper at the contact and, with <see cref="UseBuiltInFriction"/>,
/// adds tyre forces from the motor and brake torques and the friction curves. A game with its own
/// tyre model turns the built-in friction off, reads <see cref="GetGroundHit"/> in FixedUpdate (the
/// previous step's contact) and applies its own forces to the body.
/// </summary>
public sealed class WheelCollider : Component
{
    internal PhysicsSystem? system;
    bool enabled = true;
    bool grounded;
    WheelHit hit;
    float extension;
    float rotationAngle;
    float angularVelocity;
    Rigidbody? body;
    internal float sprungMass;
    internal Vector3 debugFrom, debugTo;

    /// <summary>A disabled wheel casts and pushes nothing and reports no ground.</summary>
    public bool Enabled { get => enabled; set { enabled = value; if (!value) grounded = false; } }

    public float Radius { get; set; } = 0.5f;

    /// <summary>The wheel centre at full compression, in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>How far the wheel can drop below <see cref="Center"/> (units).</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    public SuspensionSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>The wheel's own mass (kg), for its spin inertia.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>How quickly a wheel in the air stops spinning (per second).</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>Raises the point where tyre forces act above the contact, along the suspension (units).</summary>
    public float ForceAppPointDistance { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque (N·m); positive drives forwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque (N·m, not negative).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the object's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Off leaves the tyre forces to the game: only the suspension pushes.</summary>
    public bool UseBuiltInFriction { get; set; } = true;

    /// <summary>Layers the wheel may stand on, on top of the layer collision matrix.</summary>
    public int GroundMask { get; set; } = Physics.AllLayers;

    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>The share of the body's mass this wheel carries, from the wheels' places around the centre of mass.</summary>
    public float SprungMass => sprungMass;

    /// <summary>How far the suspension is compressed: 0 fully extended, 1 fully compressed.</summary>
    public float Compression => SuspensionDistance > 0f ? 1f - extension / SuspensionDistance : 1f;

    /// <summary>The body the wheel pushes, or null.</summary>
    public Rigidbody? AttachedRigidbody => body.IsAlive() ? body : FindBody();

    /// <summary>Sub-step settings of a vehicle; accepted for compatibility, the wheel is solved once per step.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        SubstepThreshold = speedThreshold;
        SubstepsBelow = Math.Max(1, stepsBelowThreshold);
        SubstepsAbove = Math.Max(1, stepsAboveThreshold);
    }

    public float SubstepThreshold { get; private set; } = 5f;
    public int SubstepsBelow { get; private set; } = 1;
    public int SubstepsAbove { get; private set; } = 1;

    /// <summary>The ground contact of the last step; false (and a default hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>Where the wheel is drawn: on its suspension, steered and rolled.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(Center) - up * extension;
        rotation = t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotationAngle);
    }

    bool IsActive => enabled && owner is not null && !destroyed && SceneObject.ActiveInHierarchy;

    Rigidbody? FindBody()
    {
        for (var t = owner?.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActive) return rb;
        }
        return null;
    }

    /// <summary>The wheel's place around its body's centre of mass (x right, z forward, world units).</summary>
    internal bool TryGetBodyPlace(out Rigidbody rb, out Vector2 place)
    {
        place = default;
        rb = null!;
        if (!IsActive) return false;
        if (!body.IsAlive() || !body!.IsActive) body = FindBody();
        if (body?.link is null) return false;
        rb = body;
        var local = Vector3.Transform(Transform.TransformPoint(Center) - rb.WorldCenterOfMass, Quaternion.Inverse(rb.Rotation));
        place = new Vector2(local.X, local.Z);
        return true;
    }

    /// <summary>Casts for the ground; part one of the step, so every wheel knows how many of its siblings stand.</summary>
    internal void Cast()
    {
        castHit = false;
        if (!IsActive || !body.IsAlive() || body!.link is null || system is null) return;
        var t = Transform;
        castUp = t.Up;
        castOrigin = t.TransformPoint(Center);
        float reach = MathF.Max(SuspensionDistance, 0f) + MathF.Max(Radius, 1e-3f);
        int mask = GroundMask & system.CollisionMaskOf(SceneObject.Layer);
        castHit = system.world.Raycast(castOrigin, -castUp, reach, mask, false, body.link, out castRay);
    }

    bool castHit;
    RaycastHit castRay;
    Vector3 castOrigin, castUp;

    internal bool CastHitOn(Rigidbody rb) => castHit && body == rb;

    internal void Simulate(float dt)
    {
        if (!IsActive || !body.IsAlive() || body!.link is null || system is null)
        {
            grounded = false;
            extension = SuspensionDistance;
            return;
        }
        var rb = body;
        var t = Transform;
        var up = castUp;
        var origin = castOrigin;
        float radius = MathF.Max(Radius, 1e-3f);
        float travel = MathF.Max(SuspensionDistance, 0f);
        debugFrom = origin;
        debugTo = origin - up * (travel + radius);
        var ray = castRay;
        if (!castHit)
        {
            grounded = false;
            extension = travel;
            hit = default;
            SpinInAir(dt);
            return;
        }

        grounded = true;
        debugTo = ray.Point;
        extension = Math.Clamp(ray.Distance - radius, 0f, travel);
        float compression = travel - extension;
        var ground = ray.Collider?.AttachedRigidbody;
        var patchVelocity = rb.GetPointVelocity(ray.Point) - (ground?.GetPointVelocity(ray.Point) ?? Vector3.Zero);
        float compressionSpeed = -Vector3.Dot(patchVelocity, up);

        // The spring carries the sprung mass at the target position; stiffness and damping act around it.
        var spring = SuspensionSpring;
        float gravity = rb.UseGravity ? system.Gravity.Length() : 0f;
        float force = sprungMass * gravity + spring.Spring * (compression - Maths.Clamp01(spring.TargetPosition) * travel)
            + spring.Damper * compressionSpeed;
        if (!float.IsFinite(force) || force < 0f) force = 0f;

        var n = ray.Normal;
        var steered = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f)));
        var forward = VectorUtil.SafeNormalize(steered - n * Vector3.Dot(steered, n));
        if (forward == Vector3.Zero) forward = steered;
        var sideways = VectorUtil.SafeNormalize(Vector3.Cross(n, forward));

        hit = new WheelHit
        {
            Point = ray.Point,
            Normal = n,
            ForwardDir = forward,
            SidewaysDir = sideways,
            Force = force,
            Collider = ray.Collider,
        };

        var at = ray.Point + up * ForceAppPointDistance;
        if (rb.IsKinematic) return;
        rb.AddForceAtPosition(up * force, ray.Point);
        ground?.AddForceAtPosition(-up * force, ray.Point);

        float vLong = Vector3.Dot(patchVelocity, forward);
        float vLat = Vector3.Dot(patchVelocity, sideways);
        if (!UseBuiltInFriction)
        {
            hit.ForwardSlip = angularVelocity * radius - vLong;
            hit.SidewaysSlip = vLat;
            angularVelocity = vLong / radius;
            rotationAngle = Repeat(rotationAngle + angularVelocity * dt);
            return;
        }

        // The forces that would stop the patch within the step, shared among the grounded wheels and
        // measured against the mass the patch really meets (a push at ground level also tips the body).
        float share = 1f / MathF.Max(1, system.GroundedWheelsOf(rb));
        float massX = MathF.Min(rb.EffectiveMass(at, forward), rb.Mass) * share;
        float massY = MathF.Min(rb.EffectiveMass(at, sideways), rb.Mass) * share;

        // Longitudinal: motor pushes, the brake holds up to what stops the patch.
        float fx = MotorTorque / radius;
        float brake = MathF.Max(0f, BrakeTorque) / radius;
        fx -= MathF.Sign(vLong) * MathF.Min(brake, massX * MathF.Abs(vLong) / dt);
        float peakX = ForwardFriction.ExtremumValue * ForwardFriction.Stiffness * force;
        float slipX;
        if (MathF.Abs(fx) <= peakX || peakX <= 0f)
        {
            slipX = peakX > 0f ? ForwardFriction.ExtremumSlip * fx / peakX : 0f;
            if (peakX <= 0f) fx = 0f;
        }
        else
        {
            // Demand beyond grip: the tyre slips further out on its curve and loses some force.
            slipX = MathF.Sign(fx) * ForwardFriction.ExtremumSlip * MathF.Abs(fx) / peakX;
            fx = MathF.Sign(fx) * ForwardFriction.Evaluate(slipX) * force;
        }

        // Sideways: the force that would stop the sliding this step, limited by the curve.
        float fy = -massY * vLat / dt;
        float limitY = MathF.Abs(vLat) < SidewaysFriction.ExtremumSlip
            ? SidewaysFriction.ExtremumValue * SidewaysFriction.Stiffness * force
            : SidewaysFriction.Evaluate(vLat) * force;
        fy = Math.Clamp(fy, -limitY, limitY);

        // Both directions share one grip budget.
        float budget = MathF.Max(peakX, limitY);
        float total = MathF.Sqrt(fx * fx + fy * fy);
        if (budget > 0f && total > budget)
        {
            fx *= budget / total;
            fy *= budget / total;
        }

        rb.AddForceAtPosition(forward * fx + sideways * fy, at);
        ground?.AddForceAtPosition(-(forward * fx + sideways * fy), at);

        hit.ForwardSlip = slipX;
        hit.SidewaysSlip = vLat;
        bool locked = brake > 0f && MathF.Abs(MotorTorque) < brake && MathF.Abs(slipX) > ForwardFriction.ExtremumSlip;
        angularVelocity = locked ? 0f : (vLong + (MathF.Abs(slipX) > ForwardFriction.ExtremumSlip ? slipX : 0f)) / radius;
        rotationAngle = Repeat(rotationAngle + angularVelocity * dt);
    }

    void SpinInAir(float dt)
    {
        float inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-3f);
        angularVelocity += MotorTorque / inertia * dt;
        float brakeStep = MathF.Max(0f, BrakeTorque) / inertia * dt;
        angularVelocity = MathF.Abs(angularVelocity) <= brakeStep ? 0f : angularVelocity - MathF.Sign(angularVelocity) * brakeStep;
        angularVelocity /= 1f + dt * MathF.Max(0f, WheelDampingRate);
        rotationAngle = Repeat(rotationAngle + angularVelocity * dt);
    }

    static float Repeat(float angle) => Maths.Repeat(angle, 2f * MathF.PI);

    internal protected override void OnAttached()
    {
        system = PhysicsSystem.Of();
        system?.wheels.Add(this);
    }

    internal protected override void OnDetached()
    {
        system?.wheels.Remove(this);
        system = null;
    }
}
