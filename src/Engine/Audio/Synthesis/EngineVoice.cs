namespace Overtake.Engine.Audio.Synthesis;

/// <summary>
/// The character of one engine, from which <see cref="EngineSynth"/> makes all its layers. Each
/// firing of a cylinder is a short ringing pulse (the exhaust note) with a puff of combustion noise;
/// unequal cylinders give burble, a gear or supercharger adds a whine, and closed-throttle layers
/// crackle. Start from a preset and change a few numbers: <c>EngineVoice.Muscle with { Burble = 0.7f }</c>.
/// </summary>
public sealed record EngineVoice
{
    public string Name { get; init; } = "engine";

    /// <summary>Cylinders of a four-stroke engine (firings per two turns); 0 for an electric motor (whine only).</summary>
    public int Cylinders { get; init; } = 4;

    /// <summary>Ring of each firing pulse in hertz at mid revs: low is deep and throaty, high is raspy.</summary>
    public float ExhaustHz { get; init; } = 170f;

    /// <summary>A second, higher resonance (intake and engine block) in hertz.</summary>
    public float BodyHz { get; init; } = 820f;

    /// <summary>0..1: how loud the body resonance is against the exhaust note.</summary>
    public float Brightness { get; init; } = 0.35f;

    /// <summary>Milliseconds a pulse rings for (its decay time constant).</summary>
    public float PulseMs { get; init; } = 8f;

    /// <summary>0..1: how unequal the cylinders are (the lope of a big V8 at 1).</summary>
    public float Burble { get; init; } = 0.15f;

    /// <summary>0..1: combustion noise and firing-to-firing unsteadiness.</summary>
    public float Roughness { get; init; } = 0.3f;

    /// <summary>0..1: level of a gear or supercharger whine.</summary>
    public float Whine { get; init; }

    /// <summary>Whine frequency as a multiple of the crank speed.</summary>
    public float WhineRatio { get; init; } = 6.3f;

    /// <summary>0..1: pops and crackles on the closed-throttle layers and the limiter.</summary>
    public float Crackle { get; init; } = 0.2f;

    /// <summary>Seed of the small random differences (two cars with one voice and different seeds differ slightly).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A small four-cylinder hatchback: light, buzzy.</summary>
    public static EngineVoice Default { get; } = new() { Name = "hatch" };

    /// <summary>A big V8: deep, loping, crackly off throttle.</summary>
    public static EngineVoice Muscle { get; } = new()
    {
        Name = "muscle", Cylinders = 8, ExhaustHz = 105f, BodyHz = 520f, Brightness = 0.25f, PulseMs = 11f,
        Burble = 0.55f, Roughness = 0.4f, Crackle = 0.55f, Seed = 8,
    };

    /// <summary>A straight six sports car: smooth and rising.</summary>
    public static EngineVoice Sport { get; } = new()
    {
        Name = "sport", Cylinders = 6, ExhaustHz = 210f, BodyHz = 1100f, Brightness = 0.4f, PulseMs = 7f,
        Burble = 0.1f, Roughness = 0.25f, Crackle = 0.3f, Seed = 6,
    };

    /// <summary>A V12 super car: dense, high and silky, with a supercharger whine.</summary>
    public static EngineVoice Super { get; } = new()
    {
        Name = "super", Cylinders = 12, ExhaustHz = 290f, BodyHz = 1500f, Brightness = 0.45f, PulseMs = 5f,
        Burble = 0.05f, Roughness = 0.2f, Whine = 0.25f, WhineRatio = 7.4f, Crackle = 0.35f, Seed = 12,
    };

    /// <summary>An electric motor: inverter whine and a soft hum, no firing.</summary>
    public static EngineVoice Electric { get; } = new()
    {
        Name = "electric", Cylinders = 0, Whine = 1f, WhineRatio = 9f, Roughness = 0.1f, Crackle = 0f, Seed = 3,
    };
}
