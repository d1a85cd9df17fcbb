using static Overtake.Engine.Audio.Synthesis.SynthVoices;

namespace Overtake.Engine.Audio.Synthesis;

/// <summary>
/// Sound effects made in code. Each generator takes a few musical or physical knobs (with defaults
/// that sound right on their own) and a seed, and returns a finished clip levelled to a common
/// loudness. The loops (skid, wind, scrape, nitro) join seamlessly. Cache what you make:
/// <c>audio.GetOrCreateClip("coin", () => SfxSynth.Coin())</c>.
/// </summary>
public static class SfxSynth
{
    // Loudness the one-shots are levelled to, and their peak ceiling: every effect sits at about
    // the same level, loud transients a little above.
    const float Rms = 0.14f, Peak = 0.89f;

    /// <summary>A short, dry UI tick (30 ms). Higher <paramref name="pitch"/> is lighter.</summary>
    public static AudioClip Click(float pitch = 1f, int seed = 1)
    {
        var b = new SynthBuffer(0.03f);
        var n = new SynthNoise(seed);
        Sweep(b, 0f, 2400f * pitch, 1500f * pitch, 0.03f, 0.8f, decay: 0.15f);
        Noise(b, 0f, 0.012f, 0.6f, 5000f * pitch, 3000f * pitch, FilterKind.Band, ref n, attack: 0.02f);
        return b.ToClip("click", Peak, rms: Rms * 0.8f);
    }

    /// <summary>A clean beep (countdown, timer): a soft square at <paramref name="hz"/>.</summary>
    public static AudioClip Beep(float hz = 880f, float seconds = 0.18f)
    {
        var b = new SynthBuffer(seconds);
        Square(b, 0f, hz, seconds, 0.5f, decay: 0.8f);
        Bell(b, 0f, hz, seconds, 0.3f);
        return b.ToClip("beep", Peak, rms: Rms);
    }

    /// <summary>Air rushing past, panned across; <paramref name="brightness"/> 0..1 raises the sweep.</summary>
    public static AudioClip Whoosh(float seconds = 0.55f, float brightness = 0.5f, bool leftToRight = true, int seed = 2)
    {
        var b = new SynthBuffer(seconds, stereo: true);
        var n = new SynthNoise(seed);
        float top = 1200f + 3500f * brightness;
        float p = leftToRight ? 1f : -1f;
        Noise(b, 0f, seconds, 1f, 300f, top, FilterKind.Band, ref n, q: 1.4f, attack: 0.55f, panFrom: -0.8f * p, panTo: 0.8f * p);
        Noise(b, seconds * 0.2f, seconds * 0.8f, 0.4f, top * 1.5f, top * 0.6f, FilterKind.Band, ref n, q: 2f, attack: 0.4f, panFrom: -0.5f * p, panTo: 0.9f * p);
        return b.ToClip("whoosh", Peak, rms: Rms);
    }

    /// <summary>
    /// A car passing close: a road roar and an engine hum that falls in pitch as it goes by (the
    /// Doppler drop), sweeping across. <paramref name="high"/> is a faster, higher pass.
    /// </summary>
    public static AudioClip PassBy(bool high = false, int seed = 3)
    {
        float seconds = high ? 0.7f : 0.9f;
        var b = new SynthBuffer(seconds, stereo: true);
        var n = new SynthNoise(seed);
        float hum = high ? 240f : 150f;
        // Bright while it comes, dull as it goes.
        Noise(b, 0f, seconds, 0.9f, 1800f, 450f, FilterKind.Band, ref n, q: 0.9f, attack: 0.5f, panFrom: -0.9f, panTo: 0.9f);
        var tone = new SynthBuffer(seconds, stereo: true);
        Saw(tone, 0f, hum * 1.12f, seconds * 0.5f, 0.5f, 900f, attack: seconds * 0.45f, release: 0.02f, pan: -0.6f);
        Saw(tone, seconds * 0.5f, hum * 0.88f, seconds * 0.35f, 0.5f, 700f, attack: 0.02f, release: seconds * 0.15f, pan: 0.6f);
        b.Mix(tone, 0, 0.6f);
        return b.ToClip(high ? "pass-high" : "pass-low", Peak, rms: Rms);
    }

    /// <summary>A body hitting something: a low thud plus, with <paramref name="hardness"/>, a metallic clank.</summary>
    public static AudioClip Impact(float hardness = 0.5f, int seed = 4)
    {
        float seconds = 0.25f + 0.3f * hardness;
        var b = new SynthBuffer(seconds);
        var n = new SynthNoise(seed);
        Sweep(b, 0f, 140f, 45f, seconds, 1f, decay: 0.25f);
        Noise(b, 0f, seconds * 0.5f, 0.6f + 0.6f * hardness, 2500f, 400f, FilterKind.Low, ref n, attack: 0.01f);
        for (int i = 0; i < 3; i++)
            Bell(b, 0.002f * i, n.Range(700f, 1900f), seconds * 0.8f, 0.25f * hardness);
        return b.ToClip("impact", Peak, rms: Rms);
    }

    /// <summary>
    /// A crash: a heavy thump, crumpling metal, scattered debris and, with <paramref name="glass"/>,
    /// breaking glass. <paramref name="size"/> 0.5..1.5 scales weight and length.
    /// </summary>
    public static AudioClip Crash(float size = 1f, bool glass = true, int seed = 5)
    {
        size = Math.Clamp(size, 0.3f, 2f);
        float seconds = 0.9f * size + 0.25f;
        var b = new SynthBuffer(seconds, stereo: true);
        var n = new SynthNoise(seed);
        Sweep(b, 0f, 110f, 32f, 0.6f * size, 1.2f, decay: 0.3f);
        Noise(b, 0f, 0.5f * size, 1.1f, 3000f, 250f, FilterKind.Low, ref n, attack: 0.005f);
        // Crumpling metal: a run of short, inharmonic, ringing hits.
        float t = 0.01f;
        for (int i = 0; i < 10; i++)
        {
            float pan = n.Range(-0.6f, 0.6f);
            float hz = n.Range(350f, 1400f);
            Bell(b, t, hz, 0.25f * size, 0.28f * (1f - i * 0.07f), pan);
            Noise(b, t, 0.09f, 0.5f, 4000f, 900f, FilterKind.Band, ref n, q: 0.6f, attack: 0.04f, panFrom: pan, panTo: pan);
            t += n.Range(0.015f, 0.07f) * size;
        }
        if (glass)
            for (int i = 0; i < 16; i++)
                Bell(b, 0.05f + n.Range(0f, 0.6f) * size, n.Range(2800f, 6500f), 0.25f, n.Range(0.05f, 0.18f), n.Range(-0.9f, 0.9f));
        return b.ToClip("crash", Peak, rms: Rms * 1.2f);
    }

    /// <summary>The classic coin: two quick rising square notes.</summary>
    public static AudioClip Coin(float pitch = 1f)
    {
        var b = new SynthBuffer(0.42f);
        float a = NoteHz(83f) * pitch, c = NoteHz(88f) * pitch;
        Square(b, 0f, a, 0.07f, 0.5f, decay: 2f);
        Square(b, 0.07f, c, 0.35f, 0.5f, decay: 0.35f);
        Bell(b, 0.07f, c * 2f, 0.3f, 0.15f);
        return b.ToClip("coin", Peak, rms: Rms);
    }

    /// <summary>A glittering gem pick-up: a fast rising bell arpeggio with a shimmer.</summary>
    public static AudioClip Sparkle(float pitch = 1f, int seed = 6)
    {
        var b = new SynthBuffer(0.8f, stereo: true);
        var n = new SynthNoise(seed);
        float[] notes = { 84f, 88f, 91f, 96f, 100f };
        for (int i = 0; i < notes.Length; i++)
            Bell(b, i * 0.045f, NoteHz(notes[i]) * pitch, 0.6f, 0.35f, -0.6f + 0.3f * i);
        Noise(b, 0f, 0.6f, 0.08f, 7000f, 9000f, FilterKind.High, ref n, attack: 0.2f, panFrom: 0.6f, panTo: -0.6f);
        return b.ToClip("sparkle", Peak, rms: Rms);
    }

    /// <summary>
    /// A bell chime of notes (semitones above C5, one every <paramref name="step"/> seconds): the
    /// building block of notices and jingles. The last note rings for <paramref name="ring"/> s.
    /// </summary>
    public static AudioClip Chime(string name, float[] semitones, float step = 0.09f, float ring = 0.7f, float root = 72f)
    {
        float seconds = step * Math.Max(0, semitones.Length - 1) + ring;
        var b = new SynthBuffer(seconds, stereo: true);
        for (int i = 0; i < semitones.Length; i++)
        {
            float pan = semitones.Length > 1 ? -0.3f + 0.6f * i / (semitones.Length - 1) : 0f;
            Bell(b, i * step, NoteHz(root + semitones[i]), ring, 0.5f, pan);
            Square(b, i * step, NoteHz(root + semitones[i] - 12f), Math.Min(ring, step * 2f), 0.12f, decay: 0.3f, pan: pan);
        }
        return b.ToClip(name, Peak, rms: Rms);
    }

    /// <summary>A friendly two-note notice going up (toasts, gifts, offers).</summary>
    public static AudioClip Notice() => Chime("notice", new[] { 7f, 12f }, 0.1f, 0.6f);

    /// <summary>A gentle two-note "no" going down.</summary>
    public static AudioClip Error() => Chime("error", new[] { 3f, -2f }, 0.14f, 0.5f, root: 64f);

    /// <summary>Buy or upgrade: a rising sweep into a bright major chime.</summary>
    public static AudioClip Upgrade(int seed = 7)
    {
        var b = new SynthBuffer(1.0f, stereo: true);
        var n = new SynthNoise(seed);
        Noise(b, 0f, 0.3f, 0.5f, 600f, 6000f, FilterKind.Band, ref n, q: 2f, attack: 0.9f);
        var chime = Chime("", new[] { 0f, 4f, 7f, 12f }, 0.06f, 0.7f);
        MixClip(b, chime, 0.25f, 1.1f);
        return b.ToClip("upgrade", Peak, rms: Rms);
    }

    /// <summary>
    /// A short jingle: a winning fanfare (rising major arpeggio into a held chord) or, with
    /// <paramref name="win"/> false, a falling minor phrase.
    /// </summary>
    public static AudioClip Jingle(bool win = true)
    {
        var b = new SynthBuffer(win ? 1.8f : 1.7f, stereo: true);
        if (win)
        {
            float[] run = { 60f, 64f, 67f, 72f };
            for (int i = 0; i < run.Length; i++) Square(b, i * 0.11f, NoteHz(run[i]), 0.14f, 0.35f, decay: 0.8f, pan: -0.3f + 0.2f * i);
            foreach (var note in new[] { 72f, 76f, 79f })
            {
                Saw(b, 0.44f, NoteHz(note), 0.9f, 0.22f, 2500f, attack: 0.02f, release: 0.4f, detuneCents: 8f);
                Bell(b, 0.44f, NoteHz(note + 12f), 1.2f, 0.25f);
            }
            Sweep(b, 0.44f, 120f, 50f, 0.3f, 0.5f);
        }
        else
        {
            float[] fall = { 67f, 63f, 62f, 58f };
            for (int i = 0; i < fall.Length; i++)
                Saw(b, i * 0.25f, NoteHz(fall[i]), i == 3 ? 0.6f : 0.2f, 0.3f, 1400f, attack: 0.02f, release: 0.25f, detuneCents: 12f, pan: 0.2f - 0.1f * i);
            Saw(b, 0.75f, NoteHz(46f), 0.6f, 0.3f, 500f, attack: 0.02f, release: 0.3f);
        }
        return b.ToClip(win ? "jingle-win" : "jingle-lose", Peak, rms: Rms);
    }

    /// <summary>A two-tone alarm, repeated <paramref name="times"/> (hard-level warning).</summary>
    public static AudioClip Alarm(int times = 3)
    {
        var b = new SynthBuffer(0.32f * times + 0.1f);
        for (int i = 0; i < times; i++)
        {
            Square(b, i * 0.32f, NoteHz(81f), 0.15f, 0.45f, decay: 1.5f);
            Square(b, i * 0.32f + 0.16f, NoteHz(76f), 0.15f, 0.45f, decay: 1.5f);
        }
        return b.ToClip("alarm", Peak, rms: Rms);
    }

    /// <summary>A low buzz with a flutter (the phone vibrating, counters ticking up).</summary>
    public static AudioClip Buzz(float seconds = 0.18f)
    {
        var b = new SynthBuffer(seconds);
        int n = b.Frames;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SynthBuffer.Rate;
            float flutter = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 35f * t);
            float x = MathF.Sin(2f * MathF.PI * 150f * t) + 0.35f * MathF.Sin(2f * MathF.PI * 300f * t) + 0.15f * MathF.Sin(2f * MathF.PI * 450f * t);
            b.Left[i] = x * flutter * Math.Min(1f, t * 200f) * Math.Min(1f, (seconds - t) * 60f);
        }
        return b.ToClip("buzz", Peak, rms: Rms);
    }

    /// <summary>A prize wheel: <paramref name="clicks"/> ratchet ticks that slow to a stop over <paramref name="seconds"/>.</summary>
    public static AudioClip Ratchet(float seconds = 2.2f, int clicks = 28, int seed = 8)
    {
        var b = new SynthBuffer(seconds + 0.05f);
        var n = new SynthNoise(seed);
        for (int i = 0; i < clicks; i++)
        {
            // Evenly spaced in a slowing wheel's angle: time grows like 1 - sqrt(1 - i/clicks).
            float u = (float)i / clicks;
            float t = seconds * (1f - MathF.Sqrt(1f - u)) * 0.98f;
            Sweep(b, t, 3200f, 1800f, 0.02f, 0.6f, decay: 0.2f);
            Noise(b, t, 0.01f, 0.3f, 6000f, 3000f, FilterKind.Band, ref n, attack: 0.05f);
        }
        return b.ToClip("ratchet", Peak, rms: Rms * 0.7f);
    }

    /// <summary>Something falling from the sky: a descending whistle ending in a heavy landing.</summary>
    public static AudioClip Drop(int seed = 9)
    {
        var b = new SynthBuffer(2.2f, stereo: true);
        var n = new SynthNoise(seed);
        Sweep(b, 0f, 2200f, 500f, 1.9f, 0.25f, decay: 5f);
        Noise(b, 0f, 1.9f, 0.35f, 5000f, 900f, FilterKind.Band, ref n, q: 3f, attack: 0.9f);
        var land = Impact(1f, seed);
        MixClip(b, land, 1.85f, 1.4f);
        return b.ToClip("drop", Peak, rms: Rms);
    }

    /// <summary>A nitro kick: an ignition thump and a roaring hiss that rises in pitch.</summary>
    public static AudioClip NitroBurst(float seconds = 1.2f, int seed = 10)
    {
        var b = new SynthBuffer(seconds, stereo: true);
        var n = new SynthNoise(seed);
        Sweep(b, 0f, 90f, 40f, 0.35f, 0.9f);
        Noise(b, 0f, seconds, 0.9f, 700f, 4000f, FilterKind.Band, ref n, q: 0.7f, attack: 0.08f, decayShape: 0.4f);
        Noise(b, 0f, seconds, 0.5f, 200f, 600f, FilterKind.Low, ref n, attack: 0.05f, decayShape: 0.4f);
        Sweep(b, 0.05f, 500f, 1400f, seconds - 0.05f, 0.12f, decay: 2f);
        return b.ToClip("nitro-burst", Peak, rms: Rms * 1.1f);
    }

    // ---- loops ---------------------------------------------------------------------------

    /// <summary>Tyre squeal, looped: a wavering resonant tone over scrubbing noise.</summary>
    public static AudioClip Skid(float seconds = 1.6f, float pitch = 1f, int seed = 11)
    {
        var b = new SynthBuffer(seconds);
        var n = new SynthNoise(seed);
        float hz = MathF.Round(1050f * pitch * seconds) / seconds;
        int frames = b.Frames;
        var noise = new SynthBuffer(frames);
        for (int i = 0; i < frames; i++) noise.Left[i] = n.Next();
        noise.Filter(hz * 1.3f, 1.2f, FilterKind.Band, circular: true);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float u = (float)i / frames;
            // Whole cycles of each wobble per loop keep the join invisible.
            float wobble = 1f + 0.03f * MathF.Sin(2f * MathF.PI * 7f * u) + 0.015f * MathF.Sin(2f * MathF.PI * 17f * u);
            float level = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 3f * u);
            // The wobbles have whole cycles per loop, so the phase comes back round to a whole cycle too.
            phase += hz * wobble / SynthBuffer.Rate;
            float tone = MathF.Sin(2f * MathF.PI * (float)phase) + 0.3f * MathF.Sin(4f * MathF.PI * (float)phase);
            b.Left[i] = 0.5f * level * tone + 0.8f * noise.Left[i];
        }
        return b.ToClip("skid", Peak, loop: true, rms: Rms);
    }

    /// <summary>Wind rushing past the car, looped: low roar with slow gusts, wide in stereo.</summary>
    public static AudioClip Wind(float seconds = 4f, int seed = 12)
    {
        var b = new SynthBuffer(seconds, stereo: true);
        var n = new SynthNoise(seed);
        int frames = b.Frames;
        for (int i = 0; i < frames; i++) { b.Left[i] = n.Next(); b.Right![i] = n.Next(); }
        b.Filter(700f, 0.6f, FilterKind.Low, circular: true);
        var whistle = new SynthBuffer(frames, stereo: true);
        for (int i = 0; i < frames; i++) { whistle.Left[i] = n.Next(); whistle.Right![i] = n.Next(); }
        whistle.Filter(1800f, 4f, FilterKind.Band, circular: true);
        for (int i = 0; i < frames; i++)
        {
            float u = (float)i / frames;
            float gustL = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 2f * u) + 0.15f * MathF.Sin(2f * MathF.PI * 5f * u + 1f);
            float gustR = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 2f * u + 0.8f) + 0.15f * MathF.Sin(2f * MathF.PI * 5f * u + 2.3f);
            b.Left[i] = b.Left[i] * gustL + 0.3f * whistle.Left[i] * gustL * gustL;
            b.Right![i] = b.Right[i] * gustR + 0.3f * whistle.Right![i] * gustR * gustR;
        }
        return b.ToClip("wind", Peak, loop: true, rms: Rms);
    }

    /// <summary>Metal scraping along the road, looped (body drag): gritty noise with random scratches.</summary>
    public static AudioClip Scrape(float seconds = 1.5f, int seed = 13)
    {
        var b = new SynthBuffer(seconds);
        var n = new SynthNoise(seed);
        int frames = b.Frames;
        for (int i = 0; i < frames; i++) b.Left[i] = n.Next() * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 11f * i / frames));
        b.Filter(2200f, 1.1f, FilterKind.Band, circular: true);
        for (int i = 0; i < 30; i++)
            Bell(b, n.Range(0f, seconds), n.Range(1500f, 4000f), 0.08f, n.Range(0.1f, 0.3f), wrap: true);
        return b.ToClip("scrape", Peak, loop: true, rms: Rms);
    }

    /// <summary>The sustained nitro roar, looped, to hold under <see cref="NitroBurst"/> while the boost lasts.</summary>
    public static AudioClip NitroLoop(float seconds = 2f, int seed = 14)
    {
        var b = new SynthBuffer(seconds, stereo: true);
        var n = new SynthNoise(seed);
        int frames = b.Frames;
        for (int i = 0; i < frames; i++) { b.Left[i] = n.Next(); b.Right![i] = n.Next(); }
        var roar = new SynthBuffer(frames, stereo: true);
        roar.Mix(b);
        b.Filter(2600f, 0.7f, FilterKind.Band, circular: true);
        roar.Filter(260f, 0.9f, FilterKind.Low, circular: true);
        float hz = MathF.Round(880f * seconds) / seconds;
        for (int i = 0; i < frames; i++)
        {
            float u = (float)i / frames;
            float flutter = 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 24f * u);
            float whine = 0.08f * MathF.Sin(2f * MathF.PI * hz * i / SynthBuffer.Rate);
            b.Left[i] = (b.Left[i] * 0.8f + roar.Left[i] * 1.6f) * flutter + whine;
            b.Right![i] = (b.Right[i] * 0.8f + roar.Right![i] * 1.6f) * flutter + whine;
        }
        return b.ToClip("nitro-loop", Peak, loop: true, rms: Rms);
    }

    // ---- helpers -------------------------------------------------------------------------

    static void MixClip(SynthBuffer into, AudioClip clip, float at, float gain)
    {
        int start = (int)(at * SynthBuffer.Rate);
        var s = clip.Samples;
        for (int i = 0; i < clip.Frames; i++)
        {
            float l = s[i * clip.Channels], r = s[i * clip.Channels + clip.Channels - 1];
            into.AddStereo(start + i, l * gain, r * gain);
        }
    }
}
