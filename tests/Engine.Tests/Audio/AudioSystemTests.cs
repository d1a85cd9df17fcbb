/*
 * Drives the audio system through real scene objects and judges it by the samples it produces.
 * Some tests let the mix follow the stepped frames, while those on the rig's manual mode pull
 * blocks themselves. Constant-value clips make the expected output plain: a sample equals the
 * clip's value times the gain, or zero once the sound has stopped. Changes to listeners and
 * sources are followed by a host step before the next block is judged.
 */
using System.Numerics;
using Overtake.Engine.Audio;

namespace Overtake.Engine.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void Without_a_sound_card_the_host_runs_and_records_what_would_be_heard()
    {
        // A fresh folder name per run keeps parallel runs from writing to the same recording.
        string wav = Path.Combine(Path.GetTempPath(), "overtake-tests", Guid.NewGuid().ToString("N"), "mix.wav");
        using var errors = new AudioRig.ErrorWatch();
        // The inner block disposes the host before the recording is read back below.
        using (var host = HeadlessHost.ForTests(configure: o => o.AudioWav = wav))
        {
            var audio = host.GetSystem<AudioSystem>();
            Assert.False(audio.DeviceOpen);
            var so = new SceneObject("music");
            var source = so.AddComponent<AudioSource>();
            source.Clip = AudioRig.Constant(0.5f, 24_000);
            source.Play();
            // One second of frames: the headless mix follows the simulated clock, 800 frames a frame.
            host.Step(60);
            Assert.Equal(48_000, audio.FramesMixed);
            Assert.False(source.IsPlaying);
        }
        var clip = AudioClip.FromWav(File.ReadAllBytes(wav), "mix")!;
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48_000, clip.Frequency);
        Assert.Equal(48_000, clip.Frames);
        // Handed over in the first frame, mixed in the same frame: half a second from the very start.
        Assert.Equal(0.5f, clip.Samples[0], 3);
        // The clip holds 24,000 mono frames, so in the stereo recording frame 23,999 is its last
        // and frame 24,000 the first silent one.
        Assert.Equal(0.5f, clip.Samples[2 * 23_999], 3);
        Assert.Equal(0f, clip.Samples[2 * 24_000], 3);
        Assert.Equal(0, errors.Count);
    }

    [Fact]
    public void An_unwritable_recording_path_is_a_warning_not_a_failure()
    {
        var warnings = new List<string>();
        // The handler may be called from other threads that log at the same time, so the list is
        // locked here and when it is read.
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); }
        Log.Logged += OnLog;
        try
        {
            // An ordinary file stands where the path needs a directory, so the recording cannot be
            // created beneath it.
            string blocker = Path.GetTempFileName();
            using var host = HeadlessHost.ForTests(configure: o => o.AudioWav = Path.Combine(blocker, "mix.wav"));
            host.GetSystem<AudioSystem>();
            host.Step(5);
            lock (warnings) Assert.Contains(warnings, w => w.StartsWith("[Audio] Cannot record", StringComparison.Ordinal));
        }
        finally { Log.Logged -= OnLog; }
    }

    [Fact]
    public void Playing_at_a_point_makes_a_positional_object_that_goes_after_the_clip()
    {
        using var rig = new AudioRig();
        // The clip has to run out by itself, so the mix follows the frames again. 4,800 samples at
        // 800 a frame last six frames: the object is alive after five and gone after seven.
        rig.Audio.ManualMixing = false;
        var source = AudioSource.PlayAtPoint(AudioRig.Constant(0.5f, 4_800), new Vector3(1f, 2f, 3f), 0.5f)!;
        var so = source.SceneObject;
        Assert.Equal("One shot audio", so.Name);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.True(source.IsPlaying);
        rig.Host.Step(5);
        Assert.True(so.IsAlive());
        rig.Host.Step(2);
        Assert.False(so.IsAlive());
        rig.Host.Step(2);
        Assert.Equal(0, rig.Audio.VoicesInUse);
    }

    [Fact]
    public void The_most_recently_enabled_listener_is_heard_and_the_previous_returns_when_it_goes()
    {
        using var rig = new AudioRig();
        var first = rig.Listener(new Vector3(-100f, 0f, 0f));
        var second = rig.Listener(new Vector3(100f, 0f, 0f));
        Assert.Same(second, AudioListener.Active);
        // With linear rolloff the source is at full level for the second listener, at distance 0,
        // and silent for the first, 200 units away and beyond the 50 limit.
        rig.Source(AudioRig.Constant(0.5f, 4_800), new Vector3(100f, 0f, 0f), setup: s => { s.SpatialBlend = 1f; s.RolloffMode = RolloffMode.Linear; s.MaxDistance = 50f; });
        Assert.Equal(0.5f, AudioRig.Left(rig.StepAndMix(1_000), 999), 4);
        EngineObject.Destroy(second.SceneObject);
        // Destroy is deferred to the end of the frame, so a step must pass before the first
        // listener takes over.
        rig.Host.Step();
        Assert.Same(first, AudioListener.Active);
        Assert.Equal(0f, AudioRig.Left(rig.StepAndMix(1_000), 999), 4);
    }

    [Fact]
    public void A_play_on_awake_source_starts_when_enabled_and_stops_when_disabled()
    {
        using var rig = new AudioRig();
        var so = new SceneObject("ambience");
        // Deactivating the object before adding the source lets the clip and loop flag be set
        // before it is enabled. Play is not called anywhere in this test.
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.5f, 4_800);
        source.Loop = true;
        Assert.False(source.IsPlaying);
        so.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, AudioRig.Left(rig.StepAndMix(1_000), 999), 4);
        so.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, AudioRig.Left(rig.StepAndMix(1_000), 999), 4);
    }

    [Fact]
    public void A_reverb_zone_adds_a_tail_only_while_the_listener_is_inside()
    {
        using var rig = new AudioRig();
        var listener = rig.Listener();
        var zone = new SceneObject("tunnel").AddComponent<ReverbZone>();
        zone.Preset = ReverbPreset.Tunnel;
        var source = rig.Source(AudioRig.Constant(0.5f, 2_400), loop: false);
        // This block is as long as the clip, which does not loop, so whatever sounds in the next
        // 9,600 frames comes from the reverb.
        rig.StepAndMix(2_400);
        var tail = rig.StepAndMix(9_600);
        float energy = 0f;
        foreach (var x in tail) energy += x * x;
        Assert.True(energy > 1e-3f, "the tunnel rings after the sound ends");

        // Carries the listener out of the zone and replays the sound. The last frame of a full
        // second is checked, which leaves time for earlier ringing to fade.
        listener.Transform.Position = new Vector3(100f, 0f, 0f);
        source.Play();
        rig.StepAndMix(2_400);
        rig.Host.Step();
        var dry = rig.Mix(48_000);
        Assert.Equal(0f, AudioRig.Left(dry, 47_999), 5);
    }
}
