using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The controller of one race scene. So far it holds what the race cars read of it (whether the race
/// is running, the player's car, the boost flag and the speed scale); the race flow builds on it.
/// </summary>
public partial class LevelController : Behaviour
{
    /// <summary>The race scene's controller, set when it is created.</summary>
    public static LevelController? Instance { get; private set; }

    /// <summary>Car-table speed units per physics speed unit.</summary>
    public float speedDataScale = 5f;
    public VehiclePropManager? player;
    public bool isBoosting;

    /// <summary>The race is running.</summary>
    public bool IsRace { get; set; }

    /// <summary>When created: becomes the scene's race controller.</summary>
    protected override void Awake() => Instance = this;

    /// <summary>When destroyed with its scene: no race controller any more.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
