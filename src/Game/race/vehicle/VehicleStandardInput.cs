using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Tweening;
using Overtake.Game;

namespace KRO;

/// <summary>
/// The driving input of a race car: turns touches, tilt or keys into the controller's four inputs,
/// keeps the car on the road, tracks how far along the route it has come, and runs the start ramp,
/// the braking run after the finish, the stuck check, the tutorial's auto-pilot and the body lean.
/// </summary>
public partial class VehicleStandardInput : Behaviour
{
    public Transform? meshTranform;
    public VehicleController? target;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    public string throttleAxis = "Fire2";
    public string brakeAxis = "Fire3";
    public string handbrakeAxis = "Jump";
    public bool isEnd;
    public bool isStarting;
    public Rigidbody? m_Rigidbody;
    public float steerInput, brakeInput, handbrakeInput, throttleInput;
    public float maxAngleSteering = 45f;
    public float cosValue;
    public float autoThrottleTimeEndgameMax = 0.5f;
    public float autoThrottleTimeEndgameCount;
    public VehicleNitro? vehicleNitro;
    public float _airightDot;
    public float steerAmount = 2f;
    public Transform? targetBot;
    public bool isUseTutorial;
    public DataManager? dataManager;
    public LevelController? levelController;
    public RoadSpawn? roadSpawn;
    public float xSize = 1f;
    public bool fakeSteerZ;
    public WayPointController? wayPointController;
    public bool useCurve;
    public float timeIdleCount;
    public float timeIdleMax = 4f;
    public float flipCheck;
    public float turnCheck;
    /// <summary>Layers the respawn ray may land on.</summary>
    public int roadLayer = ~0;
    public float distanceTravel;
    public float dist, distance;
    public BasicWaypoint? targetPoint, savedPoint;
    public RoutePoint targetFocus, currentPos;
    public Vector3 targetDir = Vector3.UnitZ;
    public float saveDistance;
    public float realDistanceTravel;
    public float forwardInput;
    public float tempSteerInput, tempthrottleInput;
    public float rightDot;
    public float _tempSpeed;
    public bool canRoteZ = true;
    public float _eulerAnglesZ;
    public float leanValue = 60f, leanValueScale = 1f, leanSpeed = 4f;
    public readonly float timeStartLevel = 4f;
    public float timeCountStart;
    public bool isDead;
    public float maxSpeedBase = 30f;
    public float endSpeed;
    public VehicleStandardInput? player;

    const float FocusAhead = 18f;
    readonly RaycastHit[] respawnHits = new RaycastHit[8];

    /// <summary>The controller's signed forward speed.</summary>
    public float speed => target is not null ? target.speed : 0f;

    /// <summary>Each time it is enabled: finds the car's controller and body when they are not set.</summary>
    protected override void OnEnable()
    {
        target ??= GetComponent<VehicleController>();
        m_Rigidbody ??= GetComponent<Rigidbody>();
    }

    /// <summary>When disabled: the body lean's tweens stop with it.</summary>
    protected override void OnDisable()
    {
        if (meshTranform is not null) meshTranform.KillTweens();
    }

    /// <summary>Once, before the first step.</summary>
    protected override void Start()
    {
        cosValue = MathF.Abs(MathF.Cos((90f - maxAngleSteering) * Maths.Deg2Rad));
        isEnd = false;
        isStarting = false;
        isUseTutorial = false;
        autoThrottleTimeEndgameCount = 0f;
        vehicleNitro = GetComponent<VehicleNitro>();
    }

    /// <summary>Binds the car to the race: road, route, race controller and the player's input.</summary>
    public virtual void StartGame(DataManager? dataManager, float xSize, LevelController? levelController, RoadSpawn? roadSpawn, bool useFakeSteer, bool useCurve)
    {
        this.roadSpawn = roadSpawn;
        this.useCurve = useCurve;
        fakeSteerZ = useFakeSteer;
        this.xSize = xSize;
        this.dataManager = dataManager ?? DataManager.Instance;
        this.levelController = levelController;
        player = levelController?.player?.vehicleStandardInput;
        isDead = false;
        BeginRoute(FirstRouteSegment(roadSpawn));
    }

    /// <summary>Starts tracking <paramref name="route"/> from the last waypoint behind the car (before the first one ahead of it).</summary>
    public void BeginRoute(WayPointController? route)
    {
        wayPointController = route;
        saveDistance = 0f;
        savedPoint = targetPoint = null;
        if (useCurve && wayPointController is not null)
        {
            float z = Transform.Position.Z;
            var points = wayPointController.Waypoints;
            for (int i = 0; i < points.Count; i++)
            {
                var wp = points[i];
                if (wp is null) continue;
                if (wp.Transform.Position.Z > z) break;
                savedPoint = wp;
            }
            targetPoint = savedPoint?.nextPoint;
        }
        UpdateDistanceTravel();
    }

    static WayPointController? FirstRouteSegment(RoadSpawn? roadSpawn)
    {
        if (roadSpawn is null || roadSpawn.waypointList is not { Count: > 0 } list) return null;
        return list[0]?.waypoint;
    }

    /// <summary>The countdown has begun: the start ramp runs.</summary>
    public void GameStarting()
    {
        isStarting = true;
        if (m_Rigidbody is not null) m_Rigidbody.IsKinematic = false;
        timeCountStart = 0f;
    }

    /// <summary>The race is over for this car: a short burst of throttle, then a braking run to a stop.</summary>
    public void GameComplete()
    {
        isEnd = true;
        if (target is not null) target.Enabled = false;
        float v = m_Rigidbody?.Velocity.Length() ?? 0f;
        endSpeed = v * v / 100f;
    }

    /// <summary>The car has crashed.</summary>
    public virtual void OnDead() => isDead = true;

    /// <summary>The rival's pace: top speed = base × factor.</summary>
    public virtual void FakeSpeed(float scaleValue)
    {
        if (target is not null) target.maxSpeedForward = maxSpeedBase * scaleValue;
    }

    /// <summary>The tutorial's auto-pilot drives at <paramref name="target"/>, at once at 31 units per second.</summary>
    public void SetTarget(Transform target)
    {
        isUseTutorial = true;
        targetBot = target;
        if (m_Rigidbody is not null && !m_Rigidbody.IsKinematic)
            m_Rigidbody.Velocity = VectorUtil.SafeNormalize(m_Rigidbody.Velocity) * 31f;
    }

    public void OnFinishTutorial()
    {
        isUseTutorial = false;
        targetBot = null;
    }

    /// <summary>Every physics step, before the controller computes its forces.</summary>
    protected override void FixedUpdate()
    {
        if (target is null) return;
        float dt = Time.DeltaTime;
        if (isEnd)
        {
            handbrakeInput = 0f;
            steerInput = 0f;
            if (autoThrottleTimeEndgameCount < autoThrottleTimeEndgameMax)
            {
                throttleInput = 1f;
                brakeInput = 0f;
                autoThrottleTimeEndgameCount += dt;
            }
            else
            {
                throttleInput = 0f;
                brakeInput = 1f;
                if (m_Rigidbody is not null && !m_Rigidbody.IsKinematic)
                    m_Rigidbody.Velocity = VectorUtil.MoveTowards(m_Rigidbody.Velocity, Vector3.Zero, endSpeed * dt);
            }
            return;
        }
        if (isStarting)
        {
            if (timeCountStart < timeStartLevel)
            {
                brakeInput = handbrakeInput = steerInput = 0f;
                throttleInput = 0.2f + 0.25f * Maths.Clamp01((timeStartLevel - timeCountStart) / timeStartLevel);
                timeCountStart += dt;
                if (timeCountStart >= timeStartLevel) isStarting = false;
                target.steerInput = 0f;
                target.brakeInput = 0f;
                target.handbrakeInput = 0f;
                target.throttleInput = throttleInput;
            }
            else isStarting = false;
            UpdateDistanceTravel();
            return;
        }
        UpdateDistanceTravel();
        if (isUseTutorial) AutoPilot(dt);
        else FixedUpdateDefault();
    }

    /// <summary>Reads the player's controls and drives the car with them (the rival overrides this).</summary>
    public virtual void FixedUpdateDefault()
    {
        if (levelController is null || !levelController.IsRace) return;
        var mode = dataManager?._player?.driveDirect ?? DriveDirect.Right;
        float steer = Input.Axis(steerAxis);
        if (mode == DriveDirect.TiltSteering) steer += Input.Tilt.X;
        else steer += InputManager.MobileInput.steerInput * 2f;
        steerInput = Maths.Clamp(Maths.Finite(steer, 0f), -1f, 1f);
        handbrakeInput = Maths.Clamp01(Input.Axis(handbrakeAxis));

        float pedal = Input.Axis(throttleAndBrakeAxis);
        bool gasButton = dataManager?.useGasButton ?? true;
        forwardInput = gasButton ? Maths.Clamp01(pedal + InputManager.MobileInput.accelInput) : 1f;
        brakeInput = Maths.Clamp01(InputManager.MobileInput.brakeInput - pedal);
        throttleInput = brakeInput > 0f ? forwardInput : MathF.Max(forwardInput, 1f / 3f);

        tempSteerInput = mode == DriveDirect.TiltSteering && MathF.Abs(steerInput) <= 0.018f ? 0f : steerInput;
        tempthrottleInput = throttleInput;
        PlayerFixedUpdate(Time.DeltaTime);
        SetTargeInput(Time.DeltaTime);
    }

    /// <summary>Keeps the car on the road: turns it back beyond the steering limit and follows the road when the player does not steer.</summary>
    void PlayerFixedUpdate(float dt)
    {
        var t = Transform;
        flipCheck = Vector3.Dot(currentPos.UpDir, t.Right);
        turnCheck = VectorUtil.SignedAngle(targetDir, t.Forward, currentPos.UpDir);
        _tempSpeed = target!.speed;
        rightDot = Vector3.Dot(targetDir, t.Right);

        if (MathF.Abs(turnCheck) > maxAngleSteering)
        {
            PullTowardsRoad(dt);
            if (tempSteerInput != 0f && MathF.Sign(tempSteerInput) != MathF.Sign(rightDot)) tempSteerInput = 0f;
        }
        else if (tempSteerInput == 0f)
        {
            tempSteerInput = rightDot;
            PullTowardsRoad(dt);
            var up = currentPos.UpDir.LengthSquared() > 1e-10f ? currentPos.UpDir : Vector3.UnitY;
            t.Rotation = QuaternionUtil.AngleAxis(_tempSpeed * dt * rightDot, up) * t.Rotation;
        }

        if (brakeInput > 0f) tempthrottleInput = -1f;
        if (vehicleNitro is not null && vehicleNitro.boostSuccess) tempthrottleInput = 1f;
        tempSteerInput = Maths.Clamp(tempSteerInput, -1f, 1f);
    }

    void PullTowardsRoad(float dt)
    {
        var body = m_Rigidbody;
        if (body is null || body.IsKinematic) return;
        body.MoveRotation(body.Rotation * QuaternionUtil.AngleAxis(rightDot * _tempSpeed * 6f * dt, Vector3.UnitY));
        var v = body.Velocity;
        body.Velocity = v + (targetDir * _tempSpeed - v) * (6f * dt);
    }

    /// <summary>Hands this step's inputs to the controller and leans the body.</summary>
    void SetTargeInput(float dt)
    {
        var c = target!;
        c.brakeInput = brakeInput;
        c.handbrakeInput = handbrakeInput;
        c.steerInput = tempSteerInput;
        c.throttleInput = tempthrottleInput;
        if (!fakeSteerZ || meshTranform is null) return;
        float steering = tempSteerInput;
        if (canRoteZ)
        {
            if (_eulerAnglesZ != 0f && steering != 0f)
                leanValueScale = MathF.Sign(_eulerAnglesZ) == MathF.Sign(steering) ? 2f : 1f;
            if ((_eulerAnglesZ > -30f && steering > 0.1f) || (_eulerAnglesZ < 30f && steering < -0.1f))
                _eulerAnglesZ -= steering * leanValueScale * dt * leanValue;
            else
                _eulerAnglesZ += (0f - _eulerAnglesZ) * Maths.Clamp01(dt * 6f);
        }
        var lean = QuaternionUtil.AngleAxis(_eulerAnglesZ, Vector3.UnitZ);
        meshTranform.LocalRotation = QuaternionUtil.Lerp(meshTranform.LocalRotation, lean, dt * leanSpeed);
    }

    void AutoPilot(float dt)
    {
        if (targetBot is null || !targetBot.SceneObject.IsAlive() || target is null) return;
        var t = Transform;
        var direction = VectorUtil.SafeNormalize(targetBot.Position + currentPos.Direction * 2f - t.Position);
        _airightDot = Vector3.Dot(direction, t.Right);
        var body = m_Rigidbody;
        if (body is not null && !body.IsKinematic)
        {
            body.MoveRotation(body.Rotation * QuaternionUtil.AngleAxis(_airightDot * dt * 60f, Vector3.UnitY));
            var v = body.Velocity;
            body.Velocity = v + (direction * v.Length() - v) * Maths.Clamp01(dt * 6f);
        }
        t.Rotation = QuaternionUtil.AngleAxis(dt * _airightDot * 30f, Vector3.UnitY) * t.Rotation;
        target.throttleInput = 1f;
        target.steerInput = steerAmount * _airightDot;
    }

    /// <summary>Every frame: the stuck check.</summary>
    protected override void Update()
    {
        if (target is null || isEnd || isStarting) return;
        CheckStuck();
    }

    /// <summary>Puts a car back on the road when it has been slow, off the road, rolled or turned for too long.</summary>
    public virtual void CheckStuck()
    {
        // A frozen car, or one outside a running race, is left where it is.
        if (target is null || target.paused || levelController is null || !levelController.IsRace)
        {
            timeIdleCount = 0f;
            return;
        }
        bool stuck = (target.speed < 5f && forwardInput > 0f)
            || Vector3.Distance(Transform.Position, currentPos.Position) > 1.5f * currentPos.OvertakeZoneRight
            || MathF.Abs(flipCheck) > cosValue
            || MathF.Abs(turnCheck) > 60f;
        if (stuck) timeIdleCount += Time.FixedDeltaTime;
        else timeIdleCount = 0f;
        if (timeIdleCount > timeIdleMax)
        {
            timeIdleCount = 0f;
            OnRespawn();
        }
    }

    /// <summary>Puts the car back on the road at the last waypoint it passed; its speed is kept.</summary>
    public void OnRespawn()
    {
        if (savedPoint is null || !savedPoint.SceneObject.IsAlive()) return;
        var wp = savedPoint.Transform;
        var origin = wp.Position + wp.Up * 10f;
        int count = Physics.RaycastAll(origin, -Transform.Up, respawnHits, 20f, roadLayer, TriggerQuery.Ignore);
        var place = wp.Position;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var h = respawnHits[i];
            if (h.Collider is null || (m_Rigidbody is not null && h.Collider.AttachedRigidbody == m_Rigidbody)) continue;
            if (h.Distance < best) { best = h.Distance; place = h.Point; }
        }
        Transform.SetPositionAndRotation(place, wp.Rotation);
    }

    /// <summary>Where the crash camera stands.</summary>
    public Vector3 GetDeadPos() =>
        useCurve ? currentPos.Position + currentPos.UpDir * 1.5f : Transform.Position + Vector3.UnitY * 1.5f;

    /// <summary>Which way the crash camera faces (the identity when the road has no direction).</summary>
    public Quaternion GetDeadRot() =>
        useCurve ? QuaternionUtil.LookRotation(currentPos.Direction, currentPos.UpDir) : Quaternion.Identity;

    /// <summary>What the crash camera looks at: the road 50 units ahead of the car's race distance.</summary>
    public Vector3 GetDeadLookAt()
    {
        if (useCurve && roadSpawn is not null)
            return roadSpawn.GetRoutePoint(realDistanceTravel + 50f).Position + Vector3.UnitY * 1.5f;
        var t = Transform;
        return t.Position + t.Up * 1.5f + t.Forward * 50f;
    }
}
