using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace KRO;

/// <summary>The controller's per-step state of one wheel: contact, local frame, slips and forces.</summary>
public class WheelData
{
    public Wheel wheel = null!;
    public WheelCollider collider = null!;
    public Transform transform = null!;
    /// <summary>The collider centre in world space.</summary>
    public Vector3 origin;
    public float forceDistance;
    public float steerAngle;
    public bool grounded;
    /// <summary>The ground contact of this step; a virtual one below the wheel while in the air.</summary>
    public WheelHit hit;
    public GroundMaterial? groundMaterial;
    public float suspensionCompression;
    public float downforce;
    /// <summary>The contact patch's velocity in the ground plane.</summary>
    public Vector3 velocity;
    /// <summary>x sideways, y forwards.</summary>
    public Vector2 localVelocity;
    /// <summary>The force that would hold the patch still (x sideways, y forwards).</summary>
    public Vector2 localRigForce;
    public bool isBraking;
    public float finalInput;
    public Vector2 tireSlip;
    public Vector2 tireForce;
    public Vector2 dragForce;
    public Vector2 rawTireForce;
    /// <summary>Radians per second.</summary>
    public float angularVelocity;
    /// <summary>Radians, for the visual wheel's roll.</summary>
    public float angularPosition;
    public PhysicMaterial? lastPhysicMaterial;
    public RaycastHit rayHit;
    /// <summary>0 for a rear wheel, 1 for a front wheel.</summary>
    public float positionRatio;
    public bool isWheelChildOfCaliper;
    public float combinedTireSlip;
    public float downforceRatio;
}
