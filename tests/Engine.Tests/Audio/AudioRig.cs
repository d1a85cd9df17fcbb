/*
 * Gives the audio tests a headless host whose sound is produced only when a test asks for it.
 * Create the rig first, since the scene objects made by its listener and source helpers rely on
 * the running host. Then step a frame so that new settings reach the mixer, and pull samples as
 * interleaved stereo. Disposing the rig disposes the host.
 */
using System.Numerics;
using Overtake.Engine.Audio;

namespace Overtake.Engine.Tests.Audio;

/// <summary>A headless host whose mix the test drives by hand, plus small clip makers.</summary>
sealed class AudioRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly AudioSystem Audio;

    public AudioRig(Action<HostOptions>? configure = null)
    {
        Host = HeadlessHost.ForTests(configure: configure);
        Audio = Host.GetSystem<AudioSystem>();
        // With this set, stepping the host does not consume clip time, so a test decides how many
        // samples each check covers.
        Audio.ManualMixing = true;
    }

    /// <summary>
    /// Repeats the value for each channel of each frame, so a level read from the mix is the gain
    /// times this value.
    /// </summary>
    public static AudioClip Constant(float value, int frames, int rate = 48_000, int channels = 1) =>
        AudioClip.Create("dc", Enumerable.Repeat(value, frames * channels).ToArray(), channels, rate);

    public static AudioClip Sine(float hz, int frames, float amplitude = 0.5f, int rate = 48_000) =>
        AudioClip.Create("sine", Enumerable.Range(0, frames).Select(i => amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate)).ToArray(), 1, rate);

    public AudioSource Source(AudioClip clip, Vector3 position = default, bool loop = true, Action<AudioSource>? setup = null)
    {
        var so = new SceneObject("source");
        so.Transform.Position = position;
        var s = so.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        // Runs before Play, so spatial settings are in place when the voice starts.
        setup?.Invoke(s);
        s.Play();
        return s;
    }

    public AudioListener Listener(Vector3 position = default, Quaternion? rotation = null)
    {
        var so = new SceneObject("listener");
        so.Transform.Position = position;
        so.Transform.Rotation = rotation ?? Quaternion.Identity;
        return so.AddComponent<AudioListener>();
    }

    /// <summary>Runs one frame (which hands the settings to the mixer) and mixes <paramref name="frames"/> stereo frames.</summary>
    public float[] StepAndMix(int frames)
    {
        Host.Step();
        return Mix(frames);
    }

    public float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        Audio.MixTo(buffer);
        return buffer;
    }

    /// <summary>Counts error lines logged on this thread while it lives (other tests log on theirs in parallel).</summary>
    public sealed class ErrorWatch : IDisposable
    {
        /// <summary>
        /// Captured at construction, so create the watch on the thread that will step the host.
        /// </summary>
        readonly int thread = Environment.CurrentManagedThreadId;
        public int Count { get; private set; }

        public ErrorWatch() => Log.Logged += OnLog;

        void OnLog(LogLevel level, string line)
        {
            if (level == LogLevel.Error && Environment.CurrentManagedThreadId == thread) Count++;
        }

        /// <summary>
        /// Without this the static event would keep the watch alive and counting.
        /// </summary>
        public void Dispose() => Log.Logged -= OnLog;
    }

    /// <summary>
    /// Frame n sits at 2n for left and 2n + 1 for right.
    /// </summary>
    public static float Left(float[] stereo, int frame) => stereo[2 * frame];
    public static float Right(float[] stereo, int frame) => stereo[2 * frame + 1];

    public void Dispose() => Host.Dispose();
}
