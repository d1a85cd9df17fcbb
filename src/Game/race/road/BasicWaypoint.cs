using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>One waypoint of a route: its link to the next, the road's half width and its right and up vectors.</summary>
public sealed class BasicWaypoint : Behaviour
{
    public BasicWaypoint? nextPoint;

    /// <summary>Distance from the centre line to the right edge; route tracking counts the waypoint as reached within it.</summary>
    public float radius = 20f;

    /// <summary>Index in its route; 0 marks the first waypoint of a segment.</summary>
    public int order;

    /// <summary>The marker placed at position + radius × right vector.</summary>
    public SceneObject? rightDir;

    public Vector3 rightVector;

    /// <summary>The road's up vector here; the right vector is computed from it.</summary>
    public Vector3 upVector = Vector3.UnitY;

    /// <summary>Makes sure the right-edge marker exists (the first child, else a new one).</summary>
    public void UpdateRightVector()
    {
        if (rightDir.IsAlive()) return;
        if (Transform.ChildCount > 0)
        {
            rightDir = Transform.GetChild(0).SceneObject;
            return;
        }
        rightDir = new SceneObject("rightDir", Transform);
        rightDir.Transform.Position = Transform.Position;
    }

    /// <summary>Turns the waypoint to face along the road (right × up) with the road's up, then places the marker.</summary>
    public void SyncToTransform()
    {
        Transform.Rotation = QuaternionUtil.LookRotation(Vector3.Cross(rightVector, upVector), upVector);
        UpdateByVector();
    }

    /// <summary>Places the right-edge marker.</summary>
    public void UpdateByVector()
    {
        if (rightDir.IsAlive()) rightDir!.Transform.Position = Transform.Position + radius * rightVector;
    }

    /// <summary>Takes the right vector back from where the marker stands.</summary>
    public void UpdatebyTransform()
    {
        if (rightDir.IsAlive()) rightVector = CurveUtils.Normalised(rightDir!.Transform.Position - Transform.Position);
    }
}
