using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

// The race events that the traffic and the track triggers raise, and the state they read. Kept to
// what the race needs of them so far; the full race flow (combo, HUD, camera, race end) builds on it.
public partial class LevelController
{
    /// <summary>Road population of the race scene.</summary>
    public AISpawn? aISpawn;
    public ModeOption currentMode = ModeOption.Mission;
    /// <summary>The tutorial steers the player's car.</summary>
    public bool isUseTutorial;
    /// <summary>An in-race tutorial was triggered in this race.</summary>
    public bool isTutorialTrigger;
    /// <summary>Time limit in seconds.</summary>
    public float maxTime;
    /// <summary>The bot of the last crash (negative for an oncoming bot).</summary>
    public int currentBotCrashIndex;
    public int _goldCollected;
    public int _diamondCollected;
    bool _canWin = true;
    int _points;
    float _distance;
    Transform? tutorialTarget;

    /// <summary>False once the rival has crossed the finish first.</summary>
    public bool CanWin => _canWin;

    public int Points { get => _points; set => _points = value; }

    /// <summary>The player's route distance.</summary>
    public float Distance { get => _distance; set => _distance = value; }

    public int GoldCollected { get => _goldCollected; set => _goldCollected = value; }

    public int DiamondCollected { get => _diamondCollected; set => _diamondCollected = value; }

    /// <summary>Every physics step: the traffic speed, also while the race is not running.</summary>
    protected override void FixedUpdate()
    {
        aISpawn?.aiManager?.BotUpdate(IsRace, true);
    }

    /// <summary>The player passed a bot closely without touching it.</summary>
    public void NearMissTrigger(int value, bool isleft)
    {
        if (currentMode != ModeOption.Special) maxTime += 0.5f;
        Points += value;
    }

    /// <summary>The player destroyed a bot at <paramref name="hitPoint"/>.</summary>
    public void DestroyTrigger(Vector3 hitPoint, int value, bool isleft)
    {
        if (currentMode != ModeOption.Special) maxTime += 1f;
        Points += value;
        player?.vehicleCustomEffect?.PlayBrokenParticles(hitPoint);
    }

    /// <summary>The bot-destroy camera effect at a world point.</summary>
    public void CamDestroyAnim(Vector3 botPosition)
    {
    }

    /// <summary>The player crashed into a bot (negative index: an oncoming bot).</summary>
    public void OnDead(int botIndex)
    {
        currentBotCrashIndex = botIndex;
        IsRace = false;
        player?.OnDead();
    }

    /// <summary>A pickup was collected.</summary>
    public void OnTriggerItem(ItemType type, Vector3 position)
    {
        if (!IsRace) return;
        switch (type)
        {
            case ItemType.GOLD: GoldCollected++; break;
            case ItemType.DIAMOND: DiamondCollected++; break;
        }
    }

    /// <summary>The Endless road grew by one more segment.</summary>
    public void EndlessNextPath(int pathCount)
    {
    }

    /// <summary>The player crossed the finish line.</summary>
    public void OnCompleteTrigger()
    {
        IsRace = false;
    }

    /// <summary>The rival crossed the finish line first.</summary>
    public void SetAIResult() => _canWin = false;

    /// <summary>A tutorial trigger asks for the tutorial on <paramref name="target"/>.</summary>
    public void CheckShowTutorial(Transform target, TutorialID tutID)
    {
        if (isTutorialTrigger || DataManager.Instance?.GetTutorialStatus(tutID) == true) return;
        tutorialTarget = target;
        if (tutID == TutorialID.DestroyBot) isTutorialTrigger = true;
    }

    /// <summary>The tutorial ends: the player's input is back to normal.</summary>
    public void OnFinishTutorial()
    {
        isUseTutorial = false;
        player?.vehicleStandardInput?.OnFinishTutorial();
    }

    /// <summary>The tutorial triggers are re-armed with a new step.</summary>
    public void ResetTutorial(TutorialID newID)
    {
        isTutorialTrigger = false;
        aISpawn?.ResetTutorial((int)newID);
    }
}
