/*
 * Checks how frame time is turned into fixed steps and what the clock reports meanwhile. Each test
 * sets up the host's clock, steps whole frames and reads either a count of FixedUpdate calls or a
 * delta time captured inside one. Scaling, the cap on a frame's length and the fixed step size
 * together decide how many steps run.
 */
namespace Overtake.Engine.Tests.Core;

public class TimeTests
{
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Theory]
    // time scale, frames of 1/60 s, maximum frame time, expected fixed steps of 0.02 s
    [InlineData(0f, 60, 1f / 3f, 0)]
    [InlineData(0.5f, 60, 1f / 3f, 25)]
    [InlineData(1f, 60, 1f / 3f, 50)]
    [InlineData(2f, 60, 1f / 3f, 100)]
    public void Fixed_steps_follow_scaled_time(float scale, int frames, float maxFrame, int expected)
    {
        using var host = HeadlessHost.ForTests();
        host.Clock.TimeScale = scale;
        host.Clock.MaximumDeltaTime = maxFrame;
        var c = new SceneObject("c").AddComponent<StepCounter>();
        host.Step(frames);
        // At scale 0.5, 60 frames give 0.5 s of game time, and 0.5 / 0.02 = 25 steps. One fewer is
        // accepted because summed float frame times can fall just short of the last step.
        Assert.InRange(c.Steps, expected - 1, expected);
    }

    [Fact]
    public void A_long_frame_runs_no_more_steps_than_the_maximum_frame_time_allows()
    {
        using var host = HeadlessHost.ForTests();
        host.Clock.MaximumDeltaTime = 1f / 30f;
        var c = new SceneObject("c").AddComponent<StepCounter>();
        host.FrameTime = 1f; // a one-second hitch
        host.Step(1);
        // The hitch is cut to 1/30 s, which holds 1.67 steps of 0.02 s, where the full second
        // would have held 50.
        Assert.InRange(c.Steps, 1, 2);
        Assert.Equal(1f / 30f, host.Clock.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Clock_values_in_a_fixed_step_are_the_fixed_ones()
    {
        using var host = HeadlessHost.ForTests();
        float seen = -1f;
        var probe = new SceneObject("p").AddComponent<Probe>();
        probe.OnFixed = () => seen = Time.DeltaTime;
        host.Clock.FixedDeltaTime = 0.01f;
        // Two frames make 0.033 s, room for several steps of 0.01 s. Had none run, seen would keep
        // its -1 and the check would fail.
        host.Step(2);
        Assert.Equal(0.01f, seen, 6);
        Assert.Equal(1f / 60f, Time.DeltaTime, 5);
    }

    sealed class Probe : Behaviour
    {
        public Action? OnFixed;
        protected override void FixedUpdate() => OnFixed?.Invoke();
    }

    [Fact]
    public void Bad_clock_settings_fall_back_to_safe_values()
    {
        using var host = HeadlessHost.ForTests();
        host.Clock.TimeScale = float.NaN;
        Assert.Equal(0f, host.Clock.TimeScale);
        host.Clock.FixedDeltaTime = 0f;
        Assert.True(host.Clock.FixedDeltaTime > 0f);
        host.Clock.FixedDeltaTime = 0.02f;
        host.Clock.TimeScale = 1f;
        // Nothing is asserted afterwards: the clock must simply step without throwing once it has
        // been given bad values and then good ones.
        host.Step(3);
    }
}
