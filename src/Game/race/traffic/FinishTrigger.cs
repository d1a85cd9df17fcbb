using KRO;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>The finish line: the player's crossing completes the race, the rival's records its result.</summary>
public sealed class FinishTrigger : Behaviour
{
    public SceneObject? finishVFX;
    // A car touches the line with several colliders; each car's crossing counts once.
    bool playerCounted;
    readonly List<VehicleStandardInput> countedRivals = new();

    /// <summary>Once, before the first step: the finish effect waits hidden.</summary>
    protected override void Start() => finishVFX?.SetActive(false);

    /// <summary>On a trigger contact in the physics step.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        string tag = TrafficContacts.TagOf(other);
        if (tag == TrafficContacts.PlayerTag)
        {
            if (playerCounted || LevelController.Instance is not { IsRace: true } level) return;
            playerCounted = true;
            level.OnCompleteTrigger();
            CompleteEffect();
        }
        else if (tag == TrafficContacts.RivalTag)
        {
            var rival = other.GetComponentInParent<VehicleStandardInput>();
            if (rival is null || countedRivals.Contains(rival)) return;
            if (LevelController.Instance is not { IsRace: true } level) return;
            countedRivals.Add(rival);
            rival.GameComplete();
            level.SetAIResult();
            if (rival.target is { } controller) controller.isImmortal = true;
        }
    }

    public void CompleteEffect() => finishVFX?.SetActive(true);

    /// <summary>How many rival crossings were counted.</summary>
    internal int RivalFinishCount => countedRivals.Count;
}
