using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Tweening;

namespace Overtake.Game;

/// <summary>
/// The nitro effect on the live race camera (stronger, faster noise and a wider view) and the short
/// pull-in of the default camera's follow offset after a collision.
/// </summary>
public sealed class CameraBlur : Behaviour
{
    /// <summary>Tween id of the delayed release after the effect ends.</summary>
    public const string TweenId = "CameraBlur";

    public float motionBlurAmount = 0.8f;
    public float motionBlurFrequencyGain = 0.8f;
    public float targetFOV = 70f;
    public float originFOV = 60f;
    public VirtualCamera? defaultCamera;
    public VirtualCamera? virtualCamera;
    public PerlinNoise? noise;
    public NoiseGains originalNoise = new();
    public Transposer? transposer;
    public bool isUse;
    public bool isStart;
    public Vector3 originTransposer;
    public float temp = 60f;
    public float timeDelayCollision;
    public float tempZ;
    public float tempLerp;
    public float zDecrease = 3f;
    public float zLerpSpeed = 6f;
    public float decreaseTime = 1f;

    readonly Action releaseCamera;

    public CameraBlur() => releaseCamera = () => virtualCamera = null;

    /// <summary>The gains a noise stage had before the effect.</summary>
    public sealed class NoiseGains
    {
        public float amplitudeGain = 1f;
        public float frequencyGain = 1f;
    }

    /// <summary>Readies the effect for a race: nothing under it, the follow offset to return to taken.</summary>
    public void StartGame()
    {
        isUse = false;
        originalNoise = new NoiseGains();
        virtualCamera = null;
        noise = null;
        transposer = defaultCamera?.Transposer;
        originTransposer = transposer?.FollowOffset ?? Vector3.Zero;
        isStart = true;
    }

    /// <summary>Turns the effect on for <paramref name="cam"/> (the live camera).</summary>
    public void StartNitroEffect(VirtualCamera? cam)
    {
        if (isUse) return;
        isUse = true;
        if (cam is null) return;
        Tweens.Kill(TweenId);
        virtualCamera = cam;
        noise = cam.Noise;
        if (noise is null) return;
        originalNoise.amplitudeGain = noise.AmplitudeGain;
        originalNoise.frequencyGain = noise.FrequencyGain;
        noise.AmplitudeGain = motionBlurAmount;
        noise.FrequencyGain = motionBlurFrequencyGain;
    }

    /// <summary>Turns the effect off; the view narrows back during the next second, then the camera is let go.</summary>
    public void StopNitroEffect()
    {
        if (!isUse) return;
        isUse = false;
        if (noise is not null)
        {
            noise.AmplitudeGain = originalNoise.amplitudeGain;
            noise.FrequencyGain = originalNoise.frequencyGain;
        }
        Tweens.Kill(TweenId);
        Tweens.Delay(1f, releaseCamera).WithId(TweenId);
        noise = null;
    }

    /// <summary>A hit: the default camera pulls in for <see cref="decreaseTime"/> seconds.</summary>
    public void OnCollisionEvent() => timeDelayCollision = decreaseTime;

    /// <summary>Every physics step once started: the view widens or narrows, and the follow offset eases in or back.</summary>
    protected override void FixedUpdate()
    {
        if (!isStart) return;
        float dt = Time.DeltaTime;
        if (virtualCamera.IsAlive())
        {
            temp = isUse ? targetFOV : originFOV;
            var cam = virtualCamera!;
            cam.FieldOfView += (temp - cam.FieldOfView) * Maths.Clamp(dt * 6f, 0f, 1f);
        }
        tempLerp = zLerpSpeed;
        float depth = 0f;
        if (timeDelayCollision > 0f)
        {
            timeDelayCollision -= dt;
            depth = zDecrease;
            tempLerp = 2f * zLerpSpeed;
        }
        if (transposer is null) return;
        float k = Maths.Clamp(dt * tempLerp, 0f, 1f);
        var offset = transposer.FollowOffset;
        tempZ = Maths.Lerp(offset.Z, originTransposer.Z - depth, k);
        var toward = Vector3.Lerp(offset, originTransposer, k);
        transposer.FollowOffset = new Vector3(toward.X, toward.Y, tempZ);
    }

    /// <summary>When destroyed with the race scene: no delayed release left behind.</summary>
    protected override void OnDestroy() => Tweens.Kill(TweenId);
}
