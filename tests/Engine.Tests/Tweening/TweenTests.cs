/*
 * Drives tweens through a headless host whose frames last 0.1 s, so a test can count frames to
 * know the exact time on the timeline. Tweens are created through the static Tweens class or
 * extension methods, and move when host.Step runs frames; the tests then read the captured
 * variable, the callback log or the tween's own state. Covered are loops, delays, clocks, kills,
 * sequences, waiting from a step sequence and restarts. The last class checks a curve used as an
 * ease and a number written into a UI text.
 */
using System.Collections;
using System.Numerics;
using Overtake.Engine.Tweening;

namespace Overtake.Engine.Tests.Tweening;

public class TweenTests
{
    // 0.1 s frames keep the arithmetic readable.
    static HeadlessHost Host()
    {
        var h = HeadlessHost.ForTests();
        h.FrameTime = 0.1f;
        return h;
    }

    [Fact]
    public void Value_tween_reaches_its_end_and_runs_callbacks_in_order()
    {
        using var host = Host();
        float v = 0f;
        var log = new List<string>();
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).WithEase(Ease.Linear)
            .WhenStarted(() => log.Add("start")).WhenCompleted(() => log.Add("complete")).WhenKilled(() => log.Add("killed"));
        // Five frames are 0.5 s of a 1 s linear run from 0 to 10, hence 5. The next five land on
        // the end, where the value must be exact.
        host.Step(5);
        Assert.Equal(5f, v, 3);
        host.Step(5);
        Assert.Equal(10f, v);
        Assert.False(t.IsAlive);
        Assert.True(t.IsComplete);
        Assert.Equal(new[] { "start", "complete", "killed" }, log);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 3, 0.25f, 10f)]   // end of each run is the end value
    [InlineData(LoopMode.Yoyo, 2, 0.15f, 0f)]       // forth and back
    [InlineData(LoopMode.Yoyo, 3, 0.25f, 10f)]
    [InlineData(LoopMode.Incremental, 3, 0.25f, 30f)]
    public void Loops_end_where_their_mode_says(LoopMode mode, int loops, float _, float expected)
    {
        using var host = Host();
        float v = 0f;
        int steps = 0;
        Tweens.To(() => v, x => v = x, 10f, 0.5f).WithEase(Ease.Linear).WithLoops(loops, mode).WhenStepCompleted(() => steps++);
        // A run of 0.5 s takes five frames; the two spare frames absorb rounding and would also
        // expose a run too many.
        host.Step(loops * 5 + 2);
        Assert.Equal(expected, v, 3);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void Yoyo_runs_back_through_the_middle()
    {
        using var host = Host();
        float v = 0f;
        Tweens.To(() => v, x => v = x, 10f, 1f).WithEase(Ease.Linear).WithLoops(2, LoopMode.Yoyo);
        // At 1.5 s the second run is half done on its way from 10 back to 0.
        host.Step(15);
        Assert.Equal(5f, v, 3);
    }

    [Fact]
    public void Unscaled_delay_runs_at_time_scale_zero_and_scaled_waits()
    {
        using var host = Host();
        host.Clock.TimeScale = 0f;
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 0.2f).WithDelay(0.3f);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 0.2f).WithDelay(0.3f).Unscaled();
        bool called = false;
        Tweens.Delay(0.5f, () => called = true, unscaled: true);
        // Three frames use up just the 0.3 s delay, so the unscaled value has not moved yet. Three
        // more cover the 0.2 s run and take the delayed call past its 0.5 s.
        host.Step(3);
        Assert.Equal(0f, unscaled);
        host.Step(3);
        Assert.Equal(1f, unscaled);
        Assert.True(called);
        Assert.Equal(0f, scaled);
    }

    [Theory]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 2f, 0)]
    public void Kill_with_or_without_completing(bool complete, float expected, int completions)
    {
        using var host = Host();
        float v = 0f;
        int done = 0;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).WithEase(Ease.Linear).WhenCompleted(() => done++);
        host.Step(2);
        // The value is 2 after 0.2 s. Completing jumps it to 10 and reports completion once; a
        // plain kill leaves it at 2. The frames that follow show that nothing moves it afterwards.
        t.Kill(complete);
        host.Step(3);
        Assert.Equal(expected, v, 3);
        Assert.Equal(completions, done);
        Assert.False(t.IsAlive);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_takes_its_start_and_jumps_to_the_end()
    {
        using var host = Host();
        float v = 4f;
        var log = new List<string>();
        Tweens.To(() => v, x => v = x, 10f, 1f).WithDelay(5f).WithId("late").WhenStarted(() => log.Add("start")).WhenCompleted(() => log.Add("done"));
        host.Step();
        // Only one of the 5 s of delay has barely begun, yet completing still runs the start
        // callback before the completion one. The return value is the number of tweens found under
        // the id.
        Assert.Equal(1, Tweens.Complete("late"));
        Assert.Equal(10f, v);
        Assert.Equal(new[] { "start", "done" }, log);
    }

    [Fact]
    public void Kills_by_id_and_target_touch_only_their_own()
    {
        using var host = Host();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        // The transform shortcuts register the transform as the target, which is what lets
        // KillTweens find them without an id.
        var ta = a.TweenLocalPositionX(5f, 1f);
        var tb = b.TweenLocalPositionX(5f, 1f);
        // Ids may be numbers or strings; killing 7 must leave the string id alone.
        var t7 = Tweens.Delay(1f, () => { }).WithId(7);
        var ts = Tweens.Delay(1f, () => { }).WithId("seven");
        host.Step();
        Assert.Equal(1, a.KillTweens());
        Assert.Equal(1, Tweens.Kill(7));
        Assert.False(ta.IsAlive);
        Assert.True(tb.IsAlive);
        Assert.False(t7.IsAlive);
        Assert.True(ts.IsAlive);
        Assert.True(Tweens.IsTweening("seven"));
        // Two are left by now: the tween on b and the delay called "seven".
        Assert.Equal(2, Tweens.KillAll());
        Assert.False(Tweens.IsTweening(b));
    }

    [Fact]
    public void Destroyed_target_stops_the_tween_silently()
    {
        using var host = Host();
        var so = new SceneObject("x");
        int callbacks = 0;
        var t = so.Transform.TweenScale(2f, 1f).WhenCompleted(() => callbacks++).WhenKilled(() => callbacks++).WhenUpdated(() => { });
        host.Step(2);
        EngineObject.Destroy(so);
        // Twenty frames go well past the 1 s duration, so a completion that was merely late would
        // be counted as well.
        host.Step(20);
        Assert.False(t.IsAlive);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void Sequence_places_appends_joins_inserts_and_callbacks_on_one_timeline()
    {
        using var host = Host();
        float a = 0f, b = 0f, c = 0f;
        var log = new List<string>();
        var s = Tweens.Sequence();
        // Timeline: a runs 0 to 1 s with b beside it from 0 to 0.5 s, the gap ends at 1.5 s where
        // the callback sits, and the second move of a fills 1.5 to 2.5 s. The inserted c runs from
        // 0.2 to 0.4 s and does not push the later items back.
        s.Append(Tweens.To(() => a, x => a = x, 1f, 1f).WithEase(Ease.Linear))
         .Join(Tweens.To(() => b, x => b = x, 1f, 0.5f).WithEase(Ease.Linear))
         .AppendInterval(0.5f)
         .AppendCallback(() => log.Add("cb"))
         .Append(Tweens.To(() => a, x => a = x, 3f, 1f).WithEase(Ease.Linear))
         .Insert(0.2f, Tweens.To(() => c, x => c = x, 1f, 0.2f).WithEase(Ease.Linear));
        s.WhenCompleted(() => log.Add("done"));
        Assert.Equal(2.5f, s.Duration, 4);
        host.Step(5);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b, 3);
        Assert.Equal(1f, c, 3);
        // This reaches 2.0 s, half way through the second move from 1 to 3. That tween must read
        // its start when its turn comes; the value at creation was 0.
        host.Step(15);
        Assert.Equal(2f, a, 3);    // the second move of a started from 1 at 1.5 s
        Assert.Equal(new[] { "cb" }, log);
        host.Step(6);
        Assert.Equal(3f, a, 3);
        Assert.Equal(new[] { "cb", "done" }, log);
        Assert.False(s.IsAlive);
    }

    [Fact]
    public void Sequence_completes_every_child_in_order_when_killed_with_completion()
    {
        using var host = Host();
        float a = 0f;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, x => a = x, 1f, 1f))
            .Append(Tweens.To(() => a, x => a = x, 5f, 1f).AsRelative());
        host.Step();
        // The first child has to be finished before the second takes its start: 0 to 1, then 5
        // more makes 6. Taking the start earlier would give a smaller result.
        s.Kill(complete: true);
        Assert.Equal(6f, a, 3);
    }

    [Fact]
    public void Punch_and_shake_return_to_the_start()
    {
        using var host = Host();
        var t = new SceneObject("p").Transform;
        t.LocalPosition = new Vector3(1f, 2f, 0f);
        t.PunchScale(new Vector3(0.2f), 0.5f, 6);
        t.ShakePosition(0.5f, 10f);
        float maxOffset = 0f;
        // Eight frames outlast both 0.5 s effects. The largest offset is kept along the way
        // because the final position alone could not show that anything moved.
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(t.LocalPosition, new Vector3(1f, 2f, 0f)));
        }
        Assert.True(maxOffset > 0.5f);
        // Compared without a tolerance: the start values must be put back exactly, or repeated
        // effects would make an object drift.
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 0f), t.LocalPosition);
    }

    /// <summary>
    /// Hosts a step sequence that waits on a tween and records when it got past the wait.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public Tween? Tween;
        public bool Resumed;
        public IEnumerator Run()
        {
            yield return Tween;
            Resumed = true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Step_sequence_waits_for_a_tween_to_complete_or_be_killed(bool kill)
    {
        using var host = Host();
        float v = 0f;
        var w = new SceneObject("w").AddComponent<Waiter>();
        // Set before the sequence starts, because Run yields whatever the field holds when it gets
        // there.
        w.Tween = Tweens.To(() => v, x => v = x, 1f, 1f);
        w.StartSequence(w.Run());
        host.Step(3);
        Assert.False(w.Resumed);
        if (kill) w.Tween.Kill();
        else host.Step(8);
        // One more frame gives the sequence a chance to notice that the tween has ended and go on.
        host.Step(1);
        Assert.True(w.Resumed);
    }

    [Fact]
    public void Endless_delayed_call_repeats_until_its_id_is_killed()
    {
        using var host = Host();
        int fired = 0;
        // A loop count of -1 repeats without end. In 1.0 s the call fires at 0.3, 0.6 and 0.9 s,
        // so three times.
        Tweens.Delay(0.3f, () => fired++, unscaled: true).WithLoops(-1).WithId("ToolTip_1");
        host.Step(10);
        Assert.Equal(3, fired);
        Tweens.Kill("ToolTip_1");
        host.Step(10);
        Assert.Equal(3, fired);
    }

    [Fact]
    public void Fixed_step_tweens_move_with_the_physics_step()
    {
        using var host = Host();
        host.Clock.FixedDeltaTime = 0.02f;
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 0.1f).WithEase(Ease.Linear).OnClock(TweenClock.FixedStep);
        host.Step();    // five fixed steps of 0.02 s
        Assert.Equal(1f, v, 3);
    }

    [Theory]
    [InlineData("completed", 12)]
    [InlineData("killed", 7)]
    [InlineData("running", 7)]
    public void A_restarted_tween_waits_its_delay_again_and_runs_from_the_value_it_finds(string before, int frames)
    {
        using var host = Host();
        float v = 0f;
        var log = new List<string>();
        var t = Tweens.To(() => v, x => v = x, 5f, 1f).AsRelative().WithEase(Ease.Linear).WithDelay(0.15f)
            .WhenStarted(() => log.Add("start")).WhenCompleted(() => log.Add("done"));
        // Twelve frames pass the full 1.15 s and leave v at 5. Seven frames are 0.55 s into the
        // run after the 0.15 s delay, leaving v at 2.75.
        host.Step(frames);
        if (before == "killed") t.Kill();
        float from = v;
        log.Clear();
        t.Restart();
        // 0.1 s is still inside the renewed delay, so neither the value nor the log may change.
        host.Step(1);
        Assert.Equal(from, v);
        Assert.Empty(log);
        // Now 0.7 s after the restart. The part of a frame that overruns the delay counts towards
        // the run, so progress is 0.55 and the gain is 0.55 × 5 = 2.75.
        host.Step(6);
        // Relative: five more from where it was, not from the first start and not twice the offset.
        Assert.Equal(from + 2.75f, v, 3);
        // Restarting in mid-run drops that run without a completion, which is why the log ends up
        // with two starts and one done.
        t.Restart();
        host.Step(12);
        Assert.Equal(from + 2.75f + 5f, v, 3);
        Assert.True(t.IsComplete);
        Assert.False(t.IsAlive);
        Assert.Equal(new[] { "start", "start", "done" }, log);
    }

    [Fact]
    public void Restarting_allocates_nothing_once_warm_and_an_endless_tween_loops_again_after_a_completion()
    {
        using var host = Host();
        var target = new object();
        float v = 0f;
        // The later WithDuration replaces the 0.5 s given at creation, so two frames cover two
        // thirds of the run.
        var t = Tweens.To(() => v, x => v = x, 1f, 0.5f).WithTarget(target).WithDuration(0.3f).Unscaled();
        int ticks = 0;
        float midway = 0f;
        var timer = Tweens.Delay(0.35f, () => ticks++).WithLoops(-1);
        // One cycle of restarting, running part way, completing and restarting the timer. Returns
        // the bytes this thread allocated meanwhile.
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The tween takes its start from v, so without this reset later rounds would run from
            // 1 to 1 and midway would say nothing.
            v = 0f;
            t.Restart();
            host.Step(2);
            midway = v;
            Tweens.KillTarget(target, true);
            timer.Complete();
            // Puts the endless timer back to the beginning. The five frames after it fire it once,
            // at 0.35 s, and leave it 0.15 s into its next loop.
            timer.Restart();
            host.Step(5);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Round();
        long least = long.MaxValue;
        // The smallest of three rounds is used: a stray one-off allocation spoils a single round,
        // while a cost of restarting would show in all of them.
        for (int i = 0; i < 3; i++) least = Math.Min(least, Round());
        Assert.Equal(0, least);
        Assert.InRange(midway, 0.5f, 0.9f);
        Assert.Equal(1f, v);
        Assert.True(timer.IsAlive);
        int seen = ticks;
        // Brings the timer to 0.9 s since its restart, past the firing at 0.7 s but short of the
        // one at 1.05 s.
        host.Step(4);
        Assert.Equal(seen + 1, ticks);
    }
}

public class TweenCurveAndCounterTests
{
    [Fact]
    public void A_curve_can_be_the_ease_and_a_counter_writes_formatted_numbers()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.1f;
        float v = 0f;
        // The curve reaches 1 at half time and stays there, so v is already 10 after 0.5 s, where
        // a linear ease would give 5.
        Tweens.To(() => v, x => v = x, 10f, 1f).WithEase(new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 1f)));
        var rt = Overtake.Engine.UI.RectTransform.Create("T");
        var text = rt.SceneObject.AddComponent<Overtake.Engine.UI.Text>();
        text.TweenNumber(0f, 50f, 1f, "#0.0").WithEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(10f, v, 2);
        Assert.Equal("25.0", text.Content);
        // Runs to 1.1 s, past the end, so the last text written must be the end value itself.
        host.Step(6);
        Assert.Equal("50.0", text.Content);
    }

}
