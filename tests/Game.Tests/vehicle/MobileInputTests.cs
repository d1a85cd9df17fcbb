/*
 * Tests how touch input becomes the throttle, brake, steer and boost values that the car reads.
 * The table drives the pure `Compute` function with literal numbers, while the step test runs a
 * real `InputManager` on a headless host and reads the static `MobileInput` after each frame. That
 * value is static, so it outlives the host, and the step test resets it at its end.
 */
using KRO;
using Overtake.Engine;

namespace Overtake.Game.Tests.Vehicle;

public class MobileInputTests
{
    /// <summary>
    /// The candidates for the throttle compete and are not added. In the third row the touch gives
    /// 0.3 and the automatic term 0.5 - 0.2 = 0.3, and the result is 0.3, not 0.6.
    /// </summary>
    [Theory]
    // accel, brake, steer, boost, auto, steerAccel, boostAccel → accel out
    [InlineData(0f, 0f, 0f, false, 1f, 0f, 0f, 1f)]       // automatic throttle without any touch
    [InlineData(0f, 1f, 0f, false, 1f, 0f, 0f, 0f)]       // full brake cancels the automatic term
    [InlineData(0.3f, 0.2f, 0f, false, 0.5f, 0f, 0f, 0.3f)]
    [InlineData(0f, 0f, -0.5f, false, 0f, 1f, 0f, 0.5f)]  // steering either way adds throttle
    [InlineData(0f, 0.25f, 1f, false, 0f, 1f, 0f, 0.75f)]
    [InlineData(0f, 0f, 0f, true, 0f, 0f, 0.8f, 0.8f)]    // boost throttle only while held
    [InlineData(0f, 0f, 0f, false, 0f, 0f, 0.8f, 0f)]
    [InlineData(0f, 1f, 1f, true, 1f, 1f, 1f, 0f)]        // brake lowers each automatic term by itself
    public void Automatic_throttle_table(float accel, float brake, float steer, bool boost, float auto, float steerAccel, float boostAccel, float expected)
    {
        var target = new MobileInputStruct { accelInput = accel, brakeInput = brake, steerInput = steer, boostButton = boost };
        var result = InputManager.Compute(target, auto, steerAccel, boostAccel);
        Assert.Equal(expected, result.accelInput, 4);
        Assert.Equal(brake, result.brakeInput);
        Assert.Equal(steer, result.steerInput);
        Assert.Equal(boost, result.boostButton);
    }

    sealed class ThrowingSource : IMobileInputSource
    {
        public void Merge(ref MobileInputStruct target) => throw new InvalidOperationException("broken feed");
    }

    [Fact]
    public void The_step_copies_targets_keeps_values_when_off_and_survives_a_fault()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.02f;
        var manager = new SceneObject("hud").AddComponent<InputManager>();
        manager.mobileAutoAccel = 1f;
        manager.SetSteerMobile(-0.5f);
        manager.SetBoostMobile(true);
        host.Step();
        Assert.Equal(1f, InputManager.MobileInput.accelInput);
        Assert.Equal(-0.5f, InputManager.MobileInput.steerInput);
        Assert.True(InputManager.MobileInput.boostButton);

        // While mobile input is off, the step leaves the static value alone, so the cleared cache
        // does not show yet and the steer stays at -0.5.
        manager.enableMobileInput = false;
        manager.ClearCached();
        host.Step();
        Assert.Equal(-0.5f, InputManager.MobileInput.steerInput);

        manager.enableMobileInput = true;
        // The cache is already empty, so a steer of -0.5 after this step shows that a throwing
        // source leaves the last good value in place instead of a half-built one.
        manager.extraSource = new ThrowingSource();
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Logged += OnLog;
        try { host.Step(); }
        finally { Log.Logged -= OnLog; }
        Assert.Contains(warnings, w => w.StartsWith("[InputManager]", StringComparison.Ordinal));
        Assert.Equal(-0.5f, InputManager.MobileInput.steerInput);

        // Without the faulty source the next step finally publishes the cleared cache, which
        // brings the steer to 0.
        manager.extraSource = null;
        host.Step();
        Assert.Equal(0f, InputManager.MobileInput.steerInput);
        InputManager.MobileInput = default;
    }
}
