/*
 * Tests sequences, iterator methods started on a behaviour that pause at each yielded wait. Setup
 * supplies a host, a behaviour to own the sequences and a log. Script writes the frame number
 * before and after its single wait, so a test steps the host and compares those entries with the
 * frame in which the sequence should resume. Other tests check nesting, stopping and a thrown
 * exception.
 */
using System.Collections;

namespace Overtake.Engine.Tests.Core;

public class SequenceTests
{
    sealed class Runner : Behaviour { }

    static (HeadlessHost host, Runner runner, List<string> log) Setup()
    {
        var host = HeadlessHost.ForTests();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        return (host, runner, new List<string>());
    }

    /// <summary>
    /// The start entry is written when the iterator first advances, the end entry when the wait is
    /// over. A sequence stopped during its wait therefore leaves a start without an end, which the
    /// stopping test relies on.
    /// </summary>
    IEnumerator Script(List<string> log, object? wait, string name = "s")
    {
        log.Add($"{name} start {Time.FrameCount}");
        yield return wait;
        log.Add($"{name} end {Time.FrameCount}");
    }

    [Theory]
    [InlineData("frame", 1)]
    [InlineData("zeroSeconds", 1)]
    [InlineData("halfSecond", 30)]
    [InlineData("until", 5)]
    [InlineData("fixed", 1)]
    [InlineData("endOfFrame", 1)]
    public void Each_kind_of_wait_resumes_in_the_expected_frame(string kind, int framesLater)
    {
        var (host, runner, log) = Setup();
        // Setup returns the host inside a tuple, which a using declaration cannot deconstruct, so
        // this second variable makes sure the host is disposed when the test ends.
        using var _ = host;
        host.Step(1);
        int start = host.Clock.FrameCount;
        // The expected counts follow from frames of 1/60 s: half a second is 30 frames, while a
        // zero wait still costs one. The last arm serves "endOfFrame".
        object? wait = kind switch
        {
            "frame" => null,
            "zeroSeconds" => Wait.Seconds(0f),
            "halfSecond" => Wait.Seconds(0.5f),
            "until" => Wait.Until(() => Time.FrameCount >= start + 5),
            "fixed" => Wait.FixedStep,
            _ => Wait.EndOfFrame,
        };
        runner.StartSequence(Script(log, wait));
        // The log is read before any further step, so StartSequence itself must run the script up
        // to its first yield.
        Assert.Equal($"s start {start}", log[0]);
        host.Step(40);
        Assert.Equal($"s end {start + framesLater}", log[1]);
    }

    [Fact]
    public void Real_time_waits_run_while_the_game_is_paused_and_game_time_waits_do_not()
    {
        var (host, runner, log) = Setup();
        using var _ = host;
        host.Clock.TimeScale = 0f;
        runner.StartSequence(Script(log, Wait.RealSeconds(0.25f), "real"));
        runner.StartSequence(Script(log, Wait.Seconds(0.25f), "game"));
        // Thirty frames are about 0.5 s of real time, twice the wait. Scaled time stands still at
        // a time scale of 0, so the game wait gets no nearer its end.
        host.Step(30);
        Assert.Contains(log, l => l.StartsWith("real end"));
        Assert.DoesNotContain(log, l => l.StartsWith("game end"));
    }

    [Fact]
    public void A_nested_sequence_hands_back_to_its_parent_in_the_frame_it_ends()
    {
        var (host, runner, log) = Setup();
        using var _ = host;
        IEnumerator Parent()
        {
            // Two ways of waiting are covered: yielding a bare iterator here, and yielding the
            // handle of a sequence already started further down.
            yield return Script(log, null, "child");
            log.Add($"parent after child {Time.FrameCount}");
            var other = runner.StartSequence(Script(log, Wait.Seconds(0.1f), "other"));
            yield return other;
            log.Add($"parent after other {Time.FrameCount}");
        }
        host.Step(1);
        runner.StartSequence(Parent());
        host.Step(20);
        // The frame number is the last word of an entry, so the parent's line can be matched to
        // the exact frame in which the child ended.
        int childEnd = int.Parse(log.First(l => l.StartsWith("child end")).Split(' ')[^1]);
        int otherEnd = int.Parse(log.First(l => l.StartsWith("other end")).Split(' ')[^1]);
        Assert.Contains($"parent after child {childEnd}", log);
        Assert.Contains($"parent after other {otherEnd}", log);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated_or_destroyed_or_stopped()
    {
        var (host, runner, log) = Setup();
        using var _ = host;
        var a = runner.StartSequence(Script(log, Wait.Seconds(1f), "a"));
        runner.SceneObject.SetActive(false);
        Assert.False(a.IsRunning);
        // Reactivating the object must not revive a; the final check for end entries covers this
        // as well as b and c.
        runner.SceneObject.SetActive(true);
        var b = runner.StartSequence(Script(log, Wait.Seconds(1f), "b"));
        runner.StopSequence(b);
        var c = runner.StartSequence(Script(log, Wait.Seconds(1f), "c"));
        EngineObject.Destroy(runner.SceneObject);
        // At 1/60 s a frame this is 2 s, long enough for each of the one-second waits to have
        // ended had its sequence kept running.
        host.Step(120);
        Assert.False(c.IsRunning);
        Assert.DoesNotContain(log, l => l.Contains(" end "));
    }

    [Fact]
    public void A_sequence_that_throws_is_logged_and_ended()
    {
        var (host, runner, log) = Setup();
        using var _ = host;
        IEnumerator Bad()
        {
            // The yield moves the throw out of StartSequence and into a later host step, so the
            // exception must be caught while the host is stepping.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        int before = Log.ExceptionCount;
        var s = runner.StartSequence(Bad());
        host.Step(3);
        Assert.False(s.IsRunning);
        // The counter is static and other tests can raise it too, so only growth is checked, not
        // an exact count.
        Assert.True(Log.ExceptionCount > before);
    }
}
