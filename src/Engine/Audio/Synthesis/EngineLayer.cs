namespace Overtake.Engine.Audio.Synthesis;

/// <summary>
/// The recordings an engine sound is layered from: each at one engine speed (see
/// <see cref="EngineSynth.LayerRpm"/>), on load (throttle open) or off load (throttle closed),
/// plus the rev limiter and the reversing whine. The game bends each layer's pitch around its
/// speed and cross-fades neighbouring layers by revolutions.
/// </summary>
public enum EngineLayer
{
    Idle,
    LowOn,
    LowOff,
    MedOn,
    MedOff,
    HighOn,
    HighOff,
    MaxRpm,
    Reversing,
}
