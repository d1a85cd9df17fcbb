using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>A tunnel's entry (on) or exit (off) trigger: switches the passing car's tunnel lights.</summary>
public sealed class LightVehicleTrigger : Behaviour
{
    public bool isOn = true;

    /// <summary>On a trigger contact in the physics step.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        string tag = TrafficContacts.TagOf(other);
        if (tag != TrafficContacts.PlayerTag && tag != TrafficContacts.RivalTag) return;
        if (other.GetComponentInParent<VehicleVisualStats>() is { } visuals) visuals.onTunnel = isOn;
    }
}
