/*
 * Times two halves of the audio work separately: a scene frame that gives 32 looping sources a new
 * pitch and position, and the mix of one frame's worth of samples into a buffer. Run builds the
 * listener and sources, then measures Frame first and MixTo second, so the mix works on the
 * pitches and places the last frame left behind.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.Audio.Synthesis;

namespace Overtake.Bench;

[Bench("audio", "32 playing 3D sources (synthesised engine loops) with pitch changes every frame, mixed to 48 kHz stereo")]
public static class AudioMixBench
{
    public static void Run()
    {
        using var host = HeadlessHost.ForTests();
        var audio = host.GetSystem<AudioSystem>();
        audio.ManualMixing = true;
        new SceneObject("listener").AddComponent<AudioListener>();
        var clips = new[]
        {
            EngineSynth.Layer(EngineVoice.Default, EngineLayer.Idle),
            EngineSynth.Layer(EngineVoice.Muscle, EngineLayer.LowOn),
            EngineSynth.Layer(EngineVoice.Sport, EngineLayer.MedOn),
            EngineSynth.Layer(EngineVoice.Super, EngineLayer.HighOn),
        };
        var sources = new List<AudioSource>();
        for (int i = 0; i < 32; i++)
        {
            var so = new SceneObject($"car {i}");
            // Eight columns from x = -14 to 14, each source one unit further on: source 31 starts
            // at (14, 0, 36), about 38.6 units from the origin and inside MaxDistance.
            so.Transform.Position = new Vector3((i % 8) * 4f - 14f, 0f, 5f + i);
            var s = so.AddComponent<AudioSource>();
            s.Clip = clips[i % clips.Length];
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.RolloffMode = RolloffMode.Custom;
            s.CustomRolloff = Curve.Linear(0f, 1f, 1f, 0f);
            s.MaxDistance = 50f;
            s.Play();
            sources.Add(s);
        }
        // One frame of audio at 60 frames a second.
        const int frames = AudioSystem.SampleRate / 60;
        var buffer = new float[frames * 2];
        int tick = 0;
        void Frame()
        {
            tick++;
            for (int i = 0; i < sources.Count; i++)
            {
                // The sine is squeezed into 0 to 1, so pitch stays between 0.8 and 1.2; adding i
                // keeps the sources out of step.
                sources[i].Pitch = 0.8f + 0.4f * (0.5f + 0.5f * MathF.Sin(tick * 0.05f + i));
                sources[i].Transform.Position += new Vector3(0f, 0f, MathF.Sin(tick * 0.02f + i) * 0.2f);
            }
            host.Step();
        }
        var sync = Measure.Run(300, 3000, Frame);
        var mix = Measure.Run(300, 3000, () => audio.MixTo(buffer));
        Measure.Print("frame with hand-over (32 sources)", sync);
        Measure.Print($"mix of {frames} frames", mix);
        // Sixty mixes make one second: a mean of 200,000 ns gives 12 ms, and 12 / 10 is 1.2 % of
        // 1,000 ms.
        double perSecond = mix.MeanNs * 60 / 1e6;
        Console.WriteLine($"mixer cost: {perSecond:F2} ms per second of audio = {perSecond / 10:F2} % of one core; {mix.BytesPerRun:F1} B allocated per mix call");
    }
}
