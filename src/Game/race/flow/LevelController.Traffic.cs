using System.Collections;

namespace Overtake.Game;

// The race's side of the road population: its start in the set-up, the traffic speeds every physics
// step and the tutorial triggers.
public partial class LevelController
{
    /// <summary>Road population of the race scene.</summary>
    public AISpawn? aISpawn;

    partial void TrafficStep() => aISpawn?.BotUpdate(IsRace, true);

    partial void TrafficStart(ref IEnumerator? sequence)
    {
        if (aISpawn is not null) sequence = aISpawn.StartGame(this, dataManager, currentMode, roadSpawn);
    }

    partial void ResetTrafficTutorial(TutorialID newID) => aISpawn?.ResetTutorial((int)newID);
}
