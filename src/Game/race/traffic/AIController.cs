using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// A traffic bot: a bodiless trigger box that waits where it was placed until the player comes near,
/// then drives along the route in its lane (oncoming or with the player) at the traffic speed, holds
/// back when it closes in on the bot ahead, and, for the turning kind, changes lane once with a blinking
/// indicator. It gains a rigid body only when a car hits it.
/// </summary>
public sealed partial class AIController : Behaviour
{
    /// <summary>The bot's body renderer.</summary>
    public MeshRenderer? mesh;
    BotType _botType;
    bool _isActive;
    /// <summary>The bot may still be activated (cleared on activation).</summary>
    public bool canActive = true;
    public int laneIndex;
    /// <summary>The bot is oncoming: it drives towards lower route distances.</summary>
    public bool isReverse;
    /// <summary>A lane change is running.</summary>
    public bool isTurning;
    /// <summary>The bot is held after closing in on the bot ahead.</summary>
    public bool isDeceleration;
    public float speed = 10f;
    public SceneObject? fakeShadow, fakeShadowShort, fakeShadowLong, fakeLight, lightTurnLeft, lightTurnRight;
    /// <summary>Wheels turned while driving.</summary>
    public List<Transform> wheelTramsform = new();
    public BoxCollider? m_collider;
    /// <summary>The bot has been hit.</summary>
    public bool aiTrigger;
    public float botLengthDeadCheck = 5f;
    public AIManager? aiManager;
    /// <summary>The player's driving input (route distance, speed).</summary>
    public VehicleStandardInput? player;
    /// <summary>The bot's row along the road.</summary>
    public int botIndex;
    /// <summary>Distance ahead of the player at which a turning bot changes lane.</summary>
    public float turnTriggerDistance = 25f;
    public bool canTurn = true;
    /// <summary>Indicator blink half-period, seconds.</summary>
    public float turnLightLoopTime = 0.35f;
    /// <summary>The pending or running lane change.</summary>
    public LaneChange turnTween;
    public RoadSpawn? wayPointController;
    /// <summary>The bot's route distance (sort key of the lanes).</summary>
    public float distanceTravel;
    /// <summary>Lateral offset of the bot from the route.</summary>
    public float xPos;
    public float tempTime;
    public SceneObject? temLight;
    public bool turnLightIsOn;
    public bool endTurnAnim;
    /// <summary>The next bot ahead in the same lane and direction.</summary>
    public AIController? nextBot;
    public float speedtargetMul = 1f;
    public float fakeSpeedTimeCount;
    public float fakeSpeedTimeLoop = 5f;
    public int roadLayer = RoadLayers.RoadMask;
    public RaycastHit hit;
    public Vector3 pos;
    public RoutePoint currentRoutPoint;
    public Quaternion _targetRotation = Quaternion.Identity;
    /// <summary>The running lane change goes to the higher lane number.</summary>
    public bool isTurnLeft;
    /// <summary>The bot's physics body: switched on when the bot is hit, off while it drives or waits in the pool.</summary>
    public Rigidbody? gameObjectsRigidBody;

    /// <summary>Everything that draws the bot; hidden with <see cref="mesh"/> while the bot waits far ahead.</summary>
    public SceneObject? model;

    // Timers of the hold after closing in and of the hit that ends in retirement.
    float decelerationLeft;
    HitState hitState;
    float hitTimer;

    const float HoldSeconds = 2f;
    const float RetireAfterDestroy = 2f;
    const float BumpSettle = 0.5f;
    const float RetireAfterBump = 2f;
    const float RetireAfterRival = 2.5f;
    /// <summary>Rows up to this index stay visible while they wait.</summary>
    const int AlwaysVisibleRows = 10;
    /// <summary>Player speed above which a contact in the bot's front part destroys it.</summary>
    public const float RearHitSpeed = 25f;

    enum HitState { None, Destroyed, Bumped, BumpSettled, HitByRival }

    public BotType botType
    {
        get => _botType;
        set
        {
            _botType = value;
            if (value == BotType.Turn) PrepareIndicator();
        }
    }

    /// <summary>The bot drives. Far rows keep their renderer off while they wait, unless they were hit.</summary>
    public bool isActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            if (botIndex > AlwaysVisibleRows && !aiTrigger) ShowModel(value);
        }
    }

    /// <summary>Once, before the first step: the trigger box and the length that tells a front hit.</summary>
    protected override void Start()
    {
        m_collider ??= GetComponent<BoxCollider>();
        aiTrigger = false;
        if (m_collider is not null) botLengthDeadCheck = 0.4f * m_collider.Size.Z;
    }

    /// <summary>Prepares a placed or reused bot, inactive where it stands.</summary>
    public void StartGame(AIManager _aiManager, VehicleStandardInput? _player, RoadSpawn? _wayPointController, float _distanceTravel, float _xPos, bool _useCurve)
    {
        distanceTravel = _distanceTravel;
        xPos = _xPos;
        wayPointController = _wayPointController;
        nextBot = null;
        aiManager ??= _aiManager;
        player ??= _player;
        aiTrigger = false;
        isActive = false;
        // A reused bot may come back hidden from a far row; near rows are seen while they wait.
        ShowModel(botIndex <= AlwaysVisibleRows);
        canActive = true;
        isTurning = false;
        isDeceleration = false;
        decelerationLeft = 0f;
        hitState = HitState.None;
        RemoveBody();
        if (m_collider is not null) m_collider.IsTrigger = true;
        fakeLight?.SetActive(false);
        lightTurnLeft?.SetActive(false);
        lightTurnRight?.SetActive(false);
        fakeShadow?.SetActive(true);
        turnTween = default;
        canTurn = true;
        fakeSpeedTimeCount = 0f;
        speedtargetMul = 1f;
    }

    public void SetBotIndex(int _index) => botIndex = _index;

    public void SetSpeed(float _value) => speed = _value;

    public void SetNextBot(AIController? controller) => nextBot = controller;

    /// <summary>Shows the short shadow, or the long one of a low sun.</summary>
    public void UseFakeShadow(bool _isLong)
    {
        fakeShadowShort?.SetActive(!_isLong);
        fakeShadowLong?.SetActive(_isLong);
    }

    /// <summary>Switches the headlights.</summary>
    public void UseFakeLight(bool _isUse) => fakeLight?.SetActive(_isUse);

    /// <summary>Every physics step: hit timers, the activation test and, while driving, the bot's motion.</summary>
    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (hitState != HitState.None)
        {
            StepHit(dt);
            return;
        }
        if (aiManager is null || !aiManager.isRace) return;
        CheckActive();
        if (!_isActive) return;
        StepIndicator(dt);
        fakeSpeedTimeCount += dt;
        if (fakeSpeedTimeCount >= fakeSpeedTimeLoop)
        {
            fakeSpeedTimeCount = 0f;
            speedtargetMul = Rng.Range(7, 14) / 10f;
        }
        speed = aiManager.aiSpeedDynamic * speedtargetMul;
        CheckGap(dt);
        StepLaneChange(dt);
        if (!isDeceleration && !aiTrigger) Move(dt);
    }

    // Activation ahead of the player, retirement behind, and the turning bot's lane change.
    void CheckActive()
    {
        if (player is null || aiManager is null) return;
        float d = distanceTravel - player.realDistanceTravel;
        if (_isActive)
        {
            if (-d > 20f)
            {
                Retire();
                return;
            }
            if (_botType == BotType.Turn && canTurn && d < turnTriggerDistance)
            {
                canTurn = false;
                if (laneIndex == 0 || laneIndex == 2) TurnLeft();
                else TurnRight();
            }
            return;
        }
        if (!canActive) return;
        float trigger = isReverse ? aiManager.distaceTriggerReverse : aiManager.distanceTrigger;
        if (d >= trigger) return;
        isActive = true;
        canActive = false;
        if (_botType == BotType.Turn)
            turnTriggerDistance = isReverse ? aiManager.zBotSize * (aiManager.deltaActive + 6f) : aiManager.zBotSize * 6f;
    }

    // Holds the bot for a while when it has closed in on the bot ahead.
    void CheckGap(float dt)
    {
        if (isDeceleration)
        {
            decelerationLeft -= dt;
            if (decelerationLeft <= 0f) isDeceleration = false;
            return;
        }
        if (nextBot is null || aiManager is null) return;
        float gap = isReverse ? distanceTravel - nextBot.distanceTravel : nextBot.distanceTravel - distanceTravel;
        if (gap > aiManager.distanceToTurn) return;
        isDeceleration = true;
        decelerationLeft = HoldSeconds;
    }

    void Move(float dt)
    {
        float spin = speed * 100f * dt;
        for (int i = 0; i < wheelTramsform.Count; i++)
        {
            var w = wheelTramsform[i];
            w.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * Maths.Deg2Rad);
        }
        distanceTravel += isReverse ? -speed * dt : speed * dt;
        Place();
        if (!isTurning) Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, _targetRotation, 20f * dt));
    }

    // The route sample at the bot's distance, its lane offset, and the road surface under it.
    void Place()
    {
        if (wayPointController is null) return;
        currentRoutPoint = wayPointController.GetRoutePoint(distanceTravel);
        var rp = currentRoutPoint;
        var forward = isReverse ? -rp.Direction : rp.Direction;
        _targetRotation = QuaternionUtil.LookRotation(forward, rp.UpDir);
        pos = new Vector3(rp.Position.X + xPos, rp.Position.Y + 0.5f, rp.Position.Z);
        if (Physics.Raycast(pos + 10f * rp.UpDir, -rp.UpDir, out hit, 20f, roadLayer, TriggerQuery.Ignore)) pos = hit.Point;
        Transform.Position = pos;
    }

    void StepIndicator(float dt)
    {
        if (_botType != BotType.Turn || endTurnAnim || temLight is null) return;
        tempTime += dt;
        if (tempTime < turnLightLoopTime) return;
        tempTime = 0f;
        turnLightIsOn = !turnLightIsOn;
        temLight.SetActive(turnLightIsOn);
    }

    void PrepareIndicator()
    {
        tempTime = 0f;
        turnLightIsOn = false;
        endTurnAnim = false;
        temLight = laneIndex switch
        {
            0 => lightTurnLeft,
            1 => lightTurnRight,
            2 => isReverse ? lightTurnRight : lightTurnLeft,
            3 => isReverse ? lightTurnLeft : lightTurnRight,
            _ => lightTurnRight,
        };
        temLight?.SetActive(false);
    }

    void ShowModel(bool show)
    {
        if (mesh is not null) mesh.Enabled = show;
        model?.SetActive(show);
    }

    // Into the pool: inactive, unlinked, its lane change dropped and its object switched off.
    void Retire()
    {
        isActive = false;
        StopAllSequences();
        turnTween = default;
        isTurning = false;
        isDeceleration = false;
        nextBot = null;
        SceneObject.SetActive(false);
        aiManager?.RemoveMember(laneIndex, this);
    }

    void RemoveBody()
    {
        if (gameObjectsRigidBody.IsAlive()) gameObjectsRigidBody!.Enabled = false;
    }
}
