/*
 * Runs one car's physics from its driver inputs, from set-up to the forces of each step. OnEnable
 * checks the wheels, measures the axles, places the centre of mass and fills one WheelData per
 * wheel; until that succeeds the step and frame methods do nothing. FixedUpdate cleans the inputs,
 * measures speed and drift angle, takes every wheel through its stages and then adds the
 * aerodynamic forces. Update computes the steering angle and poses the visual wheels, unless the
 * settings move that work into the physics step. Collision callbacks record strong impacts and
 * pass contacts on.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Game;

namespace KRO;

/// <summary>Raised while a controller reports its gathered impacts; read the impact through <see cref="VehicleController.current"/>.</summary>
public delegate void OnImpact();

/// <summary>
/// The physics controller of one car: a rigid body on ray-cast wheel colliders whose tyre, drive,
/// brake, steering and aerodynamic forces it computes itself every physics step. The colliders only
/// find the ground and carry the suspension.
/// </summary>
public partial class VehicleController : Behaviour
{
    /// <summary>Raised at the end of every collision start of the car.</summary>
    public event Action? colissionEvent;
    /// <summary>Copied in by the damage component; the controller never reads it.</summary>
    public int damageHealth;
    /// <summary>
    /// Looked up on the same object at each enabling; without one, collisions are simply not passed
    /// on.
    /// </summary>
    public VehicleDamage? vehicleDamage;
    /// <summary>Idle cruising speed of AI-driven cars; the controller never reads it.</summary>
    public float defaultSpeedIdle = 15f;
    /// <summary>The car is not to be hurt; the controller never reads it.</summary>
    public bool isImmortal;
    public bool isPlayer = true;

    /// <summary>
    /// Must hold at least one wheel and a live collider for each, or the controller disables
    /// itself. The steps work on wheelData, so a changed list takes effect at the next enabling.
    /// </summary>
    public Wheel[] wheels = [];

    public CenterOfMassMode centerOfMassMode = CenterOfMassMode.Parametric;
    /// <summary>0 = rear axle, 1 = front axle.</summary>
    public float centerOfMassPosition = 0.5f;
    /// <summary>
    /// Added to the mean height of the wheel centres, and used only in parametric mode.
    /// </summary>
    public float centerOfMassHeightOffset;
    /// <summary>
    /// Used only outside parametric mode; while it is missing or destroyed the body keeps its
    /// present centre of mass.
    /// </summary>
    public Transform? centerOfMassTransform;

    /// <summary>
    /// The two top speeds are both positive numbers, chosen by the sign of the current speed. A
    /// value of 0 turns the drive force into a pull against any motion.
    /// </summary>
    public float maxSpeedForward = 27.78f;
    public float maxSpeedReverse = 12f;
    /// <summary>
    /// Multiplied by ground grip and wheel load to give the most force a tyre can pass on.
    /// </summary>
    public float tireFriction = 1f;
    /// <summary>
    /// Share of the brake force that acts on a wheel with no input at all: 0.05 brakes a coasting
    /// car at 5 percent.
    /// </summary>
    public float rollingResistance = 0.05f;
    public float antiRoll = 0.2f;
    public float maxSteerAngle = 35f;
    public float aeroDrag;
    public float aeroDownforce = 1f;
    /// <summary>
    /// 0.5 gives both axles the full force. 0.75 leaves the front at full and halves the rear;
    /// brakeBalance works the same way.
    /// </summary>
    public float driveBalance = 0.5f;
    public float brakeBalance = 0.5f;
    /// <summary>
    /// Unlike the drive and brake balance, this moves grip from one axle to the other: 0.6 gives
    /// the front 1.2 times tireFriction and the rear 0.8 times.
    /// </summary>
    public float tireFrictionBalance = 0.5f;
    public float aeroBalance = 0.5f;
    public float handlingBias = 0.5f;
    public float maxDriveForce = 2000f;
    /// <summary>
    /// Shapes the force limit up to half the top speed; beyond that a fixed, nearly flat curve
    /// takes over. At 0.5 the limit falls in a straight line, so a quarter of the top speed leaves
    /// 75 percent.
    /// </summary>
    public float forceCurveShape = 0.5f;
    public float maxDriveSlip = 4f;
    /// <summary>
    /// Force beyond the tyre's grip at which the wheel reaches its full slip; a smaller value makes
    /// it spin up sooner. brakeForceToMaxSlip does the same for braking.
    /// </summary>
    public float driveForceToMaxSlip = 1000f;
    public float maxBrakeForce = 3000f;
    public float brakeForceToMaxSlip = 1000f;
    public BrakeMode brakeMode = BrakeMode.Slip;
    /// <summary>
    /// Read only in slip mode, while maxBrakeRatio is read only in the other one; the handbrake
    /// pair follows its own mode.
    /// </summary>
    public float maxBrakeSlip = 2f;
    public float maxBrakeRatio = 0.5f;
    public BrakeMode handbrakeMode = BrakeMode.Slip;
    public float maxHandbrakeSlip = 10f;
    public float maxHandbrakeRatio = 1f;
    public bool tractionControl;
    public float tractionControlRatio = 1f;
    public bool brakeAssist;
    public float brakeAssistRatio = 1f;
    public bool steeringLimit;
    public float steeringLimitRatio = 0.5f;
    public bool steeringAssist = true;
    /// <summary>
    /// Degrees of steering added for each degree of drift once the car moves forward at 3 or more.
    /// </summary>
    public float steeringAssistRatio = 0.5f;

    /// <summary>−1 (left) .. 1 (right).</summary>
    public float steerInput;
    /// <summary>−1 (reverse) .. 1.</summary>
    public float throttleInput;
    public float brakeInput;
    public float handbrakeInput;

    /// <summary>
    /// OnFixedUpdate moves steering and visuals into the physics step only together with the fast
    /// position mode; otherwise they stay in Update.
    /// </summary>
    public UpdateRate wheelUpdateRate = UpdateRate.OnUpdate;
    public PositionMode wheelPositionMode = PositionMode.Accurate;
    public float sleepVelocity = 0.2f;
    public float defaultGroundGrip = 1f;
    public float defaultGroundDrag;
    /// <summary>
    /// Keeps the centre of mass, suspension springs and force distances as OnEnable set them, which
    /// saves recomputing them in every step.
    /// </summary>
    public bool disallowRuntimeChanges;
    public bool disableSteerAngleCorrection;
    public bool showCollisionGizmos;

    /// <summary>
    /// Switches on the gathering of contacts in the collision callbacks and their handling in the
    /// physics step and the frame update.
    /// </summary>
    public bool processContacts;
    public float impactThreeshold = 0.6f;
    public float impactInterval = 0.2f;
    public float impactIntervalRandom = 0.4f;
    public float impactMinSpeed = 2f;
    /// <summary>
    /// Lets each step fill in the combined slip and the downforce ratio of the wheels; the tyre
    /// forces do not depend on either.
    /// </summary>
    public bool computeExtendedTireData;
    public OnImpact? onImpact;

    /// <summary>Seconds left during which no wheel drives.</summary>
    public float timeDelayCollision;

    /// <summary>The controller whose <see cref="onImpact"/> is running, else null.</summary>
    public static VehicleController? current;
    /// <summary>
    /// 3000 revolutions per minute times this gives about 314 radians per second.
    /// </summary>
    public const float RpmToW = MathF.PI * 2f / 60f;
    public const float WToRpm = 60f / (MathF.PI * 2f);

    public Transform cachedTransform = null!;
    public Rigidbody cachedRigidbody = null!;
    GroundMaterialManager? groundMaterialManager;
    /// <summary>
    /// The moving body most wheels stand on, if any. Speed and drift angle are measured against it,
    /// so a car parked on a moving platform has speed 0.
    /// </summary>
    Rigidbody? referenceBody;
    Rigidbody? referenceBodyCandidate;
    int referenceBodyCandidateCount;
    int referenceBodyCount;
    /// <summary>
    /// Same order and length as wheels. Entries are reused when the controller is enabled again
    /// with the same number of wheels.
    /// </summary>
    public WheelData[] wheelData = [];

    /// <summary>Signed forward speed.</summary>
    public float speed { get; private set; }
    /// <summary>Degrees between the velocity and the heading, negative towards the left.</summary>
    public float speedAngle { get; private set; }
    /// <summary>The steering angle of this step, in degrees.</summary>
    public float steerAngle { get; private set; }

    bool hasHandbrakeWheel;
    /// <summary>
    /// Remembers the exponent of the last curve bias, so repeated calls with the same shape need no
    /// logarithm.
    /// </summary>
    BiasLerpContext biasLerpContext = BiasLerpContext.Create();
    VehicleFrame vehicleFrame;
    bool isPaused;
    bool singleStepFixed, singleStepFrame;
    internal float tempForceCurve;
    readonly List<Collider> colliders = new(8);
    /// <summary>
    /// Starts infinitely long ago, so that a car can come to rest right after the scene starts
    /// without waiting out an impact that never happened.
    /// </summary>
    float lastStrongImpactTime = float.NegativeInfinity;
    /// <summary>
    /// True only after OnEnable has run to its end; FixedUpdate and Update return at once without
    /// it.
    /// </summary>
    bool setUp;

    public VehicleFrame frame => vehicleFrame;
    public GroundMaterialManager? groundMaterials => groundMaterialManager;
    public int groundedWheelCount { get; private set; }

    /// <summary>Stops all computation while true; always paired with the body freeze.</summary>
    public bool paused
    {
        get => isPaused;
        set
        {
            // Setting the same value again must not cancel a single step that is still pending; a
            // real change does cancel it.
            if (isPaused == value) return;
            isPaused = value;
            singleStepFixed = false;
            singleStepFrame = false;
        }
    }

    /// <summary>While paused, runs one more physics step and one more frame of work.</summary>
    public void SingleStep()
    {
        // Ignored while running, and while the physics or frame half of an earlier step is still
        // waiting.
        if (!isPaused || singleStepFixed || singleStepFrame) return;
        singleStepFixed = true;
        singleStepFrame = true;
    }

    public bool invertVisualWheelSpinDirection { get; set; }

    public void SetGroundMaterialManager(GroundMaterialManager? manager)
    {
        groundMaterialManager = manager;
        // Forgets the materials seen so far, so wheels ask the new manager instead of keeping the
        // old manager's answer.
        for (int i = 0; i < wheelData.Length; i++) wheelData[i].lastPhysicMaterial = null;
    }

    /// <summary>Puts the car to rest: no motion, no spin, no inputs.</summary>
    public void ResetVehicle()
    {
        steerInput = throttleInput = brakeInput = handbrakeInput = 0f;
        for (int i = 0; i < wheelData.Length; i++)
        {
            wheelData[i].angularVelocity = 0f;
            wheelData[i].tireSlip = wheelData[i].tireForce = Vector2.Zero;
        }
        // Velocities are written only to a live body that physics moves; a kinematic one is left
        // alone.
        if (cachedRigidbody.IsAlive() && !cachedRigidbody.IsKinematic)
        {
            cachedRigidbody.Velocity = Vector3.Zero;
            cachedRigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Each time the controller is enabled: finds the body, lays out the axles and builds the wheel data.</summary>
    protected override void OnEnable()
    {
        // Cleared first, so each early return below leaves the step and frame methods switched
        // off.
        setUp = false;
        vehicleDamage = GetComponent<VehicleDamage>();
        cachedTransform = Transform;
        var body = GetComponent<Rigidbody>();
        if (body is null)
        {
            Log.Warning($"[VehicleController] {SceneObject.Name} has no rigid body. Component is disabled.");
            Enabled = false;
            return;
        }
        cachedRigidbody = body;
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders, true);
        body.MaxAngularVelocity = 14f;
        body.MaxDepenetrationVelocity = 8f;

        // Every wheel is checked before any mean is taken, so a bad list never reaches the centre of mass.
        if (wheels is null || wheels.Length == 0)
        {
            Log.Warning("The wheels property is empty. You must configure wheels and WheelColliders first. Component is disabled.");
            Enabled = false;
            return;
        }
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i]?.wheelCollider is null || !wheels[i].wheelCollider.IsAlive())
            {
                Log.Error("A WheelCollider is missing in the list of wheels for this vehicle: " + SceneObject.Name);
                Enabled = false;
                return;
            }
        }

        // The order matters: the centre of mass is placed between the axles measured here, and the
        // wheel loop below needs both for the force distance and the axle of each wheel.
        ComputeVehicleFrame();
        ConfigureCenterOfMass();

        if (wheelData.Length != wheels.Length) wheelData = new WheelData[wheels.Length];
        hasHandbrakeWheel = false;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var wd = wheelData[i] ??= new WheelData();
            wd.wheel = w;
            wd.collider = w.wheelCollider!;
            wd.transform = w.wheelCollider!.Transform;
            // Cleared so that the first contact looks its ground up again.
            wd.lastPhysicMaterial = null;
            wd.groundMaterial = null;
            if (w.caliperTransform is not null && w.wheelTransform is not null)
            {
                if (w.caliperTransform.IsChildOf(w.wheelTransform) && w.caliperTransform != w.wheelTransform)
                    Log.Warning($"{SceneObject.Name} ({nameof(VehicleController)}): caliper ({w.caliperTransform.Name}) should not be child of wheel ({w.wheelTransform.Name}).\nVisual issues will surely appear. Either make wheel child of caliper, or put both at the same level (siblings).");
                wd.isWheelChildOfCaliper = w.wheelTransform.IsChildOf(w.caliperTransform);
            }
            wd.forceDistance = ComputeForceDistance(wd);
            // Wheels behind the middle are rear (0) and the others front (1), the same split
            // ComputeVehicleFrame uses. The balance helpers and rear steering rely on it.
            wd.positionRatio = LocalWheelCenter(wd.collider).Z < vehicleFrame.middlePoint ? 0f : 1f;
            if (w.handbrake) hasHandbrakeWheel = true;
        }

        for (int i = 0; i < wheelData.Length; i++)
        {
            var c = wheelData[i].collider;
            c.MotorTorque = 0.00001f;
            // The controller applies its own tyre forces, so the collider's friction would act on
            // top of them.
            c.UseBuiltInFriction = false;
            AdjustColliderSpring(c);
            c.ConfigureVehicleSubsteps(1000f, 1, 1);
        }
        setUp = true;
    }

    /// <summary>When the controller stops (pause freeze, failed set-up, destroy).</summary>
    protected override void OnDisable()
    {
        // Keeps the static reference from pointing at a controller that no longer runs.
        if (current == this) current = null;
    }

    /// <summary>
    /// Goes through world space, so a collider may sit at any depth below the car.
    /// </summary>
    Vector3 LocalWheelCenter(WheelCollider c) =>
        cachedTransform.InverseTransformPoint(c.Transform.TransformPoint(c.Center));

    /// <summary>
    /// Finds the mean Z of the wheels first, then averages those at or ahead of it as the front
    /// axle and the rest as the rear. Wheels at Z 1.4, 1.4, -1.2 and -1.2 give a middle of 0.1, a
    /// front of 1.4 and a rear of -1.2.
    /// </summary>
    void ComputeVehicleFrame()
    {
        int n = wheels.Length;
        float sumZ = 0f, sumY = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = LocalWheelCenter(wheels[i].wheelCollider!);
            sumZ += p.Z;
            sumY += p.Y;
        }
        float middle = sumZ / n;
        float frontZ = 0f, frontX = 0f, rearZ = 0f, rearX = 0f;
        int front = 0, rear = 0;
        for (int i = 0; i < n; i++)
        {
            var p = LocalWheelCenter(wheels[i].wheelCollider!);
            if (p.Z >= middle) { frontZ += p.Z; frontX += MathF.Abs(p.X); front++; }
            else { rearZ += p.Z; rearX += MathF.Abs(p.X); rear++; }
        }
        vehicleFrame.middlePoint = middle;
        vehicleFrame.baseHeight = sumY / n;
        vehicleFrame.frontPosition = frontZ / front;
        vehicleFrame.frontWidth = frontX / front;
        // If all wheels share one Z they all count as front; the rear then copies the front
        // instead of dividing by zero.
        vehicleFrame.rearPosition = rear > 0 ? rearZ / rear : vehicleFrame.frontPosition;
        vehicleFrame.rearWidth = rear > 0 ? rearX / rear : vehicleFrame.frontWidth;
    }

    void ConfigureCenterOfMass()
    {
        Vector3 com;
        if (centerOfMassMode == CenterOfMassMode.Parametric)
        {
            // A position of 0.6 between a rear axle at -1.2 and a front axle at 1.4 puts the
            // centre at 0.36.
            float t = Maths.Clamp01(Maths.Finite(centerOfMassPosition, 0.5f));
            com = new Vector3(0f, vehicleFrame.baseHeight + Maths.Finite(centerOfMassHeightOffset, 0f),
                vehicleFrame.rearPosition + (vehicleFrame.frontPosition - vehicleFrame.rearPosition) * t);
        }
        else
        {
            if (centerOfMassTransform is null || !centerOfMassTransform.SceneObject.IsAlive()) return;
            com = cachedTransform.InverseTransformPoint(centerOfMassTransform.Position);
        }
        if (!float.IsFinite(com.X) || !float.IsFinite(com.Y) || !float.IsFinite(com.Z)) return;
        // This runs in every step, so the body is written only when the centre has moved by at
        // least 0.00001.
        if ((cachedRigidbody.CenterOfMass - com).LengthSquared() >= 1e-10f) cachedRigidbody.CenterOfMass = com;
    }

    /// <summary>
    /// Height of the centre of mass above the ground with the spring at its target. A centre 0.1
    /// above the wheel centre, radius 0.3, travel 0.2 and target 0.5 give 0.1 + 0.3 + 0.1 = 0.5.
    /// </summary>
    float ComputeForceDistance(WheelData wd)
    {
        var c = wd.collider;
        float comY = cachedRigidbody.CenterOfMass.Y;
        return comY - LocalWheelCenter(c).Y + c.Radius + c.SuspensionDistance * (1f - c.SuspensionSpring.TargetPosition);
    }

    // The spring must at least carry the wheel's load over the travel, and rests where that load puts it.
    static void AdjustColliderSpring(WheelCollider c)
    {
        if (!c.Enabled) return;
        float load = c.SprungMass * -Physics.Gravity.Y;
        var s = c.SuspensionSpring;
        float distance = c.SuspensionDistance;
        if (distance > 0f && float.IsFinite(load))
        {
            // For a load of 2943 over a travel of 0.2 the spring must be at least 14715. With a
            // spring of 35000 the target becomes 2943 / 35000 / 0.2, about 0.42 of the travel.
            float spring = MathF.Max(s.Spring, load / distance);
            float target = spring > 0f ? Maths.Clamp01(load / spring / distance) : 0f;
            c.SuspensionSpring = new SuspensionSpring(spring, s.Damper, target);
        }
        else
        {
            // Without travel or a usable load there is nothing to divide by, so only a negative or
            // broken spring value is corrected.
            c.SuspensionSpring = new SuspensionSpring(MathF.Max(0f, Maths.Finite(s.Spring, 0f)), s.Damper, 0f);
        }
    }

    /// <summary>Every physics step, before the world steps: suspension, tyres, drive, brakes and aerodynamics.</summary>
    protected override void FixedUpdate()
    {
        if (!setUp) return;
        if (isPaused)
        {
            // While paused, one requested step may pass; clearing the flag here also lets Update
            // do its half.
            if (!singleStepFixed) return;
            singleStepFixed = false;
        }
        float dt = Time.DeltaTime;
        if (timeDelayCollision > 0f) timeDelayCollision -= dt;
        if (!disallowRuntimeChanges) ConfigureCenterOfMass();

        // Broken values become 0 before they can reach the body's forces. Steering is not clamped
        // here because ComputeSteerAngle limits the final angle.
        throttleInput = Maths.Clamp(Maths.Finite(throttleInput, 0f), -1f, 1f);
        brakeInput = Maths.Clamp01(Maths.Finite(brakeInput, 0f));
        handbrakeInput = Maths.Clamp01(Maths.Finite(handbrakeInput, 0f));
        steerInput = Maths.Finite(steerInput, 0f);

        // Uses the votes of the previous step, so it must run before the speed is measured and
        // before the wheels vote again.
        UpdateReferenceBody();

        var body = cachedRigidbody;
        var velocity = body.Velocity;
        if (referenceBody is not null) velocity -= referenceBody.Velocity;
        var forward = cachedTransform.Forward;
        speed = Vector3.Dot(velocity, forward);
        speedAngle = VectorUtil.Angle(velocity, forward);
        // The angle itself has no sign; motion towards the car's left makes it negative.
        if (Vector3.Dot(velocity, cachedTransform.Right) < 0f) speedAngle = -speedAngle;

        int wheelCount = wheelData.Length;
        // An even share of the car's weight, so a downforce ratio of 1 means normal load: mass
        // 1200 under gravity 9.81 on four wheels gives 2943.
        float downforceBase = computeExtendedTireData ? body.Mass * Physics.Gravity.Length() / wheelCount : 1f;
        int grounded = 0;
        // Steering and visuals join the physics step only when no depth ray is needed; Update
        // skips them under the same condition.
        bool fast = wheelUpdateRate == UpdateRate.OnFixedUpdate && wheelPositionMode == PositionMode.Fast;
        if (fast) ComputeSteerAngle();
        for (int i = 0; i < wheelCount; i++)
        {
            var wd = wheelData[i];
            if (fast) UpdateSteering(wd);
            else if (!disallowRuntimeChanges) AdjustColliderSpring(wd.collider);
            // Each call needs the results of the one before: the contact, then its velocity, then
            // the ground's grip, then the forces, and the rest check last.
            UpdateSuspension(wd, dt);
            UpdateLocalFrame(wd);
            UpdateGroundMaterial(wd);
            ComputeTireForces(wd, dt);
            ApplyTireForces(wd);
            UpdateWheelSleep(wd);
            if (fast) UpdateTransform(wd, dt);
            if (wd.grounded) grounded++;
            if (computeExtendedTireData) ComputeExtendedTireData(wd, downforceBase);
        }
        groundedWheelCount = grounded;

        ApplyAerodynamics(grounded > 0);
        if (processContacts) HandleImpacts();
    }

    /// <summary>
    /// Takes over a new body when more than half the wheels stand on it, three of four for example.
    /// With fewer, the old one stays as long as any wheel still touched it.
    /// </summary>
    void UpdateReferenceBody()
    {
        if (referenceBodyCandidate is not null && referenceBodyCandidateCount > wheelData.Length / 2)
            referenceBody = referenceBodyCandidate;
        else if (referenceBodyCount == 0)
            referenceBody = null;   // nothing stands on it any more: stop measuring against it
        if (referenceBody is not null && !referenceBody.IsAlive()) referenceBody = null;
        referenceBodyCandidate = null;
        referenceBodyCandidateCount = 0;
        referenceBodyCount = 0;
    }

    static void ComputeExtendedTireData(WheelData wd, float downforceBase)
    {
        float lv = wd.localVelocity.Length();
        if (lv > 0.01f)
        {
            // Weights sideways slip by the sideways share of the motion. A velocity of (3, 4) has
            // length 5, so a sideways slip of 3 counts as 1.8. Near standstill the plain slip
            // length is used to avoid dividing by almost zero.
            float x = wd.localVelocity.X * wd.tireSlip.X / lv;
            wd.combinedTireSlip = MathF.Sqrt(wd.tireSlip.Y * wd.tireSlip.Y + x * x);
        }
        else wd.combinedTireSlip = wd.tireSlip.Length();
        wd.downforceRatio = downforceBase > 0f ? wd.hit.Force / downforceBase : 0f;
    }

    void ApplyAerodynamics(bool anyGrounded)
    {
        var body = cachedRigidbody;
        var v = body.Velocity;
        float len = v.Length();
        // Written as a negated test so that NaN also returns; a standing car has no direction to
        // push against.
        if (!(len >= 0.00001f) || !float.IsFinite(len)) return;
        var d = v / len;
        float t = Maths.Clamp01(Maths.Finite(aeroBalance, 0.5f));
        // A point at the height of the centre of mass, on the rear axle for balance 0 and on the
        // front axle for 1.
        var point = cachedTransform.TransformPoint(new Vector3(0f, body.CenterOfMass.Y,
            vehicleFrame.rearPosition + t * (vehicleFrame.frontPosition - vehicleFrame.rearPosition)));
        float v2 = len * len;
        if (aeroDrag != 0f) body.AddForceAtPosition(-aeroDrag * v2 * d, point);
        // Grows with the square of the speed and with how directly the car moves forwards: a
        // factor of 1 at speed 20 gives 400 straight ahead and 0 when sliding fully sideways.
        if (anyGrounded && aeroDownforce != 0f)
            body.AddForceAtPosition(-cachedTransform.Up * (aeroDownforce * v2 * Vector3.Dot(d, cachedTransform.Forward)), point);
    }

    /// <summary>Every frame: steering and the visual wheels (unless they follow the physics step).</summary>
    protected override void Update()
    {
        if (!setUp) return;
        if (isPaused)
        {
            // The frame half of a single step waits until its physics half has run, so the visuals
            // show the new state.
            if (!singleStepFrame || singleStepFixed) return;
            singleStepFrame = false;
        }
        switch (wheelUpdateRate)
        {
            // Only the visual wheels are left alone here; the physics still needs fresh steering
            // angles.
            case UpdateRate.Disabled:
                ComputeSteerAngle();
                for (int i = 0; i < wheelData.Length; i++) UpdateSteering(wheelData[i]);
                break;
            case UpdateRate.OnFixedUpdate when wheelPositionMode == PositionMode.Fast:
                break;
            default:
                ComputeSteerAngle();
                // A single step while paused turns the wheels by exactly one physics step, however
                // long the frame took.
                float time = isPaused ? Time.FixedDeltaTime : Time.DeltaTime;
                for (int i = 0; i < wheelData.Length; i++)
                {
                    UpdateSteering(wheelData[i]);
                    UpdateTransform(wheelData[i], time);
                }
                break;
        }
        if (processContacts) UpdateDragState(Vector3.Zero, Vector3.Zero, 0, Time.DeltaTime);
    }

    /// <summary>The steering angle for the current input, limited and assisted by the speed and the drift.</summary>
    void ComputeSteerAngle()
    {
        float a = maxSteerAngle * steerInput;
        // Fades the help in with forward speed: 0 up to 0.1, 0.5 at 1.55 and 1 from 3. In reverse
        // it stays 0.
        float f = Maths.Clamp01((speed - 0.1f) / 2.9f);
        if (steeringLimit)
        {
            // The limit narrows with speed: at 20 with a ratio of 0.5 it is the arctangent of 0.3,
            // about 16.7 degrees. Near standstill the division gives infinity and so 90 degrees,
            // which the next line cuts to maxSteerAngle.
            float limit = MathF.Atan(MathF.Max(0f, 3f / (f * speed * steeringLimitRatio))) * Maths.Rad2Deg;
            // Never tighter than the drift angle, so the driver can still steer fully into a
            // slide.
            limit = MathF.Min(MathF.Max(limit, MathF.Abs(speedAngle)), maxSteerAngle);
            a = Maths.Clamp(a, -limit, limit);
        }
        // Turns the wheels towards the direction of travel. A drift of 10 degrees at ratio 0.5
        // adds 5; up to 2 degrees nothing is added, and the effect grows to full at 3.
        if (steeringAssist) a += f * speedAngle * steeringAssistRatio * Maths.Clamp01(MathF.Abs(speedAngle) - 2f);
        steerAngle = Maths.Clamp(Maths.Finite(a, 0f), -maxSteerAngle, maxSteerAngle);
    }

    /// <summary>After the physics step, when the car starts touching something.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        // Starts the 0.2 seconds in which UpdateWheelSleep does not let the wheels rest.
        if (collision.RelativeVelocity.Length() > 4f) lastStrongImpactTime = Time.Now;
        if (processContacts) ProcessContacts(collision, true);
        // Damage is handled before the event, so its listeners already find the car with this
        // collision applied.
        if (vehicleDamage.IsAlive()) vehicleDamage!.Collision(collision);
        colissionEvent?.Invoke();
    }

    /// <summary>After each physics step while the contact lasts.</summary>
    protected override void OnCollisionStay(Collision collision)
    {
        // False marks a lasting contact, as opposed to the first touch reported by
        // OnCollisionEnter.
        if (processContacts) ProcessContacts(collision, false);
    }
}
