using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.Physics;
using KRO;

namespace Overtake.Game;

/// <summary>The nitro boost: a higher top speed while it runs, a forward push and a rising boost sound.</summary>
public class VehicleNitro : Behaviour
{
    public ConditionalSound? boostSnd;
    /// <summary>Top-speed factor while boosting; the race writes its own value per mode.</summary>
    public float nitroScaleSpeed = 1.2f;
    public float nitroForce = 100f;
    public VehicleController? vehicleController;
    public Rigidbody? body;
    public bool _boosting;
    /// <summary>The boost's sound and flames are wanted.</summary>
    public bool useEffect;

    /// <summary>Starting raises the top speed once, ending lowers it again; repeating either changes nothing.</summary>
    public bool boostSuccess
    {
        get => _boosting;
        set
        {
            if (value && !_boosting) StartBoost();
            else if (!value && _boosting) EndBoost();
            _boosting = value;
        }
    }

    /// <summary>Multiplies the top speed by the boost factor (unconditionally).</summary>
    public void StartBoost()
    {
        if (vehicleController is not null) vehicleController.maxSpeedForward *= nitroScaleSpeed;
    }

    /// <summary>Divides the top speed by the boost factor again (unconditionally).</summary>
    public void EndBoost()
    {
        if (vehicleController is not null && nitroScaleSpeed != 0f) vehicleController.maxSpeedForward /= nitroScaleSpeed;
    }

    /// <summary>When created: finds the car's controller and body and ties the sound to the boost.</summary>
    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        vehicleController = GetComponent<VehicleController>();
        if (boostSnd is not null) boostSnd.condition = SoundCondition;
    }

    bool SoundCondition() => _boosting && LevelController.Instance is { IsRace: true } && useEffect;

    /// <summary>Every frame: the boost sound, and the push while boosting.</summary>
    protected override void Update()
    {
        boostSnd?.Update(Time.DeltaTime);
        if (_boosting && body is not null && !body.IsKinematic)
            body.AddForce(Transform.Forward * (nitroForce * Time.FixedDeltaTime), ForceMode.Acceleration);
    }

    /// <summary>A looping sound that swells while its condition holds and fades when it does not.</summary>
    public class ConditionalSound
    {
        static readonly Func<bool> Never = () => false;

        public Func<bool> condition = Never;
        public AudioSource? snd;
        public float volume;
        public float maxVolume = 1f;
        public float volumePower = 2f;
        public float onRate = 1f;
        public float offRate = 1f;
        public float pitch = 1f;
        public float onPitch = 1f;
        public float offPitch = 1f;
        public float onPitchRate = 1f;
        public float offPitchRate = 1f;
        public bool pitchInverted;

        public ConditionalSound() { }

        public ConditionalSound(AudioSource? source) => snd = source;

        public ConditionalSound(AudioSource? source, float maxVolume) : this(source) => this.maxVolume = maxVolume;

        public ConditionalSound(AudioSource? source, float onRate, float offRate) : this(source)
        {
            this.onRate = onRate;
            this.offRate = offRate;
        }

        public ConditionalSound(AudioSource? source, float maxVolume, float onRate, float offRate) : this(source, onRate, offRate) =>
            this.maxVolume = maxVolume;

        public float systemSoundVolume => SoundManager.Volume;

        /// <summary>One frame of fading and pitching; starts or stops the source at the edges.</summary>
        public void Update(float frameTime)
        {
            pitchInverted = onPitch < offPitch;
            if (snd is null) return;
            bool on = condition();
            volume += on ? onRate * frameTime : -offRate * frameTime;
            volume = Maths.Clamp(volume, 0f, maxVolume);
            snd.Volume = MathF.Pow(volume, volumePower) * systemSoundVolume;
            if (!pitchInverted)
            {
                pitch += on ? onPitchRate * frameTime : -offPitchRate * frameTime;
                pitch = Maths.Clamp(pitch, offPitch, onPitch);
            }
            else
            {
                pitch += on ? -onPitchRate * frameTime : offPitchRate * frameTime;
                pitch = Maths.Clamp(pitch, onPitch, offPitch);
            }
            snd.Pitch = pitch;
            if (volume > 0f && !snd.IsPlaying) snd.Play();
            else if (volume <= 0f && snd.IsPlaying) snd.Stop();
        }
    }
}
