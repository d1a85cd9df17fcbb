using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Keyed changes over time that an <see cref="Animator"/> state plays. Built fluently:
/// <code>new AnimationClip("Pop").Scale("", (0f, Vector3.Zero), (0.2f, Vector3.One * 1.1f), (0.3f, Vector3.One))</code>
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();
    float? length;

    public AnimationClip(string name = "", bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; set; }

    public bool Loop { get; set; }

    /// <summary>Seconds; the last key of any track unless set.</summary>
    public float Length
    {
        get
        {
            if (length is { } l) return l;
            float m = 0f;
            foreach (var t in tracks) m = Math.Max(m, t.Length);
            return m;
        }
        set => length = Math.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    public AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) =>
        Add(new VectorTrack(path, VectorTrack.Channel.LocalPosition, keys));

    /// <summary>Local Euler angles in degrees; blended as rotations.</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 euler)[] keys) =>
        Add(new VectorTrack(path, VectorTrack.Channel.LocalEulerAngles, keys));

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) =>
        Add(new VectorTrack(path, VectorTrack.Channel.LocalScale, keys));

    /// <summary>The material colour of the mesh renderer at <paramref name="path"/> (its own copy of the material).</summary>
    public AnimationClip Color(string path, params (float time, Color value)[] keys) => Add(new ColorTrack(path, keys));

    public AnimationClip Color(Action<Color> set, params (float time, Color value)[] keys) => Add(new ColorTrack("", keys, set));

    public AnimationClip Vector(Action<Vector3> set, params (float time, Vector3 value)[] keys) =>
        Add(new VectorTrack("", VectorTrack.Channel.Callback, keys, set));

    public AnimationClip Frames(Action<int> set, params (float time, int frame)[] keys) => Add(new FrameTrack(keys, set));

    internal void Capture(Transform root)
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].Capture(root);
    }

    internal void Apply(Transform root, float time, float weight)
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].Apply(root, time, weight);
    }
}
