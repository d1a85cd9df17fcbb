namespace Overtake.Engine;

/// <summary>
/// An engine layer that takes part in the frame loop (input, physics, tweens, UI, audio, drawing).
/// The host calls each phase on every system in <see cref="Order"/>; systems are created on first use.
/// </summary>
public abstract class EngineSystem
{
    public GameHost Host { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase (the 3D renderer draws before the UI).</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the system joins its host.</summary>
    protected internal virtual void Initialize() { }

    /// <summary>Every frame after the main-thread queue, before scene loads, starts and fixed steps (input is read here).</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Every fixed step, before the behaviours' FixedUpdate (physics puts interpolated bodies back on their simulated pose).</summary>
    protected internal virtual void BeforeFixedStep() { }

    /// <summary>Every fixed step, after the behaviours' FixedUpdate (the physics step runs here).</summary>
    protected internal virtual void FixedStep(float deltaTime) { }

    /// <summary>Every fixed step, after every system's FixedStep (contacts are reported here).</summary>
    protected internal virtual void AfterFixedStep() { }

    /// <summary>Every frame after Update and the step sequences, before LateUpdate (tweens run here).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>Every frame after LateUpdate (camera rigs settle, layouts are computed, sound parameters are copied).</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>In the window host only, between begin and end of drawing.</summary>
    protected internal virtual void Render() { }

    /// <summary>Every frame after drawing and the end-of-frame sequences, before deferred destroys.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>Once, when the host shuts down, after every object was destroyed.</summary>
    protected internal virtual void Shutdown() { }
}
