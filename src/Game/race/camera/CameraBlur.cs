using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// The nitro effect on the live race camera (stronger, faster noise and a wider view) and the short
/// pull-in of the default camera's follow offset after a collision.
/// </summary>
public sealed class CameraBlur : Behaviour
{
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

    // Seconds left until the camera is let go after the effect ended (0: nothing pending). Timed here
    // rather than by a delay tween, which would be a new object at the end of every boost.
    float releaseIn;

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
        releaseIn = 0f;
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
        releaseIn = 0f;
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
        releaseIn = 1f;
        noise = null;
    }

    /// <summary>Every frame: lets go of the camera once the second after the effect has passed.</summary>
    protected override void Update()
    {
        if (releaseIn <= 0f) return;
        releaseIn -= Time.DeltaTime;
        if (releaseIn <= 0f)
        {
            releaseIn = 0f;
            virtualCamera = null;
        }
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
}
