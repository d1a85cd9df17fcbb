using Overtake.Engine;

namespace KRO;

/// <summary>
/// The race HUD's on-screen driving input. The HUD's controls write <see cref="MobileInputTarget"/>;
/// every physics step it becomes the static <see cref="MobileInput"/>, with the automatic throttle
/// added, which the driving input, the nitro timing and the HUD read.
/// </summary>
public class InputManager : Behaviour
{
    public bool enableMobileInput = true;
    /// <summary>Throttle given without any touch.</summary>
    public float mobileAutoAccel;
    /// <summary>Throttle given per unit of steering.</summary>
    public float mobileSteerAccel;
    /// <summary>Throttle given while the boost button is held.</summary>
    public float mobileBoostAccel;

    public static MobileInputStruct MobileInput;
    public MobileInputStruct MobileInputTarget;

    /// <summary>Optional desktop feed (keys, mouse) merged into the targets each step before they are copied.</summary>
    public IMobileInputSource? extraSource;

    public void SetAccelMobile(float value) => MobileInputTarget.accelInput = value;

    public void SetBrakeMobile(float value) => MobileInputTarget.brakeInput = value;

    public void SetSteerMobile(float value) => MobileInputTarget.steerInput = value;

    public void SetBoostMobile(bool value) => MobileInputTarget.boostButton = value;

    /// <summary>Lets go of every on-screen control.</summary>
    public void ClearCached() => MobileInputTarget = default;

    /// <summary>Every physics step, before the cars read their input.</summary>
    protected override void FixedUpdate()
    {
        if (!enableMobileInput) return;
        try
        {
            var target = MobileInputTarget;
            extraSource?.Merge(ref target);
            MobileInput = Compute(target, mobileAutoAccel, mobileSteerAccel, mobileBoostAccel);
        }
        catch (Exception e)
        {
            Log.Warning($"[InputManager] Mobile input step failed: {e.Message}");
        }
    }

    /// <summary>The reading the driving input sees for one set of control targets.</summary>
    public static MobileInputStruct Compute(in MobileInputStruct target, float autoAccel, float steerAccel, float boostAccel)
    {
        var result = target;
        float brake = target.brakeInput;
        float accel = target.accelInput;
        accel = MathF.Max(accel, autoAccel - brake);
        accel = MathF.Max(accel, MathF.Abs(target.steerInput) * steerAccel - brake);
        accel = MathF.Max(accel, (target.boostButton ? boostAccel : 0f) - brake);
        result.accelInput = accel;
        return result;
    }
}
