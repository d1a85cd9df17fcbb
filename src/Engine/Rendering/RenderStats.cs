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
    /// <summary>Milliseconds spent issuing the frame's drawing (not counting the GPU finishing it).</summary>
    public float SubmitMs;
    /// <summary>Bytes the drawing allocated (should stay 0 once warm).</summary>
    public long AllocatedBytes;

    internal void Reset() => this = default;
}
