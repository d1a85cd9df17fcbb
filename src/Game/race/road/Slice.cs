using System.Numerics;

namespace Overtake.Game;

/// <summary>The vertices of a mesh that move together onto one spline sample.</summary>
public sealed class Slice
{
    public Vector3 m_center;
    public int m_curveIndex;
    public float m_t;
    public int[] m_indices = Array.Empty<int>();
}
