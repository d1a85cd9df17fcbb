using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace KRO;

/// <summary>
/// Freezes a car's body: kinematic, with its controller and wheel colliders off, and on release may
/// give it back the speed it had. Requests take effect at the next physics step.
/// </summary>
public class RigidbodyPause : Behaviour
{
    /// <summary>The requested state.</summary>
    public bool pause;
    /// <summary>A debug key code; nothing reads it.</summary>
    public int key = 112;
    /// <summary>Give the saved velocities back on release.</summary>
    public bool addForce = true;

    Rigidbody? body;
    VehicleController? vehicleController;
    bool applied;
    Vector3 savedVelocity, savedAngularVelocity;
    readonly List<WheelCollider> wheelColliders = new(4);

    public bool isApplied => applied;

    /// <summary>Asks for a freeze (true) or a release (false); the next physics step applies it.</summary>
    public void PauseAction(bool pause, bool addForce)
    {
        this.pause = pause;
        this.addForce = addForce;
    }

    /// <summary>Each time it is enabled: finds the car's body and controller.</summary>
    protected override void OnEnable()
    {
        body = GetComponent<Rigidbody>();
        vehicleController = GetComponent<VehicleController>();
    }

    /// <summary>Every physics step, before the world steps.</summary>
    protected override void FixedUpdate()
    {
        if (body is null) return;
        if (pause && !applied)
        {
            savedVelocity = body.Velocity;
            savedAngularVelocity = body.AngularVelocity;
            applied = true;
            body.IsKinematic = true;
            if (vehicleController is not null)
            {
                vehicleController.Enabled = false;
                SetWheelColliders(false);
            }
        }
        else if (!pause && applied)
        {
            body.IsKinematic = false;
            if (vehicleController is not null)
            {
                SetWheelColliders(true);
                vehicleController.Enabled = true;
            }
            if (addForce)
            {
                body.AddForce(savedVelocity, ForceMode.VelocityChange);
                body.AddTorque(savedAngularVelocity, ForceMode.VelocityChange);
            }
            applied = false;
        }
    }

    void SetWheelColliders(bool on)
    {
        wheelColliders.Clear();
        SceneObject.GetComponentsInChildren(wheelColliders, true);
        for (int i = 0; i < wheelColliders.Count; i++) wheelColliders[i].Enabled = on;
    }
}
