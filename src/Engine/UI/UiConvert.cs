using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom left, y up), element-local points and the world.
/// A screen-covering canvas's world space is the screen itself, so without a camera world and screen agree.
/// </summary>
public static class UiConvert
{
    /// <summary>The point in <paramref name="rt"/>'s local units (relative to its pivot) under a screen point.</summary>
    public static bool ScreenToLocal(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(rt.LocalToWorldMatrix, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>The screen point of a point in <paramref name="rt"/>'s local units.</summary>
    public static Vector2 LocalToScreen(RectTransform rt, Vector2 local) => Vector2.Transform(local, rt.LocalToWorldMatrix);

    /// <summary>The screen point of an element's pivot.</summary>
    public static Vector2 ElementToScreen(RectTransform rt)
    {
        var p = rt.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A world point seen by <paramref name="camera"/>, on the screen (z: depth in front of the camera).</summary>
    public static Vector3 WorldToScreen(Camera? camera, Vector3 world) => camera is null ? world : camera.WorldToScreenPoint(world);

    /// <summary>The world point at a screen point, <paramref name="depth"/> in front of <paramref name="camera"/> (the screen point itself without a camera).</summary>
    public static Vector3 ScreenToWorld(Camera? camera, Vector2 screen, float depth) =>
        camera is null ? new Vector3(screen, 0f) : camera.ScreenToWorldPoint(new Vector3(screen, depth));

    /// <summary>A world point seen by <paramref name="camera"/> in a canvas's local units (origin at the canvas centre).</summary>
    public static Vector2 WorldToCanvas(Canvas canvas, Vector3 world, Camera camera)
    {
        var s = camera.WorldToScreenPoint(world);
        return ScreenToLocal(canvas.RectTransform!, new Vector2(s.X, s.Y), out var local) ? local : Vector2.Zero;
    }
}
