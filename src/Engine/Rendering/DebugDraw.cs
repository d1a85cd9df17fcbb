using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Lines that engine layers (the physics debug view, gizmos) ask to be drawn in the 3D pass of the
/// current frame. The window renderer draws and clears them; the headless host just clears them.
/// </summary>
public static class DebugDraw
{
    [ThreadStatic] static List<(Vector3 a, Vector3 b, Color color)>? lines;
    [ThreadStatic] static GameHost? clearedBy;

    [ThreadStatic] static bool enabled;

    /// <summary>
    /// Whether anything is collected at all (off by default, so release frames pay nothing). Kept per
    /// thread like the running host, so one host's debug view never switches on another's.
    /// </summary>
    public static bool Enabled { get => enabled; set => enabled = value; }

    public static void Line(Vector3 a, Vector3 b, Color color)
    {
        if (!Enabled) return;
        // The renderer clears the list every frame (also headless); make sure this host has one.
        if (GameHost.Current is { } host && !ReferenceEquals(host, clearedBy))
        {
            host.GetSystem<RenderSystem>();
            clearedBy = host;
        }
        (lines ??= new List<(Vector3, Vector3, Color)>(256)).Add((a, b, color));
    }

    public static ReadOnlySpan<(Vector3 a, Vector3 b, Color color)> Lines =>
        lines is null ? default : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lines);

    public static void Clear() => lines?.Clear();
}
