namespace Overtake.Engine.Tweening;

/// <summary>How a tween repeats after its first run.</summary>
public enum LoopMode
{
    /// <summary>Each run starts again from the start value.</summary>
    Restart,
    /// <summary>Runs alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Each run continues from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>Which clock drives a tween.</summary>
public enum TweenClock
{
    /// <summary>Game time: stops while the time scale is 0 (the default).</summary>
    Scaled,
    /// <summary>Real time: keeps moving while the game is paused (popups, menus).</summary>
    Unscaled,
    /// <summary>The physics step: advanced in each fixed step by the fixed step's length.</summary>
    FixedStep,
}

/// <summary>
/// One running animation: a value tween, a punch or shake, a delayed call or a <see cref="TweenSequence"/>.
/// Settings are chained after creation (<c>t.WithEase(Ease.OutCubic).WithDelay(0.2f).WhenCompleted(done)</c>) and
/// take effect when the tween first updates. A tween ends by completing (it then stops by itself) or by
/// <see cref="Kill"/>; a dead tween never comes back. A step sequence can <c>yield return</c> a tween to wait until
/// it has ended either way. When the object in <see cref="Target"/> is destroyed the tween stops silently.
/// </summary>
public abstract class Tween : IWait
{
    internal TweenSystem? system;
    internal TweenSequence? owner;
    internal bool queued;
    Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    float elapsed;
    int completedLoops;
    // The loops asked for: completing an endless tween ends it after the run it is in, and a restart loops again.
    int loopsSetting = 1;
    bool started;

    /// <summary>Seconds one run lasts (after the delay).</summary>
    public float Duration { get; protected internal set; }

    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Tweens.DefaultEase;
    public float Overshoot { get; private set; } = Easing.DefaultOvershoot;
    public float Period { get; private set; }
    /// <summary>Number of runs; -1 repeats without end.</summary>
    public int Loops { get; private set; } = 1;
    public LoopMode LoopMode { get; private set; }
    public TweenClock Clock { get; private set; }
    /// <summary>An id for <see cref="Tweens.Kill(object, bool)"/>: an int, a string or any object compared with Equals.</summary>
    public object? Id { get; private set; }
    /// <summary>The object the tween animates: <see cref="Tweens.KillTarget"/> finds tweens by it, and it ends the tween when destroyed.</summary>
    public object? Target { get; private set; }
    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; private set; }
    /// <summary>The tween runs from the given value to the current one.</summary>
    public bool IsFrom { get; private set; }

    /// <summary>False once the tween has completed or was killed.</summary>
    public bool IsAlive { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>True once the delay has passed and the start value was taken.</summary>
    public bool HasStarted => started;
    public int CompletedLoops => completedLoops;
    /// <summary>Seconds since the tween began, delay included.</summary>
    public float Elapsed => elapsed;

    /// <summary>Delay plus all runs; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    bool IWait.KeepWaiting => IsAlive;

    // ----- settings (chainable) -----

    public Tween WithEase(Ease ease, float overshootOrAmplitude = Easing.DefaultOvershoot, float period = 0f)
    {
        Ease = ease;
        EaseCurve = null;
        Overshoot = overshootOrAmplitude;
        Period = period;
        return this;
    }

    /// <summary>Eases by a curve over 0..1 (its value at the progress is the eased value).</summary>
    public Tween WithEase(Curve curve)
    {
        EaseCurve = curve;
        return this;
    }

    /// <summary>A curve that replaces <see cref="Ease"/> when set.</summary>
    public Curve? EaseCurve { get; private set; }

    /// <summary>Sets how long one run lasts; a running tween keeps its place in seconds and heads for the new length.</summary>
    public Tween WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    public Tween WithDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> times (-1: endlessly) in the given mode.</summary>
    public Tween WithLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        loopsSetting = Loops;
        LoopMode = mode;
        return this;
    }

    public Tween WithId(object? id)
    {
        Id = id;
        return this;
    }

    public Tween WithTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Chooses the clock; <paramref name="clock"/> Unscaled keeps the tween moving while the time scale is 0.</summary>
    public Tween OnClock(TweenClock clock)
    {
        Clock = clock;
        return this;
    }

    /// <summary>Shorthand for <see cref="OnClock"/>: unscaled time when true, game time when false.</summary>
    public Tween Unscaled(bool unscaled = true) => OnClock(unscaled ? TweenClock.Unscaled : TweenClock.Scaled);

    public Tween AsRelative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    /// <summary>Swaps start and end: the tween jumps to its end value when it starts and runs back to the current value.</summary>
    public Tween AsFrom(bool from = true)
    {
        IsFrom = from;
        return this;
    }

    /// <summary>Runs once, when the delay has passed and the first update happens.</summary>
    public Tween WhenStarted(Action? action) { onStart = action; return this; }

    /// <summary>Runs after every update of the value.</summary>
    public Tween WhenUpdated(Action? action) { onUpdate = action; return this; }

    /// <summary>Runs at the end of each run (each loop).</summary>
    public Tween WhenStepCompleted(Action? action) { onStepComplete = action; return this; }

    /// <summary>Runs once when the last run ends (also when completed by a kill with completion).</summary>
    public Tween WhenCompleted(Action? action) { onComplete = action; return this; }

    /// <summary>Runs once when the tween stops, whether it completed or was killed.</summary>
    public Tween WhenKilled(Action? action) { onKill = action; return this; }

    // ----- control -----

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion callbacks (an endless loop ends after the run it is in).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (complete) { Complete(); return; }
        Die();
    }

    /// <summary>Jumps to the end and completes; see <see cref="Kill"/>.</summary>
    public void Complete()
    {
        if (!IsAlive || IsComplete) return;
        if (Loops < 0) Loops = completedLoops + 1;
        GoTo(FullDuration);
        if (IsAlive) Die();
    }

    /// <summary>
    /// Runs the tween again from the start of its delay with its settings and callbacks, whether it is running,
    /// completed or killed; the start value is taken anew when the delay has passed. Lets an animation that
    /// plays over and over (a popup's slide) keep one tween instead of making one each time. A tween inside a
    /// sequence, and a sequence itself, cannot restart on its own: it is left as it is.
    /// </summary>
    public Tween Restart()
    {
        if (owner is not null || this is TweenSequence)
        {
            Log.Warning("[Tween] A sequence or a tween inside one cannot restart on its own");
            return this;
        }
        elapsed = 0f;
        completedLoops = 0;
        started = false;
        IsComplete = false;
        IsPaused = false;
        IsAlive = true;
        Loops = loopsSetting;
        // A tween that stopped was dropped by its system at the end of that update; one that has not run yet or
        // still runs is in its system's lists and simply goes on from the start.
        var current = Tweens.System;
        if (system is not null && current is not null && !ReferenceEquals(system, current)) system = null;
        if (system is null) current?.Add(this);
        return this;
    }

    /// <summary>An <see cref="IWait"/> that holds a step sequence until the tween has completed or was killed.</summary>
    public IWait WaitForEnd() => this;

    // ----- running -----

    internal void Advance(float dt)
    {
        if (IsPaused || !IsAlive) return;
        if (TargetGone())
        {
            // The animated object is gone: stop without running any callback.
            IsAlive = false;
            OnStopped();
            return;
        }
        GoTo(elapsed + dt);
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds since it began (delay included), firing callbacks on the way.</summary>
    internal void GoTo(float time)
    {
        if (!IsAlive) return;
        elapsed = time;
        if (time < Delay && !started) return;
        if (!started)
        {
            started = true;
            try
            {
                Capture();
                onStart?.Invoke();
            }
            catch (Exception e) { Fail(e); return; }
            if (!IsAlive) return;
        }
        float pos = MathF.Max(0f, time - Delay);
        int loops;
        float fraction;
        bool finished = false;
        if (Duration <= 0f)
        {
            loops = Loops < 0 ? 1 : Loops;
            fraction = 1f;
            finished = Loops >= 0;
        }
        else
        {
            loops = (int)(pos / Duration);
            fraction = (pos - loops * Duration) / Duration;
            if (Loops >= 0 && loops >= Loops)
            {
                loops = Loops;
                fraction = 1f;
                finished = true;
            }
        }
        int run = finished ? loops - 1 : loops;
        if (fraction == 0f && run > 0 && !finished)
        {
            // Exactly on a loop boundary: show the end of the run just done.
            run--;
            fraction = 1f;
        }
        bool backwards = LoopMode == LoopMode.Yoyo && (run & 1) == 1;
        float p = backwards ? 1f - fraction : fraction;
        float eased = EaseCurve is { } curve ? curve.Evaluate(p) : Easing.Evaluate(Ease, p, Overshoot, Period);
        int previous = completedLoops;
        completedLoops = loops;
        bool wasComplete = IsComplete;
        IsComplete = finished;
        try
        {
            Apply(eased, LoopMode == LoopMode.Incremental ? run : 0, p);
            onUpdate?.Invoke();
            for (int i = previous; i < loops && IsAlive; i++) onStepComplete?.Invoke();
            if (finished && !wasComplete && IsAlive)
            {
                onComplete?.Invoke();
                if (owner is null) Die();
            }
        }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>Takes the start values; called once when the delay has passed.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value for the eased progress; <paramref name="run"/> counts incremental loops; <paramref name="linear"/> is the uneased progress.</summary>
    protected abstract void Apply(float eased, int run, float linear);

    bool TargetGone() => Target switch
    {
        EngineObject eo => eo.IsDestroyed,
        Transform t => t.owner is null || t.owner.IsDestroyed,
        _ => false,
    };

    void Fail(Exception e)
    {
        Log.Exception(e, "tween callback");
        Die();
    }

    void Die()
    {
        if (!IsAlive) return;
        IsAlive = false;
        OnStopped();
        try { onKill?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "tween kill callback"); }
    }

    /// <summary>Called once when the tween stops for any reason.</summary>
    private protected virtual void OnStopped() { }

    internal bool Matches(object id) => Id is not null && (ReferenceEquals(Id, id) || Id.Equals(id));
}
