using Overtake.Engine;

namespace KRO;

// The drive-force curve over speed and the front/rear balance helpers. Kept free of physics state
// (the speeds come in as arguments) so the curve can be checked on its own.
public partial class VehicleController
{
    /// <summary>
    /// The force the motor may give for <paramref name="demandedForce"/> at the current speed: nearly full
    /// force from half the top speed up, a pull back towards the top speed beyond it, and the full force
    /// whenever the demand opposes the motion.
    /// </summary>
    public float ComputeDriveForce(float demandedForce, float maxForce) =>
        ComputeDriveForce(demandedForce, maxForce, speed, maxSpeedForward, maxSpeedReverse, forceCurveShape, ref biasLerpContext, out tempForceCurve);

    internal static float ComputeDriveForce(float demanded, float maximum, float speed, float maxForward, float maxReverse,
        float curveShape, ref BiasLerpContext context, out float curveInUse)
    {
        if (!float.IsFinite(demanded) || !float.IsFinite(maximum) || !float.IsFinite(speed))
        {
            curveInUse = curveShape;
            return 0f;
        }
        maximum = MathF.Max(0f, maximum);
        float top = speed >= 0f ? maxForward : maxReverse;
        float a = MathF.Abs(speed);
        // A top speed of 0 (or less, or NaN) means the car may not be driven: any motion is pulled back at full force.
        bool hasTop = top > 0f && float.IsFinite(top);
        curveInUse = hasTop && a > top * 0.5f ? 0.9999f : curveShape;
        bool opposes = (demanded > 0f && speed < 0f) || (demanded < 0f && speed > 0f);

        if (hasTop && a < top)
        {
            float limit = opposes ? maximum : maximum * BiasedLerp(1f - a / top, curveInUse, ref context);
            limit = MathF.Max(0f, limit);
            return Maths.Clamp(demanded, -limit, limit);
        }

        float k = hasTop ? MathF.Max(1f - a / top, -1f) : (a > 0f ? -1f : 0f);
        float pull = speed >= 0f ? k * maximum : -k * maximum;
        return opposes ? Maths.Clamp(pull + demanded, -maximum, maximum) : pull;
    }

    /// <summary>A curve through (0, 0), (0.5, bias) and (1, 1), symmetric about its middle for biases above 0.5; keeps the sign of x.</summary>
    public float BiasedLerp(float x, float bias) => BiasedLerp(x, bias, ref biasLerpContext);

    internal static float BiasedLerp(float x, float bias, ref BiasLerpContext context)
    {
        if (!float.IsFinite(x)) return 0f;
        if (!float.IsFinite(bias)) bias = 0.5f;
        float ax = MathF.Abs(x);
        float r = bias > 0.5f ? 1f - Bias(1f - ax, 1f - bias, ref context) : Bias(ax, bias, ref context);
        return x < 0f ? -r : r;
    }

    static float Bias(float x, float b, ref BiasLerpContext context)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        if (b <= 0f) return 0f;
        if (b >= 1f) return 1f;
        if (b == 0.5f) return x;
        if (b != context.lastBias)
        {
            context.lastBias = b;
            context.lastExponent = MathF.Log(b) * -1.4427f;
        }
        return MathF.Pow(x, context.lastExponent);
    }

    /// <summary>Splits <paramref name="value"/> between the axles: ratio 1 is the front axle, 0 the rear; balance 0.5 gives each the value.</summary>
    public static float GetBalancedValue(float value, float balance, float ratio) =>
        2f * value * (balance * ratio + (1f - balance) * (1f - ratio));

    /// <summary>Like <see cref="GetBalancedValue"/>, but an axle never gets more than the value: the other axle is ramped down instead.</summary>
    public static float GetRampBalancedValue(float value, float balance, float ratio) =>
        value * (ratio * Maths.Clamp01(2f * balance) + (1f - ratio) * Maths.Clamp01(2f * (1f - balance)));
}
