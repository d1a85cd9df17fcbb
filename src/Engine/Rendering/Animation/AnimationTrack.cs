/*
 * Samples keyed values over time and writes them to a transform, a material colour or a callback.
 * Constructors sort the keys into parallel arrays, Locate finds the pair of keys around a time,
 * and Sample blends that pair (FrameTrack holds a key instead). For a cross-fade, Capture must run
 * before the first Apply with a weight below 1; at full weight the captured value is ignored, so
 * an instant switch can skip it. Captured values and FrameTrack's last frame live in the track, so
 * a track shared by two objects would mix their state.
 */
using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// One animated value of a clip: keys at times (seconds), blended linearly. A track reaches its target
/// by a child path from the animator's object ("" is the object itself, "Body/Door" a grandchild).
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path;

    public string Path { get; }

    /// <summary>The time of the last key.</summary>
    public abstract float Length { get; }

    /// <summary>Remembers the target's present value, the start of a cross-fade.</summary>
    internal abstract void Capture(Transform root);

    /// <summary>Sets the target to the value at <paramref name="time"/>, mixed with the captured value by 1 − <paramref name="weight"/>.</summary>
    internal abstract void Apply(Transform root, float time, float weight);

    /// <summary>
    /// Looks the path up on each call instead of caching it. The result may be null, so callers
    /// must check it.
    /// </summary>
    protected Transform? Target(Transform root) => Path.Length == 0 ? root : root.Find(Path);

    /// <summary>
    /// Returns the index of the key before the time and the fraction of the way to the next. Times
    /// must ascend: for 0, 1, 3 and time 2 the result is (1, 0.5). A time at or before the first
    /// key gives (0, 0).
    /// </summary>
    internal static (int i, float t) Locate(ReadOnlySpan<float> times, float time)
    {
        if (times.Length <= 1 || time <= times[0]) return (0, 0f);
        for (int i = 1; i < times.Length; i++)
            if (time <= times[i])
            {
                // Keys that share a time make a jump: with times 0, 1, 1, 2, time 1 ends pair 0 at
                // fraction 1, while 1.5 falls in pair 2.
                float span = times[i] - times[i - 1];
                return (i - 1, span > 0f ? (time - times[i - 1]) / span : 1f);
            }
        // Past the end, the last pair at fraction 1 holds the final value and keeps i + 1 in range
        // for Sample.
        return (times.Length - 2, 1f);
    }
}

/// <summary>A track of vectors (position, Euler angles or scale of a transform, or any vector by callback).</summary>
public sealed class VectorTrack : AnimationTrack
{
    public enum Channel { LocalPosition, LocalEulerAngles, LocalScale, Callback }

    readonly float[] times;
    readonly Vector3[] values;
    readonly Channel channel;
    readonly Action<Vector3>? callback;
    Vector3 captured;
    /// <summary>
    /// Rotation fades as a quaternion, so it is kept apart from the captured Euler angles.
    /// </summary>
    Quaternion capturedRotation;

    public VectorTrack(string path, Channel channel, (float time, Vector3 value)[] keys, Action<Vector3>? callback = null) : base(path)
    {
        this.channel = channel;
        this.callback = callback;
        // Locate and Length rely on ascending times. The sort reorders the caller's own array.
        Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time));
        times = new float[keys.Length];
        values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = keys[i];
    }

    public override float Length => times.Length == 0 ? 0f : times[^1];

    public Vector3 Sample(float time)
    {
        if (values.Length == 0) return Vector3.Zero;
        // A single key has no i + 1 to blend with, so it must return before Locate.
        if (values.Length == 1) return values[0];
        var (i, t) = Locate(times, time);
        return Vector3.Lerp(values[i], values[i + 1], t);
    }

    internal override void Capture(Transform root)
    {
        var tr = Target(root);
        if (tr is null) return;
        // A callback offers no present value to read, so its fade starts from the track's value at
        // time 0.
        captured = channel switch
        {
            Channel.LocalPosition => tr.LocalPosition,
            Channel.LocalScale => tr.LocalScale,
            Channel.LocalEulerAngles => tr.LocalEulerAngles,
            _ => Sample(0f),
        };
        capturedRotation = tr.LocalRotation;
    }

    internal override void Apply(Transform root, float time, float weight)
    {
        var v = Sample(time);
        // Handled before the target lookup, because a callback needs no transform to receive its
        // value.
        if (channel == Channel.Callback)
        {
            callback?.Invoke(weight >= 1f ? v : Vector3.Lerp(captured, v, weight));
            return;
        }
        var tr = Target(root);
        if (tr is null) return;
        switch (channel)
        {
            case Channel.LocalPosition: tr.LocalPosition = weight >= 1f ? v : Vector3.Lerp(captured, v, weight); break;
            case Channel.LocalScale: tr.LocalScale = weight >= 1f ? v : Vector3.Lerp(captured, v, weight); break;
            default:
                // Sample blends the angles as plain numbers, so keys of 0 and 720 degrees make two
                // full turns. Only the fade from the captured rotation uses Slerp.
                var q = QuaternionUtil.Euler(v);
                tr.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(capturedRotation, q, weight);
                break;
        }
    }
}

/// <summary>A track of colours: the material colour of the target's mesh renderer, or any colour by callback.</summary>
public sealed class ColorTrack : AnimationTrack
{
    readonly float[] times;
    readonly Color[] values;
    readonly Action<Color>? callback;
    Color captured;

    public ColorTrack(string path, (float time, Color value)[] keys, Action<Color>? callback = null) : base(path)
    {
        this.callback = callback;
        Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time));
        times = new float[keys.Length];
        values = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = keys[i];
    }

    public override float Length => times.Length == 0 ? 0f : times[^1];

    public Color Sample(float time)
    {
        if (values.Length == 0) return Color.White;
        if (values.Length == 1) return values[0];
        var (i, t) = Locate(times, time);
        return Color.Lerp(values[i], values[i + 1], t);
    }

    internal override void Capture(Transform root)
    {
        // With a callback, or without a mesh renderer, there is no colour to read, so the fade
        // starts from the value at time 0.
        if (callback is null && Target(root)?.SceneObject.GetComponent<MeshRenderer>() is { } r) captured = r.Material.Color;
        else captured = Sample(0f);
    }

    internal override void Apply(Transform root, float time, float weight)
    {
        var c = Sample(time);
        if (weight < 1f) c = Color.Lerp(captured, c, weight);
        if (callback is not null) { callback(c); return; }
        if (Target(root)?.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Material.Color = c;
    }
}

/// <summary>Whole-number frames held until the next key (sprite frames, flags), handed to a callback; no blending.</summary>
public sealed class FrameTrack : AnimationTrack
{
    readonly float[] times;
    readonly int[] frames;
    readonly Action<int> callback;
    /// <summary>
    /// Starts far outside ordinary frame numbers so that the first Apply reaches the callback.
    /// </summary>
    int last = int.MinValue;

    public FrameTrack((float time, int frame)[] keys, Action<int> callback) : base("")
    {
        this.callback = callback;
        Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time));
        times = new float[keys.Length];
        frames = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], frames[i]) = keys[i];
    }

    public override float Length => times.Length == 0 ? 0f : times[^1];

    public int Sample(float time)
    {
        if (frames.Length == 0) return 0;
        int f = frames[0];
        // The last key at or before the time wins. With frame 3 at 0 s and 7 at 0.5 s, 0.4 gives 3
        // and 0.5 gives 7; earlier times give the first frame.
        for (int i = 0; i < times.Length && times[i] <= time; i++) f = frames[i];
        return f;
    }

    internal override void Capture(Transform root) { }

    internal override void Apply(Transform root, float time, float weight)
    {
        int f = Sample(time);
        // The callback runs on a change only. Re-entering a state on the frame already shown does
        // not call it again.
        if (f == last) return;
        last = f;
        callback(f);
    }
}
