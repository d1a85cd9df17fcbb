using System.Numerics;

namespace Overtake.Engine;

/// <summary>A seedable random source; the host owns one so tests can fix the sequence.</summary>
public sealed class RandomSource
{
    Random random;

    public RandomSource(int seed) => random = new Random(seed);

    public RandomSource() => random = new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    public float Value => (float)random.NextDouble();

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>The running host's random source, for game code.</summary>
public static class Rng
{
    static readonly RandomSource Fallback = new();

    static RandomSource R => GameHost.Current?.Random ?? Fallback;

    public static int Range(int min, int max) => R.Range(min, max);

    public static float Range(float min, float max) => R.Range(min, max);

    public static float Value => R.Value;

    public static Vector3 InsideUnitSphere() => R.InsideUnitSphere();

    public static Vector2 InsideUnitCircle() => R.InsideUnitCircle();
}
