namespace Overtake.Engine.Audio;

/// <summary>A named bus that sources send to; its volume (and its parents') scales them all.</summary>
public sealed class AudioMixerGroup
{
    float volume = 1f;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; set; }

    public AudioMixerGroup? Parent { get; set; }

    /// <summary>Linear gain, 0..2 (1 leaves the sound as it is).</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : 1f; }

    public bool Mute { get; set; }

    /// <summary>This group's volume times its parents' (a loop in the parents is cut after 16 steps).</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            var g = this;
            for (int depth = 0; g is not null && depth < 16; depth++, g = g.Parent)
            {
                if (g.Mute) return 0f;
                v *= g.volume;
            }
            return v;
        }
    }

    public override string ToString() => Name;
}
