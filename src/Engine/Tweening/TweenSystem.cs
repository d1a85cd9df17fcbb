namespace Overtake.Engine.Tweening;

/// <summary>
/// Runs the tweens of one host: frame tweens (scaled and unscaled) after Update, fixed-step tweens in each
/// fixed step. Game code reaches it through <see cref="Tweens"/>.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> running = new(256);
    readonly List<Tween> added = new(64);
    RandomSource? random;

    /// <summary>The random source of shakes (the host's own, so seeded runs repeat).</summary>
    public RandomSource Random => random ??= Host?.Random ?? new RandomSource(1);

    /// <summary>Number of tweens alive, sequences counting as one.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].IsAlive && running[i].owner is null) n++;
            for (int i = 0; i < added.Count; i++) if (added[i].IsAlive && added[i].owner is null) n++;
            return n;
        }
    }

    /// <summary>Registers a new tween; it first moves in the next update of its clock.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (tween.system is not null) return tween;
        tween.system = this;
        tween.queued = true;
        added.Add(tween);
        return tween;
    }

    protected internal override void AfterUpdate()
    {
        var clock = Host.Clock;
        Run(TweenClock.Scaled, clock.FrameDeltaTime, TweenClock.Unscaled, clock.UnscaledDeltaTime);
    }

    protected internal override void FixedStep(float deltaTime) => Run(TweenClock.FixedStep, deltaTime, TweenClock.FixedStep, deltaTime);

    void Run(TweenClock a, float da, TweenClock b, float db)
    {
        if (added.Count > 0)
        {
            for (int i = 0; i < added.Count; i++)
            {
                added[i].queued = false;
                running.Add(added[i]);
            }
            added.Clear();
        }
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.IsAlive || t.owner is not null) continue;
            if (t.Clock == a) t.Advance(da);
            else if (t.Clock == b) t.Advance(db);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (!t.IsAlive || t.owner is not null) { t.system = t.owner is null ? null : t.system; continue; }
            running[w++] = t;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Kills every tween (sequences with their contents); with <paramref name="complete"/> each first jumps to its end.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, null, complete);

    /// <summary>Kills the tweens whose id equals <paramref name="id"/>.</summary>
    public int KillById(object id, bool complete = false) => KillWhere(id, null, complete);

    /// <summary>Kills the tweens whose target is <paramref name="target"/>.</summary>
    public int KillByTarget(object target, bool complete = false) => KillWhere(null, target, complete);

    int KillWhere(object? id, object? target, bool complete)
    {
        int n = 0;
        // Completion callbacks may start or kill tweens; walk by index over the lists as they are now.
        n += KillIn(running, id, target, complete);
        n += KillIn(added, id, target, complete);
        return n;
    }

    static int KillIn(List<Tween> list, object? id, object? target, bool complete)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsAlive || t.owner is not null) continue;
            if (id is not null && !t.Matches(id)) continue;
            if (target is not null && !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True when a live tween has this id or target.</summary>
    public bool IsTweening(object idOrTarget)
    {
        foreach (var list in new[] { running, added })
            foreach (var t in list)
                if (t.IsAlive && t.owner is null && (ReferenceEquals(t.Target, idOrTarget) || t.Matches(idOrTarget))) return true;
        return false;
    }

    /// <summary>Pauses or resumes every tween with this id or target (all when null).</summary>
    public int SetPaused(object? idOrTarget, bool paused)
    {
        int n = 0;
        foreach (var list in new[] { running, added })
            foreach (var t in list)
            {
                if (!t.IsAlive || t.owner is not null) continue;
                if (idOrTarget is not null && !ReferenceEquals(t.Target, idOrTarget) && !t.Matches(idOrTarget)) continue;
                if (paused) t.Pause();
                else t.Play();
                n++;
            }
        return n;
    }

    protected internal override void Shutdown()
    {
        running.Clear();
        added.Clear();
    }
}
