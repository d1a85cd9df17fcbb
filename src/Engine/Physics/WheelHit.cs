using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>Where and how a <see cref="WheelCollider"/> touches the ground.</summary>
public struct WheelHit
{
    /// <summary>The world point where the suspension ray met the ground.</summary>
    public Vector3 Point;

    /// <summary>The ground's surface normal at <see cref="Point"/>.</summary>
    public Vector3 Normal;

    /// <summary>The rolling direction of the wheel, steered and laid into the ground plane.</summary>
    public Vector3 ForwardDir;

    /// <summary>The wheel's right, in the ground plane (perpendicular to <see cref="ForwardDir"/>).</summary>
    public Vector3 SidewaysDir;

    /// <summary>The suspension force (newtons) pushing the body up at this wheel in the last step.</summary>
    public float Force;

    /// <summary>Tyre slip along <see cref="ForwardDir"/> (units/s of wheel surface speed over ground speed).</summary>
    public float ForwardSlip;

    /// <summary>Tyre slip along <see cref="SidewaysDir"/> (units/s of sideways ground speed).</summary>
    public float SidewaysSlip;

    /// <summary>The ground collider under the wheel.</summary>
    public Collider? Collider;
}
