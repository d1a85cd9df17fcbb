/*
 * Runs the mixer by hand and checks the samples it produces, frame by frame, at 48 kHz interleaved
 * stereo. A test sets up sources on an AudioRig, steps the host so that their state reaches the
 * mixer, then mixes a chosen number of frames. Constant clips make the output a direct reading of
 * gain, while sine clips let pitch be measured by counting rising zero crossings. Where a test
 * reads a source's Time or IsAudible after mixing, it calls SyncNow first to bring the mixer's
 * progress back to the main thread.
 */
using System.Numerics;
using Overtake.Engine.Audio;

namespace Overtake.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(333)]
    [InlineData(800)]
    [InlineData(4096)]
    public void A_looped_clip_plays_seamlessly_across_buffer_boundaries(int block)
    {
        // The total of 9,600 frames is 20 loops of the clip. A block of 333 puts loop points at
        // shifting places inside blocks, and 4,096 spans several loops in one call.
        using var rig = new AudioRig();
        // Ten periods of 1 kHz: the loop point falls between two ordinary samples of the wave.
        rig.Source(AudioRig.Sine(1000f, 480));
        rig.Host.Step();
        const int total = 9_600;
        var all = new float[total * 2];
        // The last block is cut to what remains: at 333 frames a block, 28 full blocks leave 276.
        // Offsets are doubled because each frame holds two floats.
        for (int done = 0; done < total; done += block)
            rig.Audio.MixTo(all.AsSpan(done * 2, Math.Min(block, total - done) * 2));
        // The comparison starts at frame 0, so a fade-in on a newly started source would fail it
        // too.
        for (int i = 0; i < total; i++)
        {
            float expected = 0.5f * MathF.Sin(2f * MathF.PI * 1000f * i / 48_000f);
            Assert.True(MathF.Abs(AudioRig.Left(all, i) - expected) < 1e-4f, $"frame {i}: {AudioRig.Left(all, i)} vs {expected}");
            Assert.Equal(AudioRig.Left(all, i), AudioRig.Right(all, i));
        }
    }

    [Fact]
    public void A_looped_clip_at_another_rate_is_resampled_without_a_seam()
    {
        using var rig = new AudioRig();
        // 441 Hz at 22.05 kHz: 50 frames a period, four periods a loop, read at a non-integer step.
        rig.Source(AudioRig.Sine(441f, 200, rate: 22_050));
        var mixed = rig.StepAndMix(9_000);
        // The steepest change a 441 Hz sine of amplitude 0.5 can make in one output frame, about
        // 0.029. A bad loop seam would exceed it; the 5% allowance covers interpolation error.
        float maxStep = 2f * MathF.PI * 441f / 48_000f * 0.5f;
        for (int i = 1; i < 9_000; i++)
            Assert.True(MathF.Abs(AudioRig.Left(mixed, i) - AudioRig.Left(mixed, i - 1)) <= maxStep * 1.05f, $"jump at frame {i}");
        // 0.1875 s of audio hold 82.7 periods: count rising zero crossings to check the pitch.
        int crossings = 0;
        for (int i = 1; i < 9_000; i++) if (AudioRig.Left(mixed, i - 1) < 0f && AudioRig.Left(mixed, i) >= 0f) crossings++;
        Assert.InRange(crossings, 82, 83);
    }

    [Theory]
    [InlineData(1f, 24_000)]
    [InlineData(2f, 12_000)]
    [InlineData(0.5f, 48_000)]
    public void Pitch_scales_the_duration(float pitch, int expectedFrames)
    {
        using var rig = new AudioRig();
        // The clip lasts half a second at pitch 1. Even at pitch 0.5 it ends after 48,000 frames,
        // inside the 60,000 mixed, so its whole duration can be counted.
        var source = rig.Source(AudioRig.Constant(0.5f, 24_000), loop: false, setup: s => s.Pitch = pitch);
        var mixed = rig.StepAndMix(60_000);
        int sounding = 0;
        for (int i = 0; i < 60_000; i++) if (AudioRig.Left(mixed, i) != 0f) sounding++;
        Assert.InRange(sounding, expectedFrames - 1, expectedFrames + 1);
        // The clip runs out inside the mixer; this further step lets the source on the main thread
        // learn of it.
        rig.Host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_zero_is_silent_and_holds_the_position()
    {
        using var rig = new AudioRig();
        // Zero pitch is neither a stop nor a pause: the output is silent and time stands still,
        // yet the source still reports that it is playing.
        var source = rig.Source(AudioRig.Constant(0.5f, 48_000), setup: s => s.Pitch = 0f);
        var mixed = rig.StepAndMix(2_000);
        Assert.All(mixed, x => Assert.Equal(0f, x));
        rig.Audio.SyncNow();
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The three volumes multiply with the clip's 0.5: 0.4 × 0.5 × 1 gives 0.1. Both ears must
    /// match, since these sources have no position blended in.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(0.4f, 0.5f, 1f, 0.1f)]
    [InlineData(1f, 1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.0625f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void Volume_global_volume_and_group_volume_scale_the_output(float volume, float global, float group, float expected)
    {
        using var rig = new AudioRig();
        var bus = new AudioMixerGroup("effects") { Volume = group };
        rig.Source(AudioRig.Constant(0.5f, 4_800), setup: s => { s.Volume = volume; s.OutputGroup = bus; });
        rig.Audio.GlobalVolume = global;
        var mixed = rig.StepAndMix(2_000);
        Assert.Equal(expected, AudioRig.Left(mixed, 1_999), 5);
        Assert.Equal(expected, AudioRig.Right(mixed, 1_999), 5);
    }

    [Fact]
    public void A_volume_change_is_ramped_not_stepped()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 4_800));
        // Lets the source settle at full level, so that the next mix shows only the change of
        // volume.
        rig.StepAndMix(1_000);
        source.Volume = 0f;
        var mixed = rig.StepAndMix(1_000);
        // A drop below 0.01 a frame means the fall from 0.5 takes more than 50 frames, yet it must
        // reach exactly zero by the end of the block.
        for (int i = 1; i < 1_000; i++) Assert.True(AudioRig.Left(mixed, i - 1) - AudioRig.Left(mixed, i) < 0.01f);
        Assert.Equal(0f, AudioRig.Left(mixed, 999));
    }

    /// <summary>
    /// Distance is held between 1 and 21 before the curve applies. Logarithmic is min / distance,
    /// so 40 m still gives 1/21 rather than silence. Linear at 11 m gives (21 - 11) / 20 = 0.5. The
    /// custom curve is read at distance / max: 10.5 / 21 = 0.5, halfway down from 0.5 to 0, hence
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(RolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(RolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(RolloffMode.Logarithmic, 11f, 1f / 11f)]
    [InlineData(RolloffMode.Logarithmic, 21f, 1f / 21f)]
    [InlineData(RolloffMode.Logarithmic, 40f, 1f / 21f)]
    [InlineData(RolloffMode.Linear, 1f, 1f)]
    [InlineData(RolloffMode.Linear, 11f, 0.5f)]
    [InlineData(RolloffMode.Linear, 21f, 0f)]
    [InlineData(RolloffMode.Linear, 40f, 0f)]
    [InlineData(RolloffMode.Custom, 10.5f, 0.25f)]
    [InlineData(RolloffMode.Custom, 30f, 0f)]
    public void Roll_off_follows_distance_between_min_and_max(RolloffMode mode, float distance, float expectedGain)
    {
        using var rig = new AudioRig();
        rig.Listener();
        rig.Source(AudioRig.Constant(0.5f, 4_800), new Vector3(0f, 0f, distance), setup: s =>
        {
            s.SpatialBlend = 1f;
            s.RolloffMode = mode;
            s.MinDistance = 1f;
            s.MaxDistance = 21f;
            s.CustomRolloff = Curve.Linear(0f, 0.5f, 1f, 0f);
        });
        var mixed = rig.StepAndMix(1_000);
        Assert.Equal(0.5f * expectedGain, AudioRig.Left(mixed, 999), 4);
        Assert.Equal(0.5f * expectedGain, AudioRig.Right(mixed, 999), 4);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void A_positional_source_is_panned_in_the_listener_frame(float listenerYaw, bool rightLouder)
    {
        using var rig = new AudioRig();
        rig.Listener(rotation: QuaternionUtil.Euler(0f, listenerYaw, 0f));
        // At 3 m the source is inside its minimum distance of 5, so distance takes nothing away
        // and the nearer ear must get the full 0.5. Turning the listener by 180 degrees swaps the
        // ears.
        rig.Source(AudioRig.Constant(0.5f, 4_800), new Vector3(3f, 0f, 0f), setup: s => { s.SpatialBlend = 1f; s.MinDistance = 5f; });
        var mixed = rig.StepAndMix(1_000);
        float l = AudioRig.Left(mixed, 999), r = AudioRig.Right(mixed, 999);
        Assert.Equal(rightLouder, r > l);
        Assert.Equal(0.5f, Math.Max(l, r), 4);
        Assert.True(Math.Min(l, r) > 0f, "the far ear still hears a little");
    }

    /// <summary>
    /// The expected ratio is c / (c + speed away) with sound at 343 m/s: moving away at 34.3 m/s
    /// gives about 0.909, approaching at the same speed about 1.111.
    /// </summary>
    [Theory]
    [InlineData(-34.3f, 343f / (343f - 34.3f))]
    [InlineData(34.3f, 343f / (343f + 34.3f))]
    [InlineData(0f, 1f)]
    public void Doppler_shifts_the_pitch_of_a_moving_source(float speedAway, float expectedRatio)
    {
        using var rig = new AudioRig();
        rig.Listener();
        var source = rig.Source(AudioRig.Sine(1000f, 4_800), new Vector3(0f, 0f, 100f), setup: s =>
        {
            s.SpatialBlend = 1f;
            s.RolloffMode = RolloffMode.Linear;
            // Such a long linear range keeps the source loud around 100 m, so its crossings stay
            // countable while it moves.
            s.MaxDistance = 10_000f;
        });
        int crossings = 0;
        float last = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            source.Transform.Position += new Vector3(0f, 0f, speedAway / 60f);
            // 800 frames are 1/60 s at 48 kHz, matching the movement made above for each host
            // frame.
            var mixed = rig.StepAndMix(800);
            if (frame < 30) continue; // the speed estimate settles first
            for (int i = 0; i < 800; i++)
            {
                float x = AudioRig.Left(mixed, i);
                if (last < 0f && x >= 0f) crossings++;
                // Kept across blocks, so a crossing that falls between two mixes is still counted.
                last = x;
            }
        }
        // 30 frames are half a second: 500 periods at rest.
        Assert.InRange(crossings, 500f * expectedRatio - 2f, 500f * expectedRatio + 2f);
    }

    [Fact]
    public void Uneven_physics_steps_and_teleports_do_not_make_the_pitch_jump()
    {
        using var rig = new AudioRig();
        rig.Listener();
        // 6 kHz: 100 crossings a frame at rest, fine enough to see a few per cent of pitch.
        var source = rig.Source(AudioRig.Sine(6000f, 4_800), new Vector3(0f, 0f, 100f), setup: s =>
        {
            s.SpatialBlend = 1f;
            s.RolloffMode = RolloffMode.Linear;
            s.MaxDistance = 10_000f;
        });
        var counts = new List<int>();
        float last = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            // 45 m/s towards the listener, moved in 0.02 s physics steps that fall into 1/60 s frames unevenly.
            int steps = frame * 5 / 6 - (frame - 1) * 5 / 6;
            source.Transform.Position -= new Vector3(0f, 0f, 0.9f * steps);
            if (frame == 60) source.Transform.Position = new Vector3(0f, 0f, 500f);
            var mixed = rig.StepAndMix(800);
            int crossings = 0;
            for (int i = 0; i < 800; i++)
            {
                float x = AudioRig.Left(mixed, i);
                if (last < 0f && x >= 0f) crossings++;
                last = x;
            }
            // The first 30 frames are left out while the speed estimate settles; the teleport at
            // frame 60 falls inside the counted part.
            if (frame >= 30) counts.Add(crossings);
        }
        // Steady 45 m/s closing is 115 a frame; raw frame-to-frame speeds would swing between 100 and 119,
        // and the teleport would read as a dive away (about 67).
        Assert.True(counts.Max() <= 117, $"max {counts.Max()}");
        // At the teleport the pitch may fall back to its unshifted 100 crossings, but it must not
        // drop below that as if the source had raced away.
        Assert.True(counts.Min() >= 99, $"min {counts.Min()}");
    }

    /// <summary>
    /// A lower number means more important, so 50 displaces one of the 32 others while 200 does
    /// not. At an equal 128 the quieter voice loses.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(128, false)]
    [InlineData(50, true)]
    public void The_voice_limit_culls_the_least_important_voices(int priority, bool heard)
    {
        using var rig = new AudioRig();
        // The other voices play zeros, so they fill the 32 slots without adding to the output, and
        // what is heard is the probe alone: 0.5 × 0.8 = 0.4.
        var silent = AudioRig.Constant(0f, 4_800);
        var others = new List<AudioSource>();
        // Louder than the probe, so on equal priority the probe is the quietest and goes.
        for (int i = 0; i < 32; i++) others.Add(rig.Source(silent, setup: s => s.Priority = 128));
        var probe = rig.Source(AudioRig.Constant(0.5f, 4_800), setup: s => { s.Priority = priority; s.Volume = 0.8f; });
        rig.StepAndMix(1_000);
        var mixed = rig.StepAndMix(1_000);
        Assert.Equal(heard ? 0.4f : 0f, AudioRig.Left(mixed, 999), 4);
        rig.Audio.SyncNow();
        Assert.Equal(heard, probe.IsAudible);
        Assert.True(probe.IsPlaying, "a culled voice keeps playing silently");
        // Exactly 32 voices are audible in total, so when the probe is heard one of the others
        // must have lost its slot. IsAudible tells of holding a slot, not of non-zero samples.
        Assert.Equal(32, others.Count(o => o.IsAudible) + (heard ? 1 : 0));
    }

    [Fact]
    public void A_culled_looping_voice_keeps_time_and_returns_when_a_slot_frees()
    {
        using var rig = new AudioRig();
        var blockers = Enumerable.Range(0, 32).Select(_ => rig.Source(AudioRig.Constant(0f, 4_800), setup: s => s.Priority = 10)).ToList();
        var probe = rig.Source(AudioRig.Constant(0.5f, 48_000), setup: s => s.Priority = 200);
        rig.StepAndMix(4_800);
        rig.Audio.SyncNow();
        // 4,800 frames are 0.1 s: the culled probe's clock has advanced although it was never
        // mixed into the output.
        Assert.Equal(0.1f, probe.Time, 3);
        blockers[0].Stop();
        var mixed = rig.StepAndMix(1_000);
        Assert.Equal(0.5f, AudioRig.Left(mixed, 999), 4);
    }

    [Fact]
    public void Pausing_the_listener_holds_sources_and_unpausing_resumes_them()
    {
        using var rig = new AudioRig();
        var held = rig.Source(AudioRig.Constant(0.5f, 48_000));
        var ui = rig.Source(AudioRig.Constant(0.25f, 48_000), setup: s => s.IgnoreListenerPause = true);
        rig.StepAndMix(4_800);
        AudioListener.Paused = true;
        var paused = rig.StepAndMix(4_800);
        rig.Audio.SyncNow();
        // The held source fades within one ramp and then only the UI sound remains.
        Assert.Equal(0.25f, AudioRig.Left(paused, 4_799), 4);
        float pausedAt = held.Time;
        // The held source may run on for one fade of 256 frames, about 5 ms, after the pause, and
        // no further.
        Assert.InRange(pausedAt, 0.1f, 0.1f + 256f / 48_000f + 1e-4f);
        Assert.True(held.IsPlaying);
        rig.StepAndMix(4_800);
        rig.Audio.SyncNow();
        // Exact equality is meant: once the fade is over, another 0.1 s of mixing must not move
        // the position at all.
        Assert.Equal(pausedAt, held.Time);
        AudioListener.Paused = false;
        var resumed = rig.StepAndMix(4_800);
        Assert.Equal(0.75f, AudioRig.Left(resumed, 4_799), 4);
        rig.Audio.SyncNow();
        Assert.Equal(pausedAt + 0.1f, held.Time, 3);
        // The UI sound ran through all four mixes of 0.1 s, paused or not, so it stands at 0.4 s.
        Assert.InRange(ui.Time, 0.399f, 0.401f);
    }

    [Fact]
    public void A_source_destroyed_while_playing_fades_out_without_a_click()
    {
        using var rig = new AudioRig();
        using var errors = new AudioRig.ErrorWatch();
        var source = rig.Source(AudioRig.Constant(0.8f, 48_000));
        rig.StepAndMix(800);
        EngineObject.Destroy(source.SceneObject);
        // Destroyed at the end of this frame; the next frame tells the mixer.
        rig.Host.Step(2);
        var mixed = rig.Mix(2_000);
        // The fade must begin from the level that was playing, not from silence; one decimal
        // leaves room for its first step.
        Assert.Equal(0.8f, AudioRig.Left(mixed, 0), 1);
        for (int i = 1; i < 2_000; i++) Assert.True(MathF.Abs(AudioRig.Left(mixed, i) - AudioRig.Left(mixed, i - 1)) < 0.01f, $"click at {i}");
        Assert.Equal(0f, AudioRig.Left(mixed, 1_999));
        // The voice has finished fading inside the mixer; these steps let the main thread take it
        // back before the count is read.
        rig.Host.Step(2);
        Assert.Equal(0, rig.Audio.VoicesInUse);
        Assert.Equal(0, errors.Count);
    }

    [Fact]
    public void Seeking_one_shots_and_stop_work_on_the_main_thread_view()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.25f, 48_000), loop: false);
        source.Time = 0.5f;
        rig.StepAndMix(4_800);
        rig.Audio.SyncNow();
        // Mixing 0.1 s from the sought position of 0.5 s gives 0.6 s.
        Assert.Equal(0.6f, source.Time, 3);
        // The one-shot adds 0.5 × 0.5 = 0.25 to the clip's own 0.25. At 2,400 frames it outlasts
        // both mixes below, so the silence after Stop shows that Stop ends one-shots as well.
        source.PlayOneShot(AudioRig.Constant(0.5f, 2_400), 0.5f);
        var both = rig.StepAndMix(1_000);
        Assert.Equal(0.5f, AudioRig.Left(both, 999), 4);
        source.Stop();
        var stopped = rig.StepAndMix(1_000);
        Assert.Equal(0f, AudioRig.Left(stopped, 999));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mixing_allocates_nothing_once_warm()
    {
        using var rig = new AudioRig();
        rig.Listener();
        var clip = AudioRig.Sine(220f, 4_800);
        // Forty sources exceed the 32 voices, so culling is part of the measured work too.
        var sources = Enumerable.Range(0, 40).Select(i => rig.Source(clip, new Vector3(i, 0f, 5f), setup: s => s.SpatialBlend = 1f)).ToList();
        var buffer = new float[1_600];
        // Warm-up: buffers and caches that are filled on first use must be in place before the
        // count starts.
        for (int i = 0; i < 20; i++) { rig.Host.Step(); rig.Audio.MixTo(buffer); }
        // This counter covers only the current thread, so stepping and mixing must both run here
        // to be measured. The loop below must not allocate either, which is why it reuses one
        // buffer.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            foreach (var s in sources) s.Pitch = 0.8f + 0.01f * (i % 20);
            rig.Host.Step();
            rig.Audio.MixTo(buffer);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

public class AudioMixerLimitTests
{
    /// <summary>
    /// Four sources of 0.6 sum to 2.4, well over full scale. The result must stay close to 1
    /// without passing it.
    /// </summary>
    [Fact]
    public void A_pile_up_of_loud_sounds_is_bent_under_full_scale_not_wrapped()
    {
        using var rig = new AudioRig();
        for (int i = 0; i < 4; i++) rig.Source(AudioRig.Constant(0.6f, 4_800));
        var mixed = rig.StepAndMix(1_000);
        Assert.InRange(AudioRig.Left(mixed, 999), 0.95f, 1f);
    }

    [Fact]
    public void Restarting_a_playing_clip_crossfades_instead_of_jumping()
    {
        using var rig = new AudioRig();
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, 48_000).Select(i => i / 48_000f).ToArray(), 1, 48_000);
        var source = rig.Source(ramp, loop: false);
        rig.StepAndMix(24_000);
        source.Play();
        var mixed = rig.StepAndMix(1_000);
        // The old voice (at 0.5) fades while the new one rises from 0: no sample-to-sample jump.
        for (int i = 1; i < 1_000; i++) Assert.True(MathF.Abs(AudioRig.Left(mixed, i) - AudioRig.Left(mixed, i - 1)) < 0.01f, $"jump at {i}");
        // The new voice has reached frame 999 of the ramp, about 0.021. Any remainder of the old
        // voice near 0.5 would lift the reading above that.
        Assert.Equal(999f / 48_000f, AudioRig.Left(mixed, 999), 4);
    }
}

/// <summary>
/// With one to three frames there is hardly a neighbour to interpolate with, so reads near the
/// clip's edge are the risk here. At pitch 0.37 the three-frame clip lasts about 8 output frames,
/// and the rest of the 500 must still be finite and within its level.
/// </summary>
public class AudioMixerTinyClipTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Clips_of_a_few_frames_play_at_any_pitch(int frames, bool loop)
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Constant(0.5f, frames), loop: loop, setup: s => s.Pitch = 0.37f);
        var mixed = rig.StepAndMix(500);
        Assert.Equal(0.5f, AudioRig.Left(mixed, 0), 4);
        Assert.All(mixed, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 0.5001f));
    }
}
