namespace Overtake.Engine;

/// <summary>Scalar helpers that System.Math lacks or gets wrong for games (a clamp that never throws, half-even rounding, ...).</summary>
public static class Maths
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>Clamps to [min, max]; when min &gt; max the result is min (never throws). NaN gives min.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (!(value > min)) return min;
        return value > max ? max : value;
    }

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1 (0 when a == b).</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>The shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowardsAngle(float current, float target, float maxDelta) =>
        MoveTowards(current, current + DeltaAngle(current, target), maxDelta);

    /// <summary>Wraps into [0, length).</summary>
    public static float Repeat(float t, float length) => length == 0f ? 0f : Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Rounds to the nearest integer, halves to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    /// <summary>A modulo that is never negative: Mod(-1, 4) == 3; 0 when m is 0.</summary>
    public static int Mod(int value, int m)
    {
        if (m == 0) return 0;
        int r = value % m;
        return r < 0 ? r + Math.Abs(m) : r;
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>A critically damped spring towards target; velocity is carried by the caller.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        float adjustedTarget = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = adjustedTarget + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : 0f;
        }
        return output;
    }

    /// <summary>A finite value or the fallback (NaN and infinities never pass).</summary>
    public static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
