/*
 * Drives C# iterators as step sequences. Start registers a sequence with its owner and the current
 * host and steps it at once; Step advances its stack of iterators until Classify records a wait,
 * and the frame, fixed and end-of-frame passes call Step again when that wait is over. A wait on
 * another sequence is not checked by the passes: Finish resumes the waiters directly. Finished
 * sequences lose their running flag at once but leave the list later, in Compact, so the passes
 * can go through it by index while sequences start and end.
 */
using System.Collections;

namespace Overtake.Engine;

/// <summary>Resumes the step sequences of one host at the three points of the frame that they can wait for.</summary>
public sealed class SequenceRunner
{
    readonly List<Sequence> running = new(64);
    readonly Clock clock;
    int finishedSinceCompact;

    internal SequenceRunner(Clock clock) => this.clock = clock;

    /// <summary>
    /// Includes sequences that have finished since the last Compact.
    /// </summary>
    public int Count => running.Count;

    internal static Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var seq = new Sequence(owner);
        var host = GameHost.Current;
        if (host is null || owner.destroyed || owner.owner is not { ActiveInHierarchy: true })
        {
            Log.Warning($"[Sequence] Cannot start a sequence on inactive or destroyed '{owner.owner?.Name}'");
            // This sequence never ran, so a sequence that yields it goes on at once.
            return seq;
        }
        // Set before Step, which does nothing for a sequence that is not running. The first part
        // of the routine thus runs inside Start, up to its first wait.
        seq.running = true;
        seq.frames.Add(routine);
        (owner.sequences ??= new List<Sequence>(2)).Add(seq);
        host.Sequences.running.Add(seq);
        host.Sequences.Step(seq);
        return seq;
    }

    internal static void Finish(Sequence seq)
    {
        if (!seq.running) return;
        // Cleared first, so a nested Stop during the steps below returns at once.
        seq.running = false;
        seq.frames.Clear();
        seq.kind = Sequence.WaitKind.None;
        seq.owner?.sequences?.Remove(seq);
        var host = GameHost.Current;
        if (host is not null) host.Sequences.finishedSinceCompact++;
        if (seq.waiters is null) return;
        var waiters = seq.waiters;
        // The list is detached before the waiters run, since their code may start or stop
        // sequences.
        seq.waiters = null;
        // Waiters go on within this call, not in the next frame. One that was stopped in the
        // meantime is skipped.
        foreach (var w in waiters)
            if (w.running && w.kind == Sequence.WaitKind.Sequence) host?.Sequences.Step(w);
    }

    /// <summary>Runs the sequence until its next wait.</summary>
    void Step(Sequence seq)
    {
        while (seq.running)
        {
            // The last entry is the innermost nested iterator; its parents stand still until it
            // ends.
            var top = seq.frames[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"sequence of {seq.owner?.GetType().Name} on '{seq.owner?.owner?.Name}'");
                // An exception in a nested iterator ends the whole sequence; the parent iterators
                // do not get to catch it.
                Finish(seq);
                return;
            }
            // The iterator may have stopped its own sequence during MoveNext, which empties the
            // stack used below.
            if (!seq.running) return;
            if (!moved)
            {
                // When a nested iterator ends, its parent resumes in the same call, without losing
                // a frame.
                seq.frames.RemoveAt(seq.frames.Count - 1);
                if (seq.frames.Count == 0) { Finish(seq); return; }
                continue;
            }
            if (Classify(seq, top.Current)) return;
        }
    }

    /// <summary>Records what the sequence now waits for; false when it should go on at once.</summary>
    bool Classify(Sequence seq, object? yielded)
    {
        seq.yieldFrame = clock.FrameCount;
        seq.condition = null;
        seq.poll = null;
        switch (yielded)
        {
            case null:
                seq.kind = Sequence.WaitKind.Frame;
                return true;
            case WaitSeconds w:
                seq.kind = w.Realtime ? Sequence.WaitKind.RealSeconds : Sequence.WaitKind.Seconds;
                // A wait of 0.5 yielded at time 10 gives 10.5. The passes accept 1e-6 less, so
                // rounding does not cost an extra frame.
                seq.resumeAt = (w.Realtime ? clock.RealtimeSinceStartup : clock.FrameTime) + w.Seconds;
                return true;
            case WaitCondition c:
                seq.kind = Sequence.WaitKind.Condition;
                seq.condition = c;
                return true;
            // Must stand before the IWait case: a Sequence is an IWait too and would otherwise be
            // polled.
            case Sequence other:
                // A finished sequence needs no wait, and one waiting for itself would never
                // resume.
                if (!other.running || other == seq) return false;
                seq.kind = Sequence.WaitKind.Sequence;
                (other.waiters ??= new List<Sequence>(1)).Add(seq);
                return true;
            case IEnumerator nested:
                // Returning false makes Step run the nested iterator straight away.
                seq.frames.Add(nested);
                return false;
            case IWait poll:
                seq.kind = Sequence.WaitKind.Poll;
                seq.poll = poll;
                return true;
            default:
                // The two markers are recognised by reference. Any other object, such as a yielded
                // number, waits one frame like null.
                if (ReferenceEquals(yielded, Wait.FixedStep)) seq.kind = Sequence.WaitKind.FixedStep;
                else if (ReferenceEquals(yielded, Wait.EndOfFrame)) seq.kind = Sequence.WaitKind.EndOfFrame;
                else seq.kind = Sequence.WaitKind.Frame;
                return true;
        }
    }

    /// <summary>After Update: frame, seconds, condition and polled waits.</summary>
    internal void RunFramePass()
    {
        int frame = clock.FrameCount;
        // Sequences started during the pass are added beyond this count and are first looked at in
        // the next pass.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var seq = running[i];
            if (!seq.running) continue;
            // A sequence that yields null during Update of frame 7 is not resumed by the pass
            // after that Update, but in frame 8. Polled waits skip this test and can resume in the
            // frame of their yield.
            bool later = frame > seq.yieldFrame;
            bool resume = seq.kind switch
            {
                Sequence.WaitKind.Frame => later,
                Sequence.WaitKind.Seconds => later && clock.FrameTime >= seq.resumeAt - 1e-6,
                Sequence.WaitKind.RealSeconds => later && clock.RealtimeSinceStartup >= seq.resumeAt - 1e-6,
                Sequence.WaitKind.Condition => later && Check(seq),
                Sequence.WaitKind.Poll => !Poll(seq),
                _ => false,
            };
            if (resume) Step(seq);
        }
        Compact();
    }

    /// <summary>After each fixed step's physics.</summary>
    internal void RunFixedPass() => RunKind(Sequence.WaitKind.FixedStep);

    /// <summary>After drawing.</summary>
    internal void RunEndOfFramePass() => RunKind(Sequence.WaitKind.EndOfFrame);

    void RunKind(Sequence.WaitKind kind)
    {
        // A sequence that yields the same kind again is behind the index by then, so it waits for
        // the next pass.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var seq = running[i];
            if (seq.running && seq.kind == kind) Step(seq);
        }
        Compact();
    }

    static bool Check(Sequence seq)
    {
        var c = seq.condition!;
        try { return c.Condition() == c.ResumeWhen; }
        catch (Exception e)
        {
            Log.Exception(e, "sequence wait condition");
            Finish(seq);
            // False means "do not resume" here, while Poll returns true for the same purpose,
            // because its caller negates the result.
            return false;
        }
    }

    static bool Poll(Sequence seq)
    {
        try { return seq.poll!.KeepWaiting; }
        catch (Exception e)
        {
            Log.Exception(e, "sequence wait");
            Finish(seq);
            return true;
        }
    }

    void Compact()
    {
        // Skips the scan of the list when nothing has ended since the last one.
        if (finishedSinceCompact == 0) return;
        running.RemoveAll(static s => !s.running);
        finishedSinceCompact = 0;
    }

    internal void StopAll()
    {
        // Stop leaves the list's length alone, so the indices hold. A waiter nearer the front may
        // still run a step when the sequence it waits for is stopped, before its own turn comes.
        for (int i = running.Count - 1; i >= 0; i--) running[i].Stop();
        running.Clear();
    }
}
