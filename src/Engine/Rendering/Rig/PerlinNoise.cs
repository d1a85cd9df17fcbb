using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Noise stage: smooth random movement added on top of the camera's pose, from a <see cref="Profile"/>
/// scaled by <see cref="AmplitudeGain"/> and sped up by <see cref="FrequencyGain"/> (the nitro effect
/// raises both).
/// </summary>
public sealed class PerlinNoise
{
    float time;
    readonly float seed;

    public PerlinNoise(NoiseProfile? profile = null, int seed = 0)
    {
        Profile = profile ?? NoiseProfile.Handheld;
        this.seed = seed * 17.31f + 3.7f;
    }

    public NoiseProfile Profile { get; set; }

    public float AmplitudeGain { get; set; } = 1f;

    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Noise time so far (seconds × frequency gain).</summary>
    public float Time => time;

    /// <summary>Advances the noise and returns the local position offset and rotation to add.</summary>
    public (Vector3 position, Quaternion rotation) Sample(float dt)
    {
        time += dt * FrequencyGain;
        var p = Profile;
        float g = AmplitudeGain;
        var pos = new Vector3(
            Noise(time * p.PositionFrequency.X + seed) * p.PositionAmplitude.X,
            Noise(time * p.PositionFrequency.Y + seed + 31.4f) * p.PositionAmplitude.Y,
            Noise(time * p.PositionFrequency.Z + seed + 62.8f) * p.PositionAmplitude.Z) * g;
        var rot = new Vector3(
            Noise(time * p.RotationFrequency.X + seed + 94.2f) * p.RotationAmplitude.X,
            Noise(time * p.RotationFrequency.Y + seed + 125.6f) * p.RotationAmplitude.Y,
            Noise(time * p.RotationFrequency.Z + seed + 157.0f) * p.RotationAmplitude.Z) * g;
        return (pos, QuaternionUtil.Euler(rot));
    }

    /// <summary>1D gradient noise in about −1..1, 0 at whole numbers, smooth everywhere.</summary>
    public static float Noise(float x)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float g0 = Gradient(i), g1 = Gradient(i + 1);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return 2f * (g0 * f + (g1 * (f - 1f) - g0 * f) * u);
    }

    static float Gradient(int i)
    {
        uint h = (uint)i * 0x27d4eb2du;
        h ^= h >> 15;
        h *= 0x85ebca6bu;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
