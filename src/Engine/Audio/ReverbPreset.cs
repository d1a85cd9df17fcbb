namespace Overtake.Engine.Audio;

/// <summary>Room characters a <see cref="ReverbZone"/> can give the mix.</summary>
public enum ReverbPreset
{
    Off,
    /// <summary>A small furnished room: short and soft.</summary>
    Room,
    /// <summary>A concrete garage or workshop: bright, medium length.</summary>
    Garage,
    /// <summary>A large hall: long and smooth.</summary>
    Hall,
    /// <summary>A road tunnel: dense, long and fairly bright.</summary>
    Tunnel,
    /// <summary>A cave: very long and dark.</summary>
    Cave,
}

/// <summary>The numbers behind a preset: comb feedback (length), damping (darkness), room scale and wet level.</summary>
internal readonly record struct ReverbSettings(float Feedback, float Damping, float Size, float Wet)
{
    public static ReverbSettings Of(ReverbPreset preset) => preset switch
    {
        ReverbPreset.Room => new(0.70f, 0.45f, 0.55f, 0.22f),
        ReverbPreset.Garage => new(0.80f, 0.25f, 0.75f, 0.28f),
        ReverbPreset.Hall => new(0.86f, 0.40f, 1.00f, 0.30f),
        ReverbPreset.Tunnel => new(0.88f, 0.20f, 0.90f, 0.38f),
        ReverbPreset.Cave => new(0.92f, 0.60f, 1.20f, 0.40f),
        _ => new(0f, 0f, 1f, 0f),
    };
}
