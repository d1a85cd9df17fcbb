using Overtake.Engine;
using System.Numerics;

namespace Overtake.Game;

/// <summary>The object that stands for one control point of a spline; the road ring moves these before it sets the point.</summary>
public class SplineControlPoint : Component
{
    public Vector3 m_localPosition;
    public int m_index;
    public SplineBase? m_spline;
}

/// <summary>The control-point object a deformer creates for each of its points.</summary>
public sealed class ControlPoint : SplineControlPoint
{
}
