using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// The curved-world bend: beyond <see cref="Distance"/> from the camera along the world z axis, points
/// move sideways by <c>Curvature.X × d²</c> and up by <c>Curvature.Y × d²</c>, where d is how far beyond
/// that distance they are. The vertex shader (<c>bendWorld</c> in the backend's shader source) computes the
/// same numbers on the GPU; culling, particles and lines use this on the CPU.
/// </summary>
public readonly record struct CurvedWorldBend(Vector2 Curvature, float Distance, bool Enabled)
{
    /// <summary>How far beyond the bend start <paramref name="worldZ"/> is, seen from <paramref name="cameraZ"/> (negative: before it).</summary>
    public float Beyond(float worldZ, float cameraZ) => MathF.Abs(worldZ - cameraZ) - Distance;

    /// <summary>The offset added to a world point at <paramref name="worldZ"/>.</summary>
    public Vector3 Offset(float worldZ, float cameraZ)
    {
        if (!Enabled) return Vector3.Zero;
        float d = Beyond(worldZ, cameraZ);
        if (d <= 0f) return Vector3.Zero;
        float d2 = d * d;
        return new Vector3(Curvature.X * d2, Curvature.Y * d2, 0f);
    }

    /// <summary>Where the shader draws <paramref name="world"/> when the camera is at <paramref name="cameraPosition"/>.</summary>
    public Vector3 Apply(Vector3 world, Vector3 cameraPosition) => world + Offset(world.Z, cameraPosition.Z);

    /// <summary>A box that holds every bent point of <paramref name="b"/> (the bend only grows away from the camera).</summary>
    public Bounds Apply(Bounds b, Vector3 cameraPosition)
    {
        if (!Enabled) return b;
        var min = b.Min;
        var max = b.Max;
        var o0 = Offset(min.Z, cameraPosition.Z);
        var o1 = Offset(max.Z, cameraPosition.Z);
        var lo = Vector3.Min(Vector3.Zero, Vector3.Min(o0, o1));
        var hi = Vector3.Max(Vector3.Zero, Vector3.Max(o0, o1));
        return Bounds.FromMinMax(min + lo, max + hi);
    }
}
