namespace Overtake.Engine.Audio.Synthesis;

/// <summary>
/// Makes the looped layers of an engine sound from an <see cref="EngineVoice"/>. Every layer is a
/// two-second mono loop, drawn circularly so it repeats without a seam, and levelled to the same
/// loudness so the game's volume curves alone decide the blend.
/// </summary>
public static class EngineSynth
{
    /// <summary>Seconds each loop lasts.</summary>
    public const float LoopSeconds = 2f;

    /// <summary>The engine speed a layer is made at: with pitch 1 it sounds like this many revolutions per minute.</summary>
    public static float LayerRpm(EngineLayer layer) => layer switch
    {
        EngineLayer.Idle => 900f,
        EngineLayer.LowOn or EngineLayer.LowOff => 2000f,
        EngineLayer.MedOn or EngineLayer.MedOff => 3600f,
        EngineLayer.HighOn or EngineLayer.HighOff => 5400f,
        EngineLayer.MaxRpm => 6800f,
        _ => 1600f,
    };

    /// <summary>Throttle the layer is made at: 1 on load, low off load.</summary>
    static float LoadOf(EngineLayer layer) => layer switch
    {
        EngineLayer.Idle => 0.35f,
        EngineLayer.LowOff or EngineLayer.MedOff or EngineLayer.HighOff => 0.15f,
        EngineLayer.Reversing => 0.4f,
        _ => 1f,
    };

    static bool IsOffLoad(EngineLayer layer) => layer is EngineLayer.LowOff or EngineLayer.MedOff or EngineLayer.HighOff;

    /// <summary>Every layer of one voice, in <see cref="EngineLayer"/> order.</summary>
    public static AudioClip[] AllLayers(EngineVoice voice)
    {
        var layers = Enum.GetValues<EngineLayer>();
        var clips = new AudioClip[layers.Length];
        for (int i = 0; i < layers.Length; i++) clips[i] = Layer(voice, layers[i]);
        return clips;
    }

    /// <summary>One looped layer, named "voice/layer" (for example "muscle/MedOn").</summary>
    public static AudioClip Layer(EngineVoice voice, EngineLayer layer)
    {
        var buffer = new SynthBuffer(LoopSeconds);
        float rpm = LayerRpm(layer);
        float load = LoadOf(layer);
        // 0 at idle, 1 at the limiter: the note brightens and tightens with revs.
        float revs = Maths.Clamp01((rpm - 900f) / 5900f);
        var noise = new SynthNoise(voice.Seed * 7919 + (int)layer * 104_729);
        var combustion = new SynthBuffer(buffer.Frames);
        if (voice.Cylinders > 0) DrawFirings(buffer, combustion, voice, layer, rpm, load, revs, ref noise);
        else DrawMotorHum(buffer, combustion, rpm, ref noise, voice.Roughness);
        float noiseCentre = 900f + 1800f * revs + 600f * load;
        combustion.Filter(noiseCentre, 0.9f, FilterKind.Band, circular: true);
        buffer.Mix(combustion);
        if (voice.Whine > 0f || layer == EngineLayer.Reversing) DrawWhine(buffer, voice, layer, rpm, load, revs);
        // Circular filters keep the loop seamless: no rumble below 35 Hz, and closed throttle is darker.
        buffer.Filter(35f, 0.7f, FilterKind.High, circular: true);
        buffer.Filter(IsOffLoad(layer) ? 3200f : 6500f + 3000f * revs, 0.6f, FilterKind.Low, circular: true);
        // Closed throttle is quieter than open: the game's curves blend the two at equal weight.
        return buffer.ToClip($"{voice.Name}/{layer}", peak: 0.9f, loop: true, rms: IsOffLoad(layer) ? 0.14f : 0.2f);
    }

    static void DrawFirings(SynthBuffer buffer, SynthBuffer combustion, EngineVoice voice, EngineLayer layer, float rpm, float load, float revs, ref SynthNoise noise)
    {
        int frames = buffer.Frames;
        int cylinders = Math.Clamp(voice.Cylinders, 1, 16);
        // Firings per second of a four-stroke: half the cylinders fire each turn. A whole number of
        // them fits the loop, so the last firing hands over to the first one in time.
        float firingHz = rpm / 60f * cylinders * 0.5f;
        int events = Math.Max(1, (int)MathF.Round(firingHz * LoopSeconds));
        double spacing = (double)frames / events;

        var cylinderGain = new float[cylinders];
        var cylNoise = new SynthNoise(voice.Seed * 31 + 5);
        for (int c = 0; c < cylinders; c++) cylinderGain[c] = 1f + voice.Burble * cylNoise.Range(-0.7f, 0.7f);

        float exhaust = voice.ExhaustHz * (0.8f + 0.5f * revs) * (IsOffLoad(layer) ? 0.9f : 1f);
        float body = voice.BodyHz * (0.9f + 0.3f * revs);
        float tau = voice.PulseMs / 1000f * (IsOffLoad(layer) ? 0.75f : 1f) * (1.15f - 0.35f * revs);
        float bodyLevel = voice.Brightness * (0.4f + 0.6f * load);
        float roughness = Maths.Clamp01(voice.Roughness);
        // A slow swell that itself repeats with the loop keeps long loops from sounding static.
        float swellA = noise.Range(0f, 6.28f), swellB = noise.Range(0f, 6.28f);
        bool limiter = layer == EngineLayer.MaxRpm;
        int cuts = (int)MathF.Round(13f * LoopSeconds);

        for (int e = 0; e < events; e++)
        {
            double at = e * spacing + noise.Next() * roughness * 0.06 * spacing;
            float phase = (float)(at / frames);
            float swell = 1f + 0.07f * MathF.Sin(2f * MathF.PI * 2f * phase + swellA) + 0.04f * MathF.Sin(2f * MathF.PI * 5f * phase + swellB);
            float amp = cylinderGain[e % cylinders] * swell * (1f + roughness * 0.3f * noise.Next()) * (0.35f + 0.65f * load);
            bool pop = false;
            if (limiter)
            {
                // The ignition cut skips firings for a third of each cut period; some skipped charges pop.
                float cutPhase = phase * cuts % 1f;
                if (cutPhase > 0.62f) { amp *= 0.12f; pop = noise.Next01() < 0.25f * (0.3f + voice.Crackle); }
            }
            else if (IsOffLoad(layer))
                pop = noise.Next01() < voice.Crackle * 0.05f;

            Ring(buffer, at, amp, exhaust, tau);
            if (bodyLevel > 0f) Ring(buffer, at, amp * bodyLevel, body, tau * 0.45f);
            Puff(combustion, at, amp * roughness * (0.25f + 0.75f * load) * 2.5f, tau * 0.7f, ref noise);
            if (pop) Puff(combustion, at + spacing * 0.3, 2f + 2f * voice.Crackle, 0.0025f, ref noise);
        }
    }

    /// <summary>A decaying sine pulse with a soft 0.6 ms attack, drawn circularly by a two-pole recurrence.</summary>
    static void Ring(SynthBuffer buffer, double at, float amp, float hz, float tau)
    {
        int frames = buffer.Frames;
        int start = (int)Math.Ceiling(at);
        int length = Math.Min((int)(5f * tau * SynthBuffer.Rate), frames);
        float dt = 1f / SynthBuffer.Rate;
        float t0 = (float)(start - at) * dt;
        float w = 2f * MathF.PI * hz * dt;
        float r = MathF.Exp(-dt / tau);
        float c = 2f * r * MathF.Cos(w), rr = r * r;
        float y1 = MathF.Exp(-t0 / tau) * MathF.Sin(2f * MathF.PI * hz * t0);
        float y2 = MathF.Exp(-(t0 - dt) / tau) * MathF.Sin(2f * MathF.PI * hz * (t0 - dt));
        float attack = MathF.Exp(-t0 / 0.0006f), attackStep = MathF.Exp(-dt / 0.0006f);
        var data = buffer.Left;
        int index = Maths.Mod(start, frames);
        for (int i = 0; i < length; i++)
        {
            data[index] += amp * y1 * (1f - attack);
            float y = c * y1 - rr * y2;
            y2 = y1;
            y1 = y;
            attack *= attackStep;
            if (++index == frames) index = 0;
        }
    }

    /// <summary>A burst of noise with an exponential decay, drawn circularly (filtered later as a whole).</summary>
    static void Puff(SynthBuffer buffer, double at, float amp, float tau, ref SynthNoise noise)
    {
        int frames = buffer.Frames;
        int start = (int)Math.Ceiling(at);
        int length = Math.Min((int)(5f * tau * SynthBuffer.Rate), frames);
        float env = amp, decay = MathF.Exp(-1f / (tau * SynthBuffer.Rate));
        var data = buffer.Left;
        int index = Maths.Mod(start, frames);
        for (int i = 0; i < length; i++)
        {
            data[index] += env * noise.Next();
            env *= decay;
            if (++index == frames) index = 0;
        }
    }

    static void DrawWhine(SynthBuffer buffer, EngineVoice voice, EngineLayer layer, float rpm, float load, float revs)
    {
        float level = layer == EngineLayer.Reversing ? Math.Max(0.35f, voice.Whine) : voice.Whine * (0.4f + 0.6f * revs) * (0.5f + 0.5f * load);
        float ratio = layer == EngineLayer.Reversing ? 11f : voice.WhineRatio;
        // Whole cycles per loop, for each partial.
        float hz = MathF.Round(rpm / 60f * ratio * LoopSeconds) / LoopSeconds;
        float amp = 0.5f * level;
        var data = buffer.Left;
        for (int i = 0; i < buffer.Frames; i++)
        {
            float t = (float)i / SynthBuffer.Rate;
            float x = MathF.Sin(2f * MathF.PI * hz * t) + 0.3f * MathF.Sin(2f * MathF.PI * 2f * hz * t) + 0.12f * MathF.Sin(2f * MathF.PI * 3f * hz * t);
            data[i] += amp * x;
        }
    }

    static void DrawMotorHum(SynthBuffer buffer, SynthBuffer combustion, float rpm, ref SynthNoise noise, float roughness)
    {
        float hz = MathF.Round(rpm / 60f * 2f * LoopSeconds) / LoopSeconds;
        var data = buffer.Left;
        for (int i = 0; i < buffer.Frames; i++)
        {
            float t = (float)i / SynthBuffer.Rate;
            data[i] += 0.25f * MathF.Sin(2f * MathF.PI * hz * t);
            combustion.Left[i] += 0.6f * roughness * noise.Next();
        }
    }
}
