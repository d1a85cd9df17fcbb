using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// A chain of cubic Bézier curves in this object's local space: curve c uses points 3c .. 3c + 3;
/// the points 3c are anchors, the others handles. Anchor modes keep the handles around an anchor
/// aligned or mirrored, so the chain stays smooth while single points are moved.
/// </summary>
public class SplineBase : Behaviour
{
    /// <summary>Raised after a control point moved (its index).</summary>
    public event Action<int>? ControlPointPositionChanged;

    /// <summary>Raised after an anchor's mode changed (the anchor's index in <see cref="m_modes"/>).</summary>
    public event Action<int>? ControlPointModeChanged;

    public ControlPointMode[] m_modes = { ControlPointMode.Mirrored, ControlPointMode.Mirrored };
    public Vector3[] m_points = { Vector3.Zero, new(0f, 0f, 1f / 3f), new(0f, 0f, 2f / 3f), Vector3.UnitZ };
    public ControlPointSetting[] m_settings = { ControlPointSetting.Default, ControlPointSetting.Default };
    public bool m_loop;
    public bool m_isSelected;

    /// <summary>The control-point objects found by <c>SetupPoint</c>, by index.</summary>
    public SplineControlPoint[] splineControlPoints = Array.Empty<SplineControlPoint>();

    public int CurveCount => m_points.Length < 4 ? 0 : (m_points.Length - 1) / 3;

    public int ControlPointCount => m_points.Length;

    public bool Loop => m_loop;

    public Vector3 GetControlPointLocal(int index) => m_points[index];

    /// <summary>The world position of a control point.</summary>
    public Vector3 GetControlPoint(int index) => Transform.TransformPoint(m_points[index]);

    /// <summary>Moves a control point to a world position.</summary>
    public void SetControlPoint(int index, Vector3 point) => SetControlPointLocal(index, Transform.InverseTransformPoint(point));

    /// <summary>Moves a control point (local space); an anchor carries its handles along, then the anchor mode is enforced.</summary>
    public void SetControlPointLocal(int index, Vector3 point)
    {
        if ((uint)index >= (uint)m_points.Length) return;
        int count = m_points.Length;
        if (index % 3 == 0)
        {
            var delta = point - m_points[index];
            if (m_loop && count > 3)
            {
                if (index == 0)
                {
                    MovePoint(1, m_points[1] + delta);
                    MovePoint(count - 2, m_points[count - 2] + delta);
                    MovePoint(count - 1, point);
                }
                else if (index == count - 1)
                {
                    MovePoint(0, point);
                    MovePoint(1, m_points[1] + delta);
                    MovePoint(index - 1, m_points[index - 1] + delta);
                }
                else
                {
                    MovePoint(index - 1, m_points[index - 1] + delta);
                    MovePoint(index + 1, m_points[index + 1] + delta);
                }
            }
            else
            {
                if (index > 0) MovePoint(index - 1, m_points[index - 1] + delta);
                if (index + 1 < count) MovePoint(index + 1, m_points[index + 1] + delta);
            }
        }
        MovePoint(index, point);
        EnforceMode(index);
        OnCurveChanged(Math.Max(0, (index - 1) / 3));
    }

    public ControlPointMode GetControlPointMode(int index) => m_modes[(index + 1) / 3];

    public void SetControlPointMode(int index, ControlPointMode mode)
    {
        int modeIndex = (index + 1) / 3;
        if ((uint)modeIndex >= (uint)m_modes.Length) return;
        m_modes[modeIndex] = mode;
        if (m_loop)
        {
            if (modeIndex == 0) m_modes[^1] = mode;
            else if (modeIndex == m_modes.Length - 1) m_modes[0] = mode;
        }
        ControlPointModeChanged?.Invoke(modeIndex);
        EnforceMode(index);
        OnCurveChanged(Math.Max(0, (index - 1) / 3));
    }

    public ControlPointSetting GetSetting(int anchor) => m_settings[anchor];

    /// <summary>The world point of curve <paramref name="curveIndex"/> at t; the spline's origin when it has no curve.</summary>
    public Vector3 GetPoint(float t, int curveIndex) => Transform.TransformPoint(GetPointLocal(t, curveIndex));

    /// <summary>The world point of the whole spline at t in [0, 1].</summary>
    public Vector3 GetPoint(float t)
    {
        SplitT(t, out int curve, out float local);
        return GetPoint(local, curve);
    }

    /// <summary>The unit world direction of curve <paramref name="curveIndex"/> at t (zero where the curve stalls).</summary>
    public Vector3 GetDirection(float t, int curveIndex) => CurveUtils.Normalised(Transform.TransformVector(GetDerivativeLocal(t, curveIndex)));

    public Vector3 GetPointLocal(float t, int curveIndex)
    {
        int curves = CurveCount;
        if (curves == 0) return m_points.Length > 0 ? m_points[0] : Vector3.Zero;
        int i = Math.Clamp(curveIndex, 0, curves - 1) * 3;
        return CurveUtils.GetPoint(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], t);
    }

    public Vector3 GetDerivativeLocal(float t, int curveIndex)
    {
        int curves = CurveCount;
        if (curves == 0) return Vector3.Zero;
        int i = Math.Clamp(curveIndex, 0, curves - 1) * 3;
        return CurveUtils.GetFirstDerivative(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], t);
    }

    void SplitT(float t, out int curve, out float local)
    {
        int curves = CurveCount;
        t = Math.Clamp(t, 0f, 1f);
        if (curves == 0 || t >= 1f)
        {
            curve = Math.Max(0, curves - 1);
            local = 1f;
            return;
        }
        float scaled = t * curves;
        curve = (int)MathF.Floor(scaled);
        local = scaled - curve;
    }

    /// <summary>Replaces every point, mode and setting at once (one curve per three points after the first).</summary>
    public void LoadSpline(Vector3[] points, ControlPointMode[] modes, ControlPointSetting[] settings, bool loop)
    {
        m_points = (Vector3[])points.Clone();
        m_modes = (ControlPointMode[])modes.Clone();
        m_settings = (ControlPointSetting[])settings.Clone();
        m_loop = loop;
        OnPointsReplaced();
    }

    /// <summary>
    /// Adds <c>curves</c> straight curves of total length <paramref name="mag"/> at the end, along the end direction;
    /// the new anchors copy the last anchor's mode and setting. With <paramref name="enforceNeighbour"/> the new first
    /// handle follows the old last handle, otherwise the old last handle follows the new first one.
    /// </summary>
    protected void AppendCurves(int curves, float mag, bool enforceNeighbour)
    {
        if (curves < 1 || m_points.Length == 0) return;
        int oldCount = m_points.Length;
        var end = m_points[oldCount - 1];
        var dir = CurveCount > 0 ? CurveUtils.Normalised(GetDerivativeLocal(1f, CurveCount - 1)) : Vector3.UnitZ;
        if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        int added = 3 * curves;
        Array.Resize(ref m_points, oldCount + added);
        for (int k = 1; k <= added; k++) m_points[oldCount - 1 + k] = end + dir * (mag * k / added);
        int oldAnchors = m_modes.Length;
        Array.Resize(ref m_modes, oldAnchors + curves);
        Array.Resize(ref m_settings, oldAnchors + curves);
        for (int a = oldAnchors; a < m_modes.Length; a++)
        {
            m_modes[a] = m_modes[oldAnchors - 1];
            m_settings[a] = m_settings[oldAnchors - 1];
        }
        OnPointsReplaced();
        EnforceMode(enforceNeighbour ? oldCount - 2 : oldCount);
    }

    void MovePoint(int index, Vector3 point)
    {
        m_points[index] = point;
        OnPointMoved(index);
        ControlPointPositionChanged?.Invoke(index);
    }

    void EnforceMode(int index)
    {
        int count = m_points.Length;
        int modeIndex = (index + 1) / 3;
        if ((uint)modeIndex >= (uint)m_modes.Length) return;
        var mode = m_modes[modeIndex];
        if (mode == ControlPointMode.Free || !m_loop && (modeIndex == 0 || modeIndex == m_modes.Length - 1)) return;
        int middle = modeIndex * 3;
        int fixedIndex, enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            enforcedIndex = middle + 1;
        }
        else
        {
            fixedIndex = middle + 1;
            enforcedIndex = middle - 1;
        }
        if (fixedIndex < 0) fixedIndex = count - 2;
        if (fixedIndex >= count) fixedIndex = 1;
        if (enforcedIndex < 0) enforcedIndex = count - 2;
        if (enforcedIndex >= count) enforcedIndex = 1;
        if (middle >= count) return;
        var mid = m_points[middle];
        var tangent = mid - m_points[fixedIndex];
        if (mode == ControlPointMode.Aligned) tangent = CurveUtils.Normalised(tangent) * Vector3.Distance(mid, m_points[enforcedIndex]);
        MovePoint(enforcedIndex, mid + tangent);
    }

    /// <summary>A point moved; the deformer keeps its control-point objects in line.</summary>
    protected virtual void OnPointMoved(int index) { }

    /// <summary>The point list was replaced or grew.</summary>
    protected virtual void OnPointsReplaced() { }

    /// <summary>A curve (and so its neighbours) must be deformed again.</summary>
    protected virtual void OnCurveChanged(int curveIndex) { }
}
