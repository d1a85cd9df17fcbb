using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>
/// The in-race tutorial's trigger box on a traffic car: when the player's car enters it under the right
/// conditions, the race controller may open the tutorial on that car; once the player is past the car
/// the tutorial ends.
/// </summary>
public sealed class TutorialTrigger : Behaviour
{
    public Transform? targetBot;
    /// <summary>The trigger has fired.</summary>
    public bool isTrigger;
    public LevelController? gameControl;
    public TutorialID tutorialID;

    public void SetTarget(Transform target, TutorialID value)
    {
        targetBot = target;
        tutorialID = value;
        isTrigger = false;
    }

    public void ResetID(TutorialID value) => tutorialID = value;

    /// <summary>The target car drives in the oncoming direction.</summary>
    public bool GetBotReverse() => targetBot?.SceneObject.GetComponent<AIController>() is { isReverse: true };

    /// <summary>On a trigger contact in the physics step: the player's car arrived beside the target.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (isTrigger || targetBot is null || !TrafficContacts.IsPlayer(other)) return;
        gameControl = LevelController.Instance;
        if (gameControl is null || gameControl.isUseTutorial) return;
        var player = gameControl.player;
        if (player is not null)
        {
            float dx = MathF.Abs(targetBot.Position.X - player.Transform.Position.X);
            float speed = player.vehicleController?.speed ?? 0f;
            switch (tutorialID)
            {
                case TutorialID.DestroyBot:
                    if (dx > 2f && dx < 5.5f && speed > 15f) gameControl.CheckShowTutorial(targetBot, TutorialID.DestroyBot);
                    break;
                case TutorialID.UseNitro:
                    if (!gameControl.isBoosting) gameControl.CheckShowTutorial(targetBot, TutorialID.UseNitro);
                    break;
                case TutorialID.PlayerDead:
                    if (dx < 3f && !gameControl.isBoosting) gameControl.CheckShowTutorial(targetBot, TutorialID.PlayerDead);
                    break;
            }
        }
        isTrigger = true;
    }

    /// <summary>Every physics step after firing: the tutorial ends while the player is ahead of the target.</summary>
    protected override void FixedUpdate()
    {
        if (!isTrigger || targetBot is null || gameControl is null || gameControl.player is not { } player) return;
        if (player.Transform.Position.Z > targetBot.Position.Z) gameControl.OnFinishTutorial();
    }
}
