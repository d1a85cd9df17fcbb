using System.Collections;

namespace Overtake.Engine;

/// <summary>A running step sequence: a C# iterator resumed by the frame loop according to what it yields.</summary>
public sealed class Sequence : IWait
{
    internal enum WaitKind { None, Frame, Seconds, RealSeconds, Condition, Poll, Sequence, FixedStep, EndOfFrame }

    internal readonly List<IEnumerator> frames = new(2);
    internal Behaviour? owner;
    internal WaitKind kind;
    internal int yieldFrame;
    internal double resumeAt;
    internal WaitCondition? condition;
    internal IWait? poll;
    internal List<Sequence>? waiters;
    internal bool running;

    internal Sequence(Behaviour? owner) => this.owner = owner;

    /// <summary>True until the iterator ends, throws or is stopped.</summary>
    public bool IsRunning => running;

    bool IWait.KeepWaiting => running;

    /// <summary>Ends the sequence; sequences waiting on it go on.</summary>
    public void Stop()
    {
        if (!running) return;
        SequenceRunner.Finish(this);
    }
}
