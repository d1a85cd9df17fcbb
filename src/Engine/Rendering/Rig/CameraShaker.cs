using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Shakes its object (a camera) on top of wherever the rig put it this frame. Several shakes add up.
/// Runs after the camera brains; without a brain on the same object it takes back last frame's offset first.
/// </summary>
public sealed class CameraShaker : Behaviour, ISettled
{
    struct Running
    {
        public ShakeSettings Settings;
        public float Phase;
        public float Amplitude;
        public int Done;
        public Vector3 Signs;
        public Action? Completed;
    }

    readonly List<Running> shakes = new(4);
    Vector3 appliedPos;
    Quaternion appliedRot = Quaternion.Identity;
    RandomSource? random;

    public bool IsShaking => shakes.Count > 0;

    /// <summary>The camera-local offset applied this frame.</summary>
    public Vector3 CurrentOffset { get; private set; }

    /// <summary>The rotation applied this frame, Euler degrees.</summary>
    public Vector3 CurrentRotation { get; private set; }

    /// <summary>
    /// How far a UI element shaken along with the camera should move, in units of the shake (the shake's
    /// <see cref="ShakeSettings.UiShakeModifier"/> × its current offset).
    /// </summary>
    public Vector3 UiOffset { get; private set; }

    public void Shake(in ShakeSettings settings, Action? completed = null)
    {
        random ??= GameHost.Current?.Random ?? new RandomSource(7);
        if (settings.NumberOfShakes <= 0) { completed?.Invoke(); return; }
        shakes.Add(new Running { Settings = settings, Amplitude = 1f, Signs = RandomSigns(), Completed = completed });
    }

    public void StopAll()
    {
        shakes.Clear();
    }

    Vector3 RandomSigns() => new(random!.Value < 0.5f ? -1f : 1f, random.Value < 0.5f ? -1f : 1f, random.Value < 0.5f ? -1f : 1f);

    int ISettled.SettleOrder => 10;

    void ISettled.Settle() => Step(Time.UnscaledDeltaTime, Time.TimeScale);

    /// <summary>Advances every shake by <paramref name="realDt"/> (scaled per shake) and moves the object.</summary>
    public void Step(float realDt, float timeScale = 1f)
    {
        bool rigged = GetComponent<CameraBrain>() is { IsActiveAndEnabled: true };
        if (!rigged)
        {
            // Nothing else sets the pose each frame: take last frame's shake back out.
            Transform.LocalRotation = Transform.LocalRotation * Quaternion.Inverse(appliedRot);
            Transform.LocalPosition -= Vector3.Transform(appliedPos, Transform.LocalRotation);
        }
        Vector3 offset = Vector3.Zero, euler = Vector3.Zero, ui = Vector3.Zero;
        for (int i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            float dt = s.Settings.MultiplyByTimeScale ? realDt * timeScale : realDt;
            s.Phase += Math.Max(0f, s.Settings.Speed) * dt;
            while (s.Phase >= MathF.Tau && s.Done < s.Settings.NumberOfShakes)
            {
                s.Phase -= MathF.Tau;
                s.Done++;
                s.Amplitude *= Math.Clamp(s.Settings.Decay, 0f, 1f);
                s.Signs = RandomSigns();
            }
            if (s.Done >= s.Settings.NumberOfShakes || s.Amplitude < 1e-4f)
            {
                var done = s.Completed;
                shakes.RemoveAt(i);
                done?.Invoke();
                continue;
            }
            float k = MathF.Sin(s.Phase) * s.Amplitude;
            var o = s.Settings.ShakeAmount * s.Signs * (s.Settings.Distance * k);
            offset += o;
            euler += s.Settings.RotationAmount * s.Signs * k;
            ui += o * s.Settings.UiShakeModifier;
            shakes[i] = s;
        }
        CurrentOffset = offset;
        CurrentRotation = euler;
        UiOffset = ui;
        appliedRot = QuaternionUtil.Euler(euler);
        appliedPos = offset;
        Transform.LocalPosition += Vector3.Transform(offset, Transform.LocalRotation);
        Transform.LocalRotation = Transform.LocalRotation * appliedRot;
    }

    /// <summary>Each time it becomes enabled on an active object.</summary>
    protected override void OnEnable() => RenderSystem.Of(this)?.Add((ISettled)this);

    /// <summary>Each time it is disabled, deactivated or destroyed: the shakes end where they are.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove((ISettled)this);
}
