/*
 * Renders a style into one looping stereo clip, drawing it bar by bar. Each bar turns a scale
 * degree into a three-note chord, which feeds the pads, the bass and the arpeggio, while the drums
 * follow only the beat grid. The parts collect in separate buffers of equal length, which are
 * summed, high-passed and levelled at the end. One noise generator runs through the whole loop, so
 * an extra draw anywhere changes the bass and drum variations after it.
 */
using static Overtake.Engine.Audio.Synthesis.SynthVoices;

namespace Overtake.Engine.Audio.Synthesis;

/// <summary>
/// Makes a stereo music loop from a <see cref="MusicStyle"/>: pads holding each bar's chord, a bass
/// line on the chord roots, an optional arpeggio and drums. Everything is drawn circularly, so
/// notes ringing past the last bar continue into the first and the loop has no seam.
/// </summary>
public static class MusicSynth
{
    /// <summary>
    /// Semitones above the root for the seven degrees; Note relies on there being exactly seven.
    /// </summary>
    static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    public static AudioClip Loop(MusicStyle style)
    {
        int bars = Math.Clamp(style.Bars, 1, 32);
        float tempo = Math.Clamp(style.Tempo, 40f, 220f);
        float beat = 60f / tempo;
        var b = new SynthBuffer(bars * 4 * beat, stereo: true);
        // The exact beat length after rounding the loop to whole samples.
        beat = b.Seconds / (bars * 4);
        var noise = new SynthNoise(style.Seed * 977 + 13);
        var scale = style.Minor ? MinorScale : MajorScale;
        // A null or empty progression falls back to the root chord, which also keeps the modulo
        // below from dividing by zero.
        var progression = style.Progression is { Length: > 0 } p ? p : new[] { 0 };
        float bright = Maths.Clamp01(style.Brightness);

        // Passing the integer frame count picks the constructor that takes frames; a float would
        // be read as seconds.
        var pads = new SynthBuffer(b.Frames, stereo: true);
        var bass = new SynthBuffer(b.Frames, stereo: true);
        var lead = new SynthBuffer(b.Frames, stereo: true);
        var drums = new SynthBuffer(b.Frames, stereo: true);
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = progression[bar % progression.Length];
            float barStart = bar * 4 * beat;
            int[] chord = { Note(scale, degree), Note(scale, degree + 2), Note(scale, degree + 4) };
            for (int i = 0; i < 3; i++)
                Saw(pads, barStart, NoteHz(style.Root + 24 + chord[i]), 4 * beat, 0.16f, 900f + 1800f * bright,
                    attack: beat * 0.8f, release: beat * 1.2f, detuneCents: 9f, pan: -0.5f + 0.5f * i, wrap: true, resonance: 0.6f);
            int notes = 4 * Math.Clamp(style.BassPerBeat, 1, 2);
            float step = 4 * beat / notes;
            for (int k = 0; k < notes; k++)
            {
                // The last note of a bar walks towards the next chord now and then.
                int note = chord[0];
                // The draw happens only on a bar's last note, once a bar. In minor, with degree 5
                // next, the note is 8 - 1 = 7, a semitone under the coming root.
                if (k == notes - 1 && noise.Next01() < 0.35f) note = Note(scale, progression[(bar + 1) % progression.Length]) - 1;
                Saw(bass, barStart + k * step, NoteHz(style.Root + note), step * 0.7f, 0.45f, 260f + 500f * bright,
                    attack: 0.005f, release: step * 0.25f, wrap: true, resonance: 1.1f);
            }
            if (style.Arpeggio)
            {
                int[] order = { 0, 1, 2, 1, 0, 2, 1, 2 };
                for (int s = 0; s < 16; s++)
                {
                    // The bar number rotates the pattern, so bar 1 starts on chord[1]; the second
                    // eight steps repeat the first an octave up.
                    int tone = chord[order[(s + bar) % order.Length]] + (s >= 8 ? 12 : 0);
                    float accent = s % 4 == 0 ? 1f : 0.65f;
                    Bell(lead, barStart + s * beat / 4, NoteHz(style.Root + 36 + tone), beat * 0.9f, 0.1f * accent, s % 2 == 0 ? -0.4f : 0.4f, wrap: true);
                }
            }
            DrawDrums(drums, style.Drums, barStart, beat, ref noise);
        }
        b.Mix(pads, 0, 1f, wrap: true);
        b.Mix(bass, 0, 1f, wrap: true);
        b.Mix(lead, 0, 1f, wrap: true);
        b.Mix(drums, 0, 0.9f, wrap: true);
        b.Filter(30f, 0.7f, FilterKind.High, circular: true);
        // Loudness sets the level here, and peak acts as the ceiling. Marking the clip as a loop
        // skips the end fades, which would dip at the join.
        return b.ToClip(style.Name, peak: 0.85f, loop: true, rms: 0.13f);
    }

    static int Note(int[] scale, int degree)
    {
        // Degrees outside 0..6 shift by whole octaves: in minor, degree 8 gives scale[1] + 12 =
        // 14, and flooring sends -1 to 10 - 12 = -2.
        int octave = Maths.Mod(degree, 7) == degree ? 0 : (int)MathF.Floor(degree / 7f);
        return scale[Maths.Mod(degree, 7)] + 12 * octave;
    }

    static void DrawDrums(SynthBuffer d, DrumPattern pattern, float barStart, float beat, ref SynthNoise noise)
    {
        if (pattern == DrumPattern.None) return;
        bool drive = pattern == DrumPattern.Drive;
        for (int q = 0; q < 4; q++)
        {
            float t = barStart + q * beat;
            // Chill kicks on beats 1 and 3, plus a softer one halfway through beat 2.
            bool kick = drive || q == 0 || q == 2;
            if (kick) Kick(d, t, drive ? 0.9f : 0.6f);
            if (!drive && q == 1) Kick(d, t + beat * 0.5f, 0.45f);
            if (q == 1 || q == 3)
            {
                if (drive) Snare(d, t, 0.55f, ref noise);
                else if (q == 3) Rim(d, t, 0.35f, ref noise);
            }
        }
        int hats = drive ? 16 : 8;
        for (int h = 0; h < hats; h++)
        {
            float t = barStart + h * 4 * beat / hats;
            // The loudest hats fall halfway between beats in both patterns: every fourth step from
            // 2 in sixteenths, odd steps in eighths.
            float level = (drive ? (h % 4 == 2 ? 0.3f : 0.14f) : (h % 2 == 1 ? 0.16f : 0.08f)) * (0.85f + 0.3f * noise.Next01());
            SynthVoices.Noise(d, t, 0.045f, level, 9000f, 7000f, FilterKind.High, ref noise, attack: 0.02f, panFrom: 0.3f, panTo: 0.3f, wrap: true);
        }
    }

    static void Kick(SynthBuffer d, float t, float level) => Sweep(d, t, 150f, 42f, 0.28f, level, decay: 0.4f, wrap: true);

    static void Snare(SynthBuffer d, float t, float level, ref SynthNoise noise)
    {
        Sweep(d, t, 230f, 170f, 0.1f, level * 0.5f, decay: 0.3f, wrap: true);
        SynthVoices.Noise(d, t, 0.2f, level, 4000f, 1800f, FilterKind.Band, ref noise, q: 0.6f, attack: 0.01f, panFrom: -0.1f, panTo: -0.1f, wrap: true);
    }

    static void Rim(SynthBuffer d, float t, float level, ref SynthNoise noise)
    {
        Sweep(d, t, 900f, 700f, 0.04f, level, decay: 0.25f, wrap: true);
        SynthVoices.Noise(d, t, 0.03f, level * 0.5f, 3000f, 2500f, FilterKind.Band, ref noise, attack: 0.02f, wrap: true);
    }
}
