using System.Numerics;

namespace Overtake.Engine.Tweening;

/// <summary>Arithmetic a value tween needs of its value type.</summary>
public abstract class TweenMath<T>
{
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public virtual T Scale(T a, float k) => Lerp(Subtract(a, a), a, k);
}

sealed class FloatMath : TweenMath<float>
{
    public static readonly FloatMath I = new();
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float a, float b) => a + b;
    public override float Subtract(float a, float b) => a - b;
    public override float Scale(float a, float k) => a * k;
}

sealed class Vector2Math : TweenMath<Vector2>
{
    public static readonly Vector2Math I = new();
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Scale(Vector2 a, float k) => a * k;
}

sealed class Vector3Math : TweenMath<Vector3>
{
    public static readonly Vector3Math I = new();
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Scale(Vector3 a, float k) => a * k;
}

sealed class ColorMath : TweenMath<Color>
{
    public static readonly ColorMath I = new();
    public override Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public override Color Scale(Color a, float k) => a * k;
}

/// <summary>Rotations the shortest way; relative means "rotate further by".</summary>
sealed class QuaternionMath : TweenMath<Quaternion>
{
    public static readonly QuaternionMath I = new();
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    public override Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);
    public override Quaternion Scale(Quaternion a, float k) => Quaternion.Slerp(Quaternion.Identity, a, k);
}

/// <summary>A tween of one value through a getter and a setter, from the value it finds at start (or a given start) to an end.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly TweenMath<T> math;
    // The end as given (an offset when relative); start, end and change are worked out from it at each start.
    T goal;
    T end, start, change;
    T? fixedStart;
    bool hasFixedStart;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        goal = end;
        this.math = math;
        start = end;
        change = math.Subtract(end, end);
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>Starts from <paramref name="value"/> instead of the value found when the tween starts.</summary>
    public Tweener<T> StartingAt(T value)
    {
        fixedStart = value;
        hasFixedStart = true;
        return this;
    }

    /// <summary>Changes the end value; a running tween keeps its start and heads for the new end.</summary>
    public void SetEnd(T value)
    {
        goal = value;
        end = value;
        if (HasStarted) change = IsRelative ? value : math.Subtract(value, start);
    }

    protected override void Capture()
    {
        T current = hasFixedStart ? fixedStart! : getter();
        T target = IsRelative ? math.Add(current, goal) : goal;
        if (IsFrom)
        {
            start = target;
            end = current;
        }
        else
        {
            start = current;
            end = target;
        }
        change = math.Subtract(end, start);
    }

    protected override void Apply(float eased, int run, float linear)
    {
        T from = run == 0 ? start : math.Add(start, math.Scale(change, run));
        setter(math.Lerp(from, math.Add(from, change), eased));
    }
}

/// <summary>A tween of no value that calls back when its time has passed (delayed calls, intervals).</summary>
public sealed class TimerTween : Tween
{
    public TimerTween(float seconds) => Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    protected override void Capture() { }

    protected override void Apply(float eased, int run, float linear) { }
}

/// <summary>Punches and shakes: the value swings around the value found at start and settles back on it.</summary>
public sealed class VibrationTween : Tween
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float elasticity, randomness;
    readonly bool shake, fadeOut;
    readonly RandomSource? random;
    Vector3 origin;
    Vector3[] points = Array.Empty<Vector3>();

    /// <summary>A punch: swings towards <paramref name="punch"/>, back by <paramref name="elasticity"/> (0..1) of that, and so on, <paramref name="vibrato"/> times a second.</summary>
    internal VibrationTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        this.getter = getter;
        this.setter = setter;
        strength = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Maths.Clamp01(elasticity);
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>A shake: random offsets up to <paramref name="strengthBound"/>, <paramref name="vibrato"/> a second, each turning up to <paramref name="randomness"/> degrees from the opposite of the last.</summary>
    internal VibrationTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strengthBound, float duration, int vibrato, float randomness, bool fadeOut, RandomSource random)
    {
        this.getter = getter;
        this.setter = setter;
        strength = strengthBound;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Maths.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        this.random = random;
        shake = true;
        Duration = MathF.Max(0f, duration);
    }

    protected override void Capture()
    {
        origin = getter();
        int n = Math.Max(2, (int)MathF.Round(vibrato * MathF.Max(Duration, 0.05f)));
        points = new Vector3[n + 1];
        if (shake) BuildShake(n);
        else BuildPunch(n);
        points[n] = Vector3.Zero;
    }

    void BuildPunch(int n)
    {
        for (int i = 0; i < n; i++)
        {
            float decay = 1f - (float)i / n;
            points[i] = i == 0 ? Vector3.Zero : strength * decay * ((i & 1) == 1 ? 1f : -elasticity);
        }
    }

    void BuildShake(int n)
    {
        float angle = random!.Range(0f, 360f);
        points[0] = Vector3.Zero;
        for (int i = 1; i < n; i++)
        {
            float fade = fadeOut ? 1f - (float)(i - 1) / n : 1f;
            // Each step heads roughly away from the last one, turned by up to the randomness.
            angle += 180f + random.Range(-randomness, randomness);
            float r = angle * MathF.PI / 180f;
            float zSign = random.Value < 0.5f ? -1f : 1f;
            points[i] = new Vector3(MathF.Cos(r) * strength.X, MathF.Sin(r) * strength.Y, zSign * strength.Z * random.Value) * fade;
        }
    }

    protected override void Apply(float eased, int run, float linear)
    {
        int n = points.Length - 1;
        if (n <= 0) { setter(origin); return; }
        float pos = Maths.Clamp01(eased) * n;
        int i = Math.Min((int)pos, n - 1);
        float f = pos - i;
        setter(origin + Vector3.Lerp(points[i], points[i + 1], f));
    }
}
