namespace Overtake.Game;

/// <summary>One segment of a deformer: the curves it covers and the scaffold that holds its slices (none for empty space).</summary>
public sealed class ScaffoldWrapper
{
    public bool m_isRigid;
    public int[] m_curveIndices = Array.Empty<int>();
    public Scaffold? m_scaffold;
    public int m_instanceId;
    public bool m_isEmptySpace;
}
