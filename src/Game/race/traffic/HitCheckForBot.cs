using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>The near-miss box around a traffic bot: the player passing through it without touching the bot scores.</summary>
public sealed class HitCheckForBot : Behaviour
{
    /// <summary>The near miss was counted.</summary>
    public bool isTrgger;
    public AIController? controller;
    /// <summary>The bot was left of the player on entry.</summary>
    public bool isLeft;

    /// <summary>Once, before the first step.</summary>
    protected override void Start()
    {
        isTrgger = false;
        controller ??= Transform.Parent?.SceneObject.GetComponent<AIController>();
    }

    /// <summary>Each time the bot is placed again: the near miss may count again.</summary>
    protected override void OnEnable() => isTrgger = false;

    /// <summary>On a trigger contact in the physics step: the pass sound.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (isTrgger || controller is null || controller.aiTrigger || !TrafficContacts.IsPlayer(other)) return;
        var playerPos = PlayerPosition(other);
        isLeft = controller.Transform.Position.X < playerPos.X;
        TrafficSound.CarPass(controller.isReverse);
    }

    /// <summary>When the player leaves the box without having touched the bot, the near miss counts.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (isTrgger || !controller.IsAlive() || controller!.aiTrigger || !TrafficContacts.IsPlayer(other)) return;
        if (LevelController.Instance is not { IsRace: true } level) return;
        isTrgger = true;
        level.NearMissTrigger(1, isLeft);
    }

    static System.Numerics.Vector3 PlayerPosition(Collider other) =>
        other.AttachedRigidbody is { } body ? body.Transform.Position : other.Transform.Position;
}
