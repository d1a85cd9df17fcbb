using System.Diagnostics;

namespace Overtake.Engine;

/// <summary>The frame clock of one host: scaled and unscaled time, the fixed step and its accumulator.</summary>
public sealed class Clock
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;
    float maximumDeltaTime = 1f / 3f;
    readonly Stopwatch monotonic = Stopwatch.StartNew();

    /// <summary>Scaled seconds of the current frame (the fixed step while a fixed step runs).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever phase is running.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (clamped to the maximum frame time).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, at the beginning of this frame (or of this fixed step).</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;

    public float FrameTime { get; private set; }

    public float FixedTime { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the host started, advanced by the host's clock (simulated in the headless host).</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the simulation is between the last fixed step and the next (0..1), for drawing interpolation.</summary>
    public float FixedAlpha { get; internal set; }

    /// <summary>Game speed; 0 pauses scaled time and the fixed steps, never the unscaled clocks.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? MathF.Min(value, 100f) : 0f;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value >= 0.0001f ? value : 0.0001f;
    }

    /// <summary>The longest a frame may count for; it bounds the fixed steps of one frame.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = float.IsFinite(value) && value > 0f ? value : 1f / 3f;
    }

    /// <summary>Frames per second the window host aims for; -1 leaves it uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds on a monotonic clock, for measuring durations; never goes back.</summary>
    public double MonotonicSeconds => monotonic.Elapsed.TotalSeconds;

    internal float Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        float clamped = MathF.Min(realDelta, maximumDeltaTime);
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        FrameDeltaTime = MathF.Min(clamped * timeScale, maximumDeltaTime);
        FrameTime += FrameDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += fixedDeltaTime;
}
