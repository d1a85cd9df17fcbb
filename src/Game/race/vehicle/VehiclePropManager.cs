using Overtake.Engine;
using Overtake.Engine.Physics;
using KRO;

namespace Overtake.Game;

/// <summary>The hub through which the race reaches every component of one race car.</summary>
public class VehiclePropManager : Behaviour
{
    public VehicleController? vehicleController;
    public RigidbodyPause? rigidbodyPause;
    public Rigidbody? m_rigidbody;
    public VehicleNitro? vehicleNitro;
    public VehicleAudio? vehicleAudio;
    public VehicleCustomEffect? vehicleCustomEffect;
    public VehicleStandardInput? vehicleStandardInput;
    public VehicleVisualStats? vehicleVisualStats;
    public VehicleDamage? vehicleDamage;

    /// <summary>Fills every unset reference from the car's own components, then readies the damage.</summary>
    public void LoadPop()
    {
        vehicleController ??= GetComponent<VehicleController>();
        rigidbodyPause ??= GetComponent<RigidbodyPause>();
        m_rigidbody ??= GetComponent<Rigidbody>();
        vehicleNitro ??= GetComponent<VehicleNitro>();
        vehicleAudio ??= GetComponent<VehicleAudio>();
        vehicleCustomEffect ??= GetComponent<VehicleCustomEffect>();
        vehicleStandardInput ??= GetComponent<VehicleStandardInput>();
        vehicleVisualStats ??= GetComponent<VehicleVisualStats>();
        vehicleDamage ??= GetComponent<VehicleDamage>();
        vehicleDamage?.InitDamage();
    }

    /// <summary>The car has crashed: it cannot be hurt again and its driver stops.</summary>
    public void OnDead()
    {
        if (vehicleController is not null) vehicleController.isImmortal = true;
        vehicleStandardInput?.OnDead();
    }

    public void OnRevive()
    {
        if (vehicleController is not null) vehicleController.isImmortal = false;
    }
}
