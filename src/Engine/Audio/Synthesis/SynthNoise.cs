namespace Overtake.Engine.Audio.Synthesis;

/// <summary>Deterministic white noise (xorshift): the same seed always makes the same sound.</summary>
public struct SynthNoise
{
    uint state;

    public SynthNoise(int seed) => state = (uint)seed * 2654435761u | 1u;

    /// <summary>Uniform in −1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Next01() => (Next() + 1f) * 0.5f;

    /// <summary>Uniform in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Next01();
}
