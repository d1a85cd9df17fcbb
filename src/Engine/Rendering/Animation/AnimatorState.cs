namespace Overtake.Engine.Rendering;

/// <summary>A named state of an <see cref="Animator"/>: a clip (or none) and timed transitions out of it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>
    /// Moves on to <paramref name="to"/> once this state's normalised time reaches <paramref name="exitTime"/>
    /// (1 = the end of the clip), cross-fading over <paramref name="duration"/> seconds.
    /// </summary>
    public AnimatorState AddTransition(string to, float exitTime = 1f, float duration = 0.25f)
    {
        Transitions.Add(new AnimatorTransition(to, exitTime, duration));
        return this;
    }
}

public readonly record struct AnimatorTransition(string To, float ExitTime, float Duration);
