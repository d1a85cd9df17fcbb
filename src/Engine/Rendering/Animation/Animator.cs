namespace Overtake.Engine.Rendering;

/// <summary>
/// Named states that drive transforms, colours and frames through their clips, with timed transitions
/// and cross-fades. The first state added is entered when the animator starts. Runs in Update.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    AnimatorState? current, first;
    float stateTime, fade, fadeDuration;

    public float Speed { get; set; } = 1f;

    /// <summary>Uses real time (pop-ups that animate while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public string? CurrentStateName => current?.Name;

    public AnimatorState? CurrentState => current;

    /// <summary>Seconds in the current state.</summary>
    public float StateTime => stateTime;

    /// <summary>Time in the current state over its clip's length (past 1 once a clip that does not loop has ended).</summary>
    public float NormalizedTime
    {
        get
        {
            float len = current?.Clip?.Length ?? 0f;
            return len > 0f ? stateTime / len : 1f;
        }
    }

    public bool IsInTransition => fadeDuration > 0f && fade < fadeDuration;

    /// <summary>Raised with the state's name whenever a state is entered.</summary>
    public event Action<string>? StateEntered;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, clip);
        states[name] = s;
        first ??= s;
        return s;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Enters <paramref name="state"/> at once (restarting it if it is current); false for an unknown name.</summary>
    public bool Play(string state) => CrossFade(state, 0f);

    /// <summary>Enters <paramref name="state"/>, blending from the present pose over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string state, float duration)
    {
        if (!states.TryGetValue(state, out var s))
        {
            Log.Warning($"[Render] Animator on '{Name}' has no state '{state}'");
            return false;
        }
        Enter(s, duration);
        return true;
    }

    void Enter(AnimatorState s, float duration)
    {
        current = s;
        stateTime = 0f;
        fade = 0f;
        fadeDuration = Math.Max(0f, duration);
        if (fadeDuration > 0f) s.Clip?.Capture(Transform);
        s.Clip?.Apply(Transform, 0f, fadeDuration > 0f ? 0f : 1f);
        StateEntered?.Invoke(s.Name);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (Update calls it).</summary>
    public void Step(float dt)
    {
        if (current is null)
        {
            if (first is null) return;
            Enter(first, 0f);
        }
        var s = current!;
        stateTime += dt * Speed * s.Speed;
        if (fadeDuration > 0f) fade += dt;
        if (s.Clip is { } clip)
        {
            float len = clip.Length;
            float t = clip.Loop && len > 0f ? Maths.Repeat(stateTime, len) : Math.Min(stateTime, len);
            float w = fadeDuration > 0f ? Maths.Clamp01(fade / fadeDuration) : 1f;
            clip.Apply(Transform, t, w);
        }
        float nt = NormalizedTime;
        for (int i = 0; i < s.Transitions.Count; i++)
        {
            var tr = s.Transitions[i];
            if (nt >= tr.ExitTime && states.TryGetValue(tr.To, out var next))
            {
                Enter(next, tr.Duration);
                break;
            }
        }
    }

    /// <summary>Before the first frame: enters the first state unless a state was already played.</summary>
    protected override void Start()
    {
        if (current is null && first is not null) Enter(first, 0f);
    }

    /// <summary>Every frame: advances the current state and its transitions.</summary>
    protected override void Update() => Step(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
