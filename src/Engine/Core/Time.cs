/*
 * Forwards every read and write to the clock of the host on the calling thread, looked up anew at
 * each access.
 */
namespace Overtake.Engine;

/// <summary>The running host's clock, for game code.</summary>
public static class Time
{
    static Clock C => GameHost.Current?.Clock ?? Fallback;
    /// <summary>
    /// Shared by all threads without a host; settings written here never reach a host, which makes
    /// its own clock.
    /// </summary>
    static readonly Clock Fallback = new();

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>
    /// Set inside a fixed step, it applies from the next step, even within the same frame.
    /// </summary>
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
    public static float Now => C.Time;
    public static float UnscaledNow => C.UnscaledTime;
    public static float FixedTime => C.FixedTime;
    public static double RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;
    public static double MonotonicSeconds => C.MonotonicSeconds;
}
