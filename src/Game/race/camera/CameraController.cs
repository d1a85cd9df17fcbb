using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Tweening;

namespace Overtake.Game;

/// <summary>
/// The race camera rig's driver: starts the rig on the player's car, switches its animator between the
/// Default, OutSide, Dead and DestroyBot views, runs the dead camera's dolly move and the bot-destroy
/// slow motion, and keeps the nitro effect on whichever virtual camera is live.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>The race's physics step, restored after every slow motion.</summary>
    public const float RaceFixedStep = 0.02f;

    public CameraBlur? camBlurEffect;
    public StateDrivenCamera? cameraBrain;
    public VirtualCamera? outSideCam;
    public DollyPath? deadTrack;
    public SceneObject? introCam;
    public Transform? deadPointLookAt;
    public ParticleSystem? speedParticle;
    public SceneObject? fakeBotAnim;
    public CameraShakeControll? cameraShake;

    public TrackedDolly? trackedDolly;
    public VehiclePropManager? player;
    public VehicleVisualStats? playerVisual;
    public Animator? animator;
    public CameraState _currentState = CameraState.Default;
    public bool isUseNitroEffect;
    public VirtualCamera? currentCam;
    public float _fixedTimeCale = RaceFixedStep;
    public bool useCurve = true;
    public float softZoneWidth = 0.1f;

    /// <summary>The slow motion runs (time scale and physics step are changed).</summary>
    public bool InSlowMotion { get; private set; }

    static readonly string[] StateNames = { "Default", "OutSide", "Dead", "DestroyBot" };
    static readonly Quaternion SpeedLineTurn = QuaternionUtil.Euler(10f, 180f, 0f);

    Tween? dollyTween;
    Action? destroyCompletion;
    readonly Action<float> setDollyPosition;
    readonly Action onDeadEnd;

    // The live virtual camera is read again a moment after each change of view (when the blend has picked it),
    // and the slow motion eases time back up over a few physics steps. Both run on this rig's own clocks:
    // a view changes at every boost and crash, and a sequence or tween would be built each time.
    const float RefreshDelay = 0.2f, SlowFrom = 0.02f, SlowTo = 0.1f, SlowTime = 0.1f;
    float refreshAt = -1f;
    float slowAge;

    public CameraController()
    {
        setDollyPosition = v => { if (trackedDolly is not null) trackedDolly.PathPosition = v; };
        onDeadEnd = () => { dollyTween = null; SetCameraState(_currentState, false); };
    }

    /// <summary>When created: takes the intro camera's dolly, at its start.</summary>
    protected override void Awake()
    {
        if (introCam?.GetComponent<VirtualCamera>()?.TrackedDolly is { } dolly)
        {
            trackedDolly = dolly;
            dolly.PathPosition = 0f;
        }
        cameraBrain ??= GetComponent<StateDrivenCamera>();
        animator ??= GetComponent<Animator>();
    }

    /// <summary>Starts the rig for the player's car at the next physics step.</summary>
    public IEnumerator StartGame(VehiclePropManager? car)
    {
        yield return Wait.FixedStep;
        animator = GetComponent<Animator>() ?? animator;
        isUseNitroEffect = false;
        camBlurEffect?.StartGame();
        cameraBrain ??= GetComponent<StateDrivenCamera>();
        player = car;
        playerVisual = car?.vehicleVisualStats;
        if (outSideCam is not null && car is not null)
        {
            var point = playerVisual?.outSideLookAtPoint ?? car.Transform;
            outSideCam.Follow = point;
            outSideCam.LookAt = point;
        }
        SetCameraState(CameraState.Default, true);
        currentCam = cameraBrain?.LiveChild;
        if (cameraBrain is not null && car is not null)
        {
            cameraBrain.Follow = car.Transform;
            cameraBrain.LookAt = car.Transform;
            if (outSideCam is not null && playerVisual?.outSideLookAtPoint is { } p)
            {
                outSideCam.Follow = p;
                outSideCam.LookAt = p;
            }
        }
        if (car is not null) currentCam?.ForceCameraPosition(car.Transform.Position, Quaternion.Identity);
        _fixedTimeCale = RaceFixedStep;
        if (fakeBotAnim is not null && car is not null) fakeBotAnim.Transform.SetParent(car.Transform, true);
    }

    /// <summary>Each frame after the updates: the speed lines stream while the nitro effect shows.</summary>
    protected override void LateUpdate()
    {
        if (refreshAt >= 0f && Time.Now >= refreshAt - 1e-6f)
        {
            refreshAt = -1f;
            RefreshLiveCamera();
        }
        if (speedParticle is null) return;
        speedParticle.RateOverTime = isUseNitroEffect && _currentState == CameraState.Default ? SpeedLineRate : 0f;
    }

    /// <summary>Speed lines per second during a boost.</summary>
    public const float SpeedLineRate = 140f;

    /// <summary>Follows and looks at <paramref name="target"/> (the falling body of an SS car).</summary>
    public void SetNewTarget(Transform? target)
    {
        if (target is null || cameraBrain is null) return;
        cameraBrain.Follow = target;
        cameraBrain.LookAt = target;
    }

    /// <summary>Back on the car, with the race's composer zones.</summary>
    public void ResetCameProp()
    {
        if (cameraBrain is null) return;
        if (player.IsAlive())
        {
            cameraBrain.Follow = player!.Transform;
            cameraBrain.LookAt = player.Transform;
            if (outSideCam is not null && playerVisual?.outSideLookAtPoint is { } p)
            {
                outSideCam.Follow = p;
                outSideCam.LookAt = p;
            }
        }
        if (cameraBrain.LiveChild?.Composer is { } composer)
        {
            float w = useCurve ? softZoneWidth : 4f * softZoneWidth;
            composer.SoftZoneWidth = w;
            composer.DeadZoneWidth = w;
        }
    }

    /// <summary>Plays <paramref name="state"/>; with <paramref name="saveState"/> it becomes the view to return to.</summary>
    public void SetCameraState(CameraState state, bool saveState)
    {
        if (animator is null) return;
        if (saveState) _currentState = state;
        int i = (int)state;
        if (i >= 0 && i < StateNames.Length)
        {
            animator.Play(StateNames[i]);
            if (speedParticle is not null) speedParticle.Transform.LocalRotation = SpeedLineTurn;
        }
        refreshAt = Time.Now + RefreshDelay;
    }

    void RefreshLiveCamera()
    {
        currentCam = cameraBrain?.LiveChild;
        if (isUseNitroEffect && camBlurEffect is not null && currentCam is not null)
        {
            camBlurEffect.StopNitroEffect();
            if (_currentState == CameraState.Default) camBlurEffect.StartNitroEffect(currentCam);
        }
    }

    /// <summary>Toggles between the Default and OutSide views.</summary>
    public void CameraSwitcher() => SetCameraState((CameraState)(((int)_currentState + 1) % 2), true);

    /// <summary>After a revive: the saved view again.</summary>
    public void OnRive() => SetCameraState(_currentState, false);

    public void StartNitroEffect()
    {
        if (camBlurEffect is null || cameraBrain is null || _currentState != CameraState.Default) return;
        camBlurEffect.StartNitroEffect(currentCam);
    }

    public void StopNitroEffect() => camBlurEffect?.StopNitroEffect();

    /// <summary>The crash: the dolly camera runs along the dead track round the wreck for 2 s, then the race view returns.</summary>
    public void OnDead()
    {
        if (player?.vehicleStandardInput is { } input)
        {
            if (deadTrack is not null)
            {
                deadTrack.Transform.Position = input.GetDeadPos();
                deadTrack.Transform.Rotation = input.GetDeadRot();
            }
            if (deadPointLookAt is not null) deadPointLookAt.Position = input.GetDeadLookAt();
        }
        SetCameraState(CameraState.Dead, false);
        if (cameraBrain?.CameraFor(StateNames[(int)CameraState.Dead]) is { } deadCam && deadPointLookAt is not null) deadCam.LookAt = deadPointLookAt;
        trackedDolly ??= cameraBrain?.CameraFor(StateNames[(int)CameraState.Dead])?.TrackedDolly;
        float length = trackedDolly?.Length ?? 0f;
        dollyTween?.Kill();
        if (trackedDolly is not null) trackedDolly.PathPosition = 0f;
        dollyTween = Tweens.Value(0f, length, 2f, setDollyPosition).WithEase(Ease.Linear).WithTarget(this).WhenCompleted(onDeadEnd);
    }

    /// <summary>A destroyed bot: the destroy view on it and a short slow motion; <paramref name="completion"/> runs when it ends.</summary>
    public void OnDestroyBot(Vector3 botPos, Action? completion)
    {
        if (fakeBotAnim is not null) fakeBotAnim.Transform.Position = botPos + Vector3.UnitY;
        SetCameraState(CameraState.DestroyBot, false);
        if (cameraBrain?.CameraFor(StateNames[(int)CameraState.DestroyBot]) is { } botCam && fakeBotAnim is not null) botCam.LookAt = fakeBotAnim.Transform;
        destroyCompletion = completion;
        InSlowMotion = true;
        slowAge = 0f;
    }

    /// <summary>Every physics step of a slow motion: time scale and step rise from a fiftieth to a tenth, then the race view returns.</summary>
    protected override void FixedUpdate()
    {
        if (!InSlowMotion) return;
        slowAge += Time.DeltaTime;
        float k = Maths.Clamp01(slowAge / SlowTime);
        SetDestroyAnim(SlowFrom + (SlowTo - SlowFrom) * k);
        if (k >= 1f) EndSlowMotion();
    }

    void EndSlowMotion()
    {
        var done = destroyCompletion;
        destroyCompletion = null;
        done?.Invoke();
        if (LevelController.Instance is { IsRace: true }) SetCameraState(_currentState, false);
        RestoreTime();
    }

    /// <summary>Time scale <paramref name="x"/> and the physics step with it.</summary>
    public void SetDestroyAnim(float x)
    {
        Time.TimeScale = x;
        Time.FixedDeltaTime = _fixedTimeCale * x;
    }

    /// <summary>A hit: the default camera pulls in.</summary>
    public void OnCollisionEvent()
    {
        if (camBlurEffect is not null) camBlurEffect.timeDelayCollision = camBlurEffect.decreaseTime;
    }

    public void ShakeCamera(Vector3 amount, float duration, int numberOfShake) => cameraShake?.ShakeCamera(amount, duration, numberOfShake);

    void RestoreTime()
    {
        InSlowMotion = false;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = _fixedTimeCale > 0f ? _fixedTimeCale : RaceFixedStep;
    }

    /// <summary>
    /// When disabled or destroyed (the race scene unloaded mid-sequence): a slow motion cut short still
    /// gives the game back normal time and the race's physics step.
    /// </summary>
    protected override void OnDisable()
    {
        if (!InSlowMotion) return;
        var done = destroyCompletion;
        destroyCompletion = null;
        done?.Invoke();
        RestoreTime();
    }

    protected override void OnDestroy()
    {
        OnDisable();
        dollyTween?.Kill();
        Tweens.KillTarget(this);
    }
}
