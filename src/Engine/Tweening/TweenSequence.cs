namespace Overtake.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline, played as one tween (so it has its own delay, loops, ease,
/// clock, id and callbacks). <see cref="Append"/> places after everything so far, <see cref="Join"/> beside the
/// last appended item, <see cref="Insert"/> at a time. Tweens put in a sequence stop running on their own; their
/// own clock and loops-without-end are ignored (an endless tween counts as one run).
/// </summary>
public sealed class TweenSequence : Tween
{
    struct Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Item> items = new();
    float lastAppendAt;
    float lastTime;

    public TweenSequence() => WithEase(Ease.Linear);

    /// <summary>Adds <paramref name="tween"/> after the end of the timeline so far.</summary>
    public TweenSequence Append(Tween tween)
    {
        float at = Duration;
        lastAppendAt = at;
        return Place(at, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the last appended or inserted item.</summary>
    public TweenSequence Join(Tween tween) => Place(lastAppendAt, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float time, Tween tween)
    {
        lastAppendAt = MathF.Max(0f, time);
        return Place(lastAppendAt, tween);
    }

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        lastAppendAt = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        float s = MathF.Max(0f, seconds);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.At += s;
            items[i] = it;
        }
        Duration += s;
        lastAppendAt += s;
        return this;
    }

    public TweenSequence AppendCallback(Action action) => InsertCallback(Duration, action);

    public TweenSequence InsertCallback(float time, Action action)
    {
        AddSorted(new Item { At = MathF.Max(0f, time), Callback = action });
        return this;
    }

    TweenSequence Place(float at, Tween tween)
    {
        if (HasStarted) { Log.Warning("[Tweens] A tween cannot join a sequence that is already playing"); return this; }
        if (tween.owner is not null || !tween.IsAlive || ReferenceEquals(tween, this)) return this;
        tween.owner = this;
        AddSorted(new Item { At = at, Tween = tween });
        float length = tween.Loops < 0 ? tween.Delay + tween.Duration : tween.FullDuration;
        Duration = MathF.Max(Duration, at + length);
        return this;
    }

    void AddSorted(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
    }

    protected override void Capture() => lastTime = 0f;

    protected override void Apply(float eased, int run, float linear)
    {
        float time = eased * Duration;
        bool forward = time >= lastTime;
        for (int i = 0; i < items.Count && IsAlive; i++)
        {
            var it = items[i];
            if (it.Callback is not null)
            {
                if (forward && !it.Fired && time >= it.At && (lastTime < it.At || (it.At == 0f && lastTime == 0f)))
                {
                    it.Fired = true;
                    items[i] = it;
                    it.Callback();
                }
                else if (!forward && time < it.At && it.Fired)
                {
                    it.Fired = false;
                    items[i] = it;
                }
                continue;
            }
            var t = it.Tween!;
            float local = time - it.At;
            if (local < 0f && !t.HasStarted) continue;
            float length = t.Loops < 0 ? t.Delay + t.Duration : t.FullDuration;
            t.GoTo(Maths.Clamp(local, 0f, length));
        }
        // A new run starts its callbacks afresh.
        if (time >= Duration || (run > 0 && time == 0f)) ResetCallbacks();
        lastTime = time >= Duration ? 0f : time;
    }

    void ResetCallbacks()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Callback is null || !it.Fired) continue;
            it.Fired = false;
            items[i] = it;
        }
    }

    private protected override void OnStopped()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.Kill();
    }
}
