namespace Overtake.Engine.Rendering;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (exhaust, sparks, trails).</summary>
    World,
    /// <summary>Particles move with the emitter (speed lines around the camera, UI bursts).</summary>
    Local,
}
