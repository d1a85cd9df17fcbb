using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>The trigger across the road that lays the next path segment when the player reaches it.</summary>
public sealed class EndPathTrigger : Behaviour
{
    public AISpawn? spawner;
    public bool isActive = true;
    // The player's car has several colliders: one crossing lays one segment.
    float firedAt = float.NegativeInfinity;

    public void SetAiSpawnManager(AISpawn _spawner) => spawner = _spawner;

    public void Active()
    {
        isActive = true;
        SceneObject.SetActive(true);
    }

    public void DeActive()
    {
        isActive = false;
        SceneObject.SetActive(false);
    }

    /// <summary>On a trigger contact in the physics step.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || spawner is null || !TrafficContacts.IsPlayer(other)) return;
        if (Time.FixedTime == firedAt) return;
        firedAt = Time.FixedTime;
        spawner.SpawnNextPathEndLess();
    }
}
