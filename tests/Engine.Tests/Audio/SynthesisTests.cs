/*
 * Checks generated clips by measurement instead of by stored reference audio. Two helpers do the
 * shared work: one compares the jump at a loop's join with the steps inside the clip, the other
 * returns peak and RMS and rejects samples that are not finite. The theories pass names, which
 * small switches turn into voices, effects or music styles. Other tests cover firing rate,
 * repeatability by seed and the caching of clips by name.
 */
using Overtake.Engine.Audio;
using Overtake.Engine.Audio.Synthesis;

namespace Overtake.Engine.Tests.Audio;

public class SynthesisTests
{
    /// <summary>The jump across the loop point compared with the clip's own largest ordinary steps.</summary>
    static void AssertSeamless(AudioClip clip)
    {
        // Samples are interleaved, so each channel is measured with a stride of ch. The clip needs
        // at least two frames, or there is no step to compare with.
        int ch = clip.Channels, n = clip.Frames;
        var s = clip.Samples;
        for (int c = 0; c < ch; c++)
        {
            var steps = new float[n - 1];
            for (int i = 1; i < n; i++) steps[i - 1] = Math.Abs(s[i * ch + c] - s[(i - 1) * ch + c]);
            Array.Sort(steps);
            // Takes the 99.9th percentile instead of the maximum, so a few sharp transients cannot
            // excuse a bad join. With 48,000 frames there are 47,999 steps and index 47,951 is
            // used, which leaves 47 larger ones above it.
            float typical = steps[(int)(steps.Length * 0.999)];
            // A loop plays the first frame straight after the last, so this is the step heard at
            // the join.
            float seam = Math.Abs(s[c] - s[(n - 1) * ch + c]);
            Assert.True(seam <= typical, $"{clip.Name}: seam {seam} above the loop's own steps {typical}");
        }
    }

    static (float peak, float rms) Levels(AudioClip clip)
    {
        float peak = 0f;
        // Summed in double because adding many small squares in float would lose precision. The
        // samples of both channels of a stereo clip are pooled.
        double sum = 0;
        foreach (var x in clip.Samples)
        {
            Assert.True(float.IsFinite(x));
            peak = Math.Max(peak, Math.Abs(x));
            sum += x * x;
        }
        return (peak, (float)Math.Sqrt(sum / clip.Samples.Length));
    }

    public static TheoryData<string> Voices => new() { "hatch", "muscle", "sport", "super", "electric" };

    /// <summary>
    /// "hatch" has no arm and reaches Default through the discard. A new name in Voices needs its
    /// own arm, or it would just test Default again.
    /// </summary>
    static EngineVoice VoiceNamed(string name) => name switch
    {
        "muscle" => EngineVoice.Muscle,
        "sport" => EngineVoice.Sport,
        "super" => EngineVoice.Super,
        "electric" => EngineVoice.Electric,
        _ => EngineVoice.Default,
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Engine_layers_loop_seamlessly_at_one_loudness_without_clipping(string voiceName)
    {
        var voice = VoiceNamed(voiceName);
        var layers = EngineSynth.AllLayers(voice);
        Assert.Equal(Enum.GetValues<EngineLayer>().Length, layers.Length);
        foreach (var clip in layers)
        {
            Assert.Equal(1, clip.Channels);
            Assert.Equal(EngineSynth.LoopSeconds, clip.Length, 3);
            AssertSeamless(clip);
            var (peak, rms) = Levels(clip);
            Assert.InRange(peak, 0.1f, 0.9f + 1e-4f);
            // The same narrow band applies to each layer of each voice, so no layer may stand out
            // in loudness.
            Assert.InRange(rms, 0.12f, 0.21f);
        }
    }

    [Theory]
    [InlineData(EngineLayer.Idle, EngineLayer.LowOn)]
    [InlineData(EngineLayer.Idle, EngineLayer.HighOn)]
    [InlineData(EngineLayer.LowOff, EngineLayer.MedOff)]
    public void A_layer_fires_at_the_rate_of_its_revs(EngineLayer slower, EngineLayer faster)
    {
        // The firing period: the shortest lag at which the sound nearly matches itself again.
        static int Period(AudioClip c)
        {
            // The clip must have at least 9,600 samples, or the slice throws.
            var x = c.Samples[..9_600];
            var corr = new double[4_001];
            // Starts at 48 because a sound resembles itself at tiny lags whatever its period.
            // Longer lags sum fewer products, 5,600 at lag 4,000, so later repeats score a little
            // lower.
            for (int lag = 48; lag <= 4_000; lag++)
            {
                double sum = 0;
                for (int i = 0; i + lag < x.Length; i++) sum += x[i] * x[i + lag];
                corr[lag] = sum;
            }
            double best = corr.Max();
            // Takes the first local peak within 85% of the best, since multiples of the period
            // match almost as well: with a period of 400, lags 800 and 1,200 also peak. The loop
            // stops short of 4,000 because it reads lag + 1.
            for (int lag = 49; lag < 4_000; lag++)
                if (corr[lag] >= 0.85 * best && corr[lag] >= corr[lag - 1] && corr[lag] >= corr[lag + 1]) return lag;
            // No peak found; the ratio then falls outside the accepted range and the test fails.
            return 0;
        }
        var voice = EngineVoice.Default;
        // Period is the inverse of rate, so the rpm ratio is faster over slower while the measured
        // one is slower over faster. Layers at 1,000 and 3,000 rpm would give 3, accepted from 2.7
        // to 3.3.
        float expected = EngineSynth.LayerRpm(faster) / EngineSynth.LayerRpm(slower);
        float ratio = (float)Period(EngineSynth.Layer(voice, slower)) / Period(EngineSynth.Layer(voice, faster));
        Assert.InRange(ratio, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void Generators_repeat_exactly_for_a_seed_and_differ_between_seeds()
    {
        // Arrays are compared element by element, so a single differing sample fails the test.
        Assert.Equal(SfxSynth.Crash(seed: 3).Samples.ToArray(), SfxSynth.Crash(seed: 3).Samples.ToArray());
        Assert.NotEqual(SfxSynth.Crash(seed: 3).Samples.ToArray(), SfxSynth.Crash(seed: 4).Samples.ToArray());
        var a = EngineSynth.Layer(EngineVoice.Sport, EngineLayer.MedOn);
        // The copy changes the seed alone, so a difference in sound must come from it.
        var b = EngineSynth.Layer(EngineVoice.Sport with { Seed = 99 }, EngineLayer.MedOn);
        Assert.NotEqual(a.Samples.ToArray(), b.Samples.ToArray());
    }

    public static TheoryData<string> Effects => new()
    {
        "click", "beep", "whoosh", "pass-low", "pass-high", "impact", "crash", "coin", "sparkle", "notice", "error", "upgrade",
        "jingle-win", "jingle-lose", "alarm", "buzz", "ratchet", "drop", "nitro-burst", "skid", "wind", "scrape", "nitro-loop",
    };

    /// <summary>
    /// Unlike the voice switch, an unknown name throws. Each key must also equal the name its
    /// generator gives the clip, as the test asserts.
    /// </summary>
    static AudioClip Effect(string name) => name switch
    {
        "click" => SfxSynth.Click(), "beep" => SfxSynth.Beep(), "whoosh" => SfxSynth.Whoosh(),
        "pass-low" => SfxSynth.PassBy(false), "pass-high" => SfxSynth.PassBy(true), "impact" => SfxSynth.Impact(),
        "crash" => SfxSynth.Crash(), "coin" => SfxSynth.Coin(), "sparkle" => SfxSynth.Sparkle(), "notice" => SfxSynth.Notice(),
        "error" => SfxSynth.Error(), "upgrade" => SfxSynth.Upgrade(), "jingle-win" => SfxSynth.Jingle(true),
        "jingle-lose" => SfxSynth.Jingle(false), "alarm" => SfxSynth.Alarm(), "buzz" => SfxSynth.Buzz(),
        "ratchet" => SfxSynth.Ratchet(), "drop" => SfxSynth.Drop(), "nitro-burst" => SfxSynth.NitroBurst(),
        "skid" => SfxSynth.Skid(), "wind" => SfxSynth.Wind(), "scrape" => SfxSynth.Scrape(), "nitro-loop" => SfxSynth.NitroLoop(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_levelled_unclipped_and_loops_join(string name)
    {
        var clip = Effect(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, 5f);
        var (peak, rms) = Levels(clip);
        Assert.InRange(peak, 0.2f, 0.9f);
        Assert.InRange(rms, 0.05f, 0.2f);
        // Loops are judged at their join, so a new looping effect must be added to this list or it
        // is held to the silent ends of a one-shot.
        if (name is "skid" or "wind" or "scrape" or "nitro-loop") AssertSeamless(clip);
        else
        {
            // One-shots start and end in silence: no click when they begin or are cut off at the end.
            Assert.Equal(0f, clip.Samples[0]);
            Assert.Equal(0f, clip.Samples[^1]);
        }
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("race")]
    [InlineData("calm")]
    public void Music_loops_are_whole_bars_and_join(string name)
    {
        var style = name switch { "garage" => MusicStyle.Garage, "race" => MusicStyle.Race, _ => MusicStyle.Calm };
        var clip = MusicSynth.Loop(style);
        Assert.Equal(2, clip.Channels);
        // Four beats to a bar and 60 / Tempo seconds to a beat: 8 bars at 120 would last 16
        // seconds.
        Assert.Equal(style.Bars * 4 * 60f / style.Tempo, clip.Length, 3);
        AssertSeamless(clip);
        var (peak, _) = Levels(clip);
        Assert.InRange(peak, 0.2f, 0.85f + 1e-4f);
    }

    [Fact]
    public void Synthesised_clips_are_made_once_and_cached_by_name()
    {
        using var rig = new AudioRig();
        int made = 0;
        AudioClip Make() { made++; return SfxSynth.Coin(); }
        var a = rig.Audio.GetOrCreateClip("collectGold", Make);
        var b = rig.Audio.GetOrCreateClip("collectGold", Make);
        Assert.Same(a, b);
        Assert.Equal(1, made);
        // The cache key replaces the generator's own name, which is "coin".
        Assert.Equal("collectGold", a.Name);
    }
}
