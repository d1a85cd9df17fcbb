namespace Overtake.Engine;

/// <summary>
/// What a step sequence yields. <c>yield return null</c> waits one frame; an <see cref="System.Collections.IEnumerator"/>
/// runs nested (the parent goes on in the frame it ends); a <see cref="Sequence"/> is waited for; an <see cref="IWait"/> is polled.
/// </summary>
public static class Wait
{
    /// <summary>Waits until the next fixed step has run (after its physics step).</summary>
    public static readonly object FixedStep = new WaitMarker("fixed step");

    /// <summary>Waits until this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitMarker("end of frame");

    /// <summary>Waits this many seconds of game time (at least one frame, also for 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    /// <summary>Waits until the condition holds, checked once a frame from the next frame on.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, true);

    /// <summary>Waits while the condition holds, checked once a frame from the next frame on.</summary>
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}

/// <summary>A wait of a number of seconds; it holds no state, so one instance can be yielded again and again.</summary>
public sealed class WaitSeconds(float seconds, bool realtime)
{
    public float Seconds { get; } = seconds;
    public bool Realtime { get; } = realtime;
}

public sealed class WaitCondition(Func<bool> condition, bool until)
{
    internal readonly Func<bool> Condition = condition;
    internal readonly bool ResumeWhen = until;
}

internal sealed class WaitMarker(string name)
{
    public override string ToString() => name;
}
