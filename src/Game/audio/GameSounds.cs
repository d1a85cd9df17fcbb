using Overtake.Engine;
using Overtake.Engine.Audio;

namespace Overtake.Game;

/// <summary>
/// The game's effects and music, synthesised at start and cached by the resource store under
/// "Sounds/" (effects) and "Music/" (loops), so no sound file is shipped.
/// </summary>
public static class GameSounds
{
    const int Rate = 44100;

    /// <summary>The effects: resource name under "Sounds/" and the maker of its samples.</summary>
    static readonly (string name, Func<float[]> make)[] Effects =
    {
        ("sfx_win", () => Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, 0.5f, Wave.Square, 0.28f)),
        ("sfx_lose", () => Arpeggio(new[] { 392f, 349.23f, 311.13f, 261.63f }, 0.16f, 0.6f, Wave.Triangle, 0.4f)),
        ("sfx_crash", () => Crash(0.9f)),
        ("sfx_upgrade", () => Arpeggio(new[] { 659.25f, 987.77f, 1318.5f }, 0.07f, 0.35f, Wave.Square, 0.22f)),
        ("sfx_start", () => Tone(880f, 0.35f, Wave.Square, 0.3f, 0.005f)),
        ("sfx_pass_low", () => Whoosh(0.55f, 300f, 0.35f)),
        ("sfx_pass_high", () => Whoosh(0.4f, 900f, 0.3f)),
        ("sfx_hit_bot", () => Crash(0.35f)),
        ("sfx_level_hard", () => Siren(0.9f)),
        ("sfx_super_car", () => Arpeggio(new[] { 440f, 554.37f, 659.25f, 880f, 1108.73f }, 0.06f, 0.5f, Wave.Saw, 0.2f)),
        ("sfx_win_congratulation", () => Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 659.25f, 783.99f, 1046.5f }, 0.1f, 0.7f, Wave.Triangle, 0.4f)),
        ("sfx_coin_gara", () => Arpeggio(new[] { 1318.5f, 1760f }, 0.05f, 0.2f, Wave.Square, 0.18f)),
        ("sfx_notice", () => Arpeggio(new[] { 783.99f, 1046.5f }, 0.09f, 0.3f, Wave.Sine, 0.45f)),
        ("sfx_click", () => Click()),
        ("sfx_collect_gold", () => Arpeggio(new[] { 987.77f, 1318.5f }, 0.06f, 0.22f, Wave.Square, 0.2f)),
        ("sfx_collect_diamond", () => Arpeggio(new[] { 1567.98f, 2093f, 2637f }, 0.045f, 0.3f, Wave.Sine, 0.35f)),
        ("sfx_collect_nitro", () => Sweep(400f, 1600f, 0.25f, Wave.Saw, 0.18f)),
        ("sfx_spin", () => Ticks(1.2f, 14)),
        ("sfx_fly", () => Whoosh(0.8f, 500f, 0.4f)),
        ("sfx_vibrate", () => Tone(95f, 0.12f, Wave.Square, 0.25f, 0.004f)),
    };

    /// <summary>The resource names of the effects, in the order of the effects table.</summary>
    public static IEnumerable<string> EffectNames
    {
        get { foreach (var e in Effects) yield return e.name; }
    }

    public const string MusicLoop = "Music/garage_loop";

    /// <summary>Registers every sound as a factory: each is synthesised the first time it is loaded.</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var (name, make) in Effects)
        {
            var maker = make;
            var clipName = name;
            store.RegisterFactory("Sounds/" + name, () => AudioClip.Create(clipName, maker(), 1, Rate));
        }
        store.RegisterFactory(MusicLoop, () => AudioClip.Create("garage_loop", Music(), 1, Rate));
    }

    /// <summary>Puts the clips into the effects table.</summary>
    public static void Fill(SoundFX fx)
    {
        AudioClip? C(string n) => Resources.Load<AudioClip>("Sounds/" + n);
        fx.winSound = C("sfx_win");
        fx.loseSound = C("sfx_lose");
        fx.crashSndFx = C("sfx_crash");
        fx.upgrageAndBuySndFx = C("sfx_upgrade");
        fx.startSndFx = C("sfx_start");
        fx.carPassLow = C("sfx_pass_low");
        fx.carPassHigh = C("sfx_pass_high");
        fx.hitBot = C("sfx_hit_bot");
        fx.levelHardWarning = C("sfx_level_hard");
        fx.supperCar = C("sfx_super_car");
        fx.winCongratulation = C("sfx_win_congratulation");
        fx.updateCoinGara = C("sfx_coin_gara");
        fx.notice = C("sfx_notice");
        fx.click = C("sfx_click");
        fx.collectGold = C("sfx_collect_gold");
        fx.collectDiamond = C("sfx_collect_diamond");
        fx.collectNitro = C("sfx_collect_nitro");
        fx.spin = C("sfx_spin");
        fx.fly = C("sfx_fly");
        fx.vibrate = C("sfx_vibrate");
    }

    enum Wave { Sine, Square, Saw, Triangle }

    static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Saw => (float)(2 * p - 1),
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            _ => (float)Math.Sin(2 * Math.PI * p),
        };
    }

    static float[] Tone(float freq, float seconds, Wave wave, float gain, float attack)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = Math.Min(1f, t / attack) * MathF.Exp(-4f * t / seconds);
            s[i] = gain * env * Osc(wave, freq * t);
        }
        return s;
    }

    static float[] Arpeggio(float[] notes, float step, float tail, Wave wave, float gain)
    {
        float total = step * (notes.Length - 1) + tail;
        var s = new float[(int)(total * Rate)];
        for (int k = 0; k < notes.Length; k++)
        {
            int start = (int)(k * step * Rate);
            var note = Tone(notes[k], k == notes.Length - 1 ? tail : step * 2.2f, wave, gain, 0.004f);
            for (int i = 0; i < note.Length && start + i < s.Length; i++) s[start + i] += note[i];
        }
        return Limit(s);
    }

    static float[] Sweep(float from, float to, float seconds, Wave wave, float gain)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            phase += (from + (to - from) * u) / Rate;
            s[i] = gain * MathF.Sin(MathF.PI * u) * Osc(wave, phase);
        }
        return s;
    }

    static float[] Siren(float seconds)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            phase += (700 + 250 * MathF.Sin(2 * MathF.PI * 3f * t)) / Rate;
            float env = Math.Min(1f, t / 0.02f) * Math.Min(1f, (seconds - t) / 0.1f);
            s[i] = 0.22f * env * Osc(Wave.Square, phase);
        }
        return s;
    }

    /// <summary>Low-passed noise with a falling envelope and a thump under it.</summary>
    static float[] Crash(float seconds)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(7);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.25f * (noise - lp);
            float env = MathF.Exp(-5f * t / seconds);
            float thump = MathF.Sin(2 * MathF.PI * (60f + 40f * MathF.Exp(-20f * t)) * t) * MathF.Exp(-12f * t);
            s[i] = 0.6f * env * lp + 0.5f * thump;
        }
        return Limit(s);
    }

    static float[] Whoosh(float seconds, float centre, float gain)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(11);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float cut = Math.Clamp(centre * (0.5f + u) / Rate * 6.28f, 0.01f, 0.9f);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += cut * (noise - lp);
            lp2 += cut * (lp - lp2);
            s[i] = gain * 2.2f * MathF.Sin(MathF.PI * u) * lp2;
        }
        return Limit(s);
    }

    static float[] Click()
    {
        int n = (int)(0.04f * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            s[i] = 0.5f * MathF.Exp(-t * 160f) * MathF.Sin(2 * MathF.PI * 2200f * t);
        }
        return s;
    }

    static float[] Ticks(float seconds, int count)
    {
        var s = new float[(int)(seconds * Rate)];
        var tick = Click();
        for (int k = 0; k < count; k++)
        {
            // Ticks slow down like a wheel coming to rest.
            float u = (float)k / count;
            int start = (int)(seconds * (1 - (1 - u) * (1 - u)) * Rate * 0.95f);
            for (int i = 0; i < tick.Length && start + i < s.Length; i++) s[start + i] += tick[i];
        }
        return s;
    }

    /// <summary>An eight-bar loop: bass, chords and a simple lead in A minor, at 112 beats a minute.</summary>
    static float[] Music()
    {
        const float bpm = 112f;
        float beat = 60f / bpm;
        int bars = 8;
        float seconds = bars * 4 * beat;
        int n = (int)(seconds * Rate);
        var s = new float[n];
        float[][] chords =
        {
            new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f },
            new[] { 261.63f, 329.63f, 392f }, new[] { 196f, 246.94f, 293.66f },
        };
        float[] bass = { 110f, 87.31f, 130.81f, 98f };
        float[] lead = { 659.25f, 587.33f, 523.25f, 587.33f, 659.25f, 783.99f, 659.25f, 523.25f };
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            int bar = (int)(t / (4 * beat)) % 4;
            float inBeat = t % beat;
            float eighth = t % (beat / 2);
            float v = 0f;
            v += 0.22f * Osc(Wave.Triangle, bass[bar] * t) * MathF.Exp(-2.5f * inBeat);
            foreach (var f in chords[bar]) v += 0.05f * Osc(Wave.Saw, f * t) * (0.6f + 0.4f * MathF.Exp(-3f * eighth));
            int step = (int)(t / (beat / 2)) % lead.Length;
            bool leadOn = ((int)(t / (4 * beat)) % 2) == 1;
            if (leadOn) v += 0.08f * Osc(Wave.Square, lead[step] * t) * MathF.Exp(-6f * eighth);
            // A soft hat on the off-beats keeps the loop moving.
            float hat = (t + beat / 2) % beat;
            v += 0.03f * (float)Math.Sin(i * 12.9898) * MathF.Exp(-60f * hat);
            s[i] = v;
        }
        // Fade the seam a few milliseconds so the loop never clicks.
        int edge = Rate / 200;
        for (int i = 0; i < edge; i++)
        {
            float k = (float)i / edge;
            s[i] *= k;
            s[n - 1 - i] *= k;
        }
        return Limit(s);
    }

    static float[] Limit(float[] s)
    {
        float peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak > 0.95f)
            for (int i = 0; i < s.Length; i++) s[i] *= 0.95f / peak;
        return s;
    }
}
