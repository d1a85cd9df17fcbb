namespace Overtake.Engine.Rendering;

/// <summary>What the last drawn frame cost (zero on the headless host).</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int Renderers;
    public int Culled;
    public int Particles;
    public int Cameras;

    internal void Reset() => this = default;
}
