using Overtake.Engine;

namespace KRO;

/// <summary>
/// The engine-audio companion of a car's controller. So far it only asks the controller for the
/// contact and tyre data its sounds need; the engine simulation and the sounds come with the audio work.
/// </summary>
public class VehicleAudio : Behaviour
{
    VehicleController? controller;

    /// <summary>Each time it is enabled: switches the controller's contact and tyre reporting on.</summary>
    protected override void OnEnable()
    {
        controller = GetComponent<VehicleController>();
        if (controller is null) return;
        controller.processContacts = true;
        controller.computeExtendedTireData = true;
    }
}
