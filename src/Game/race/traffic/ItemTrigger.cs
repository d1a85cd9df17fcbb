using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>A pickup on the road (gold, diamond or nitro): the player collects it, the rival takes it away.</summary>
public sealed class ItemTrigger : Behaviour
{
    public AISpawn? spawner;
    public ItemType type;
    public bool isActive = true;
    public LevelController? raceController;
    /// <summary>The pickup's route distance.</summary>
    public float curvedPos;
    /// <summary>The spinning part of the pickup, if it has one.</summary>
    public Transform? spin;
    public float spinSpeed = 120f;

    /// <summary>Binds the pickup to the spawner and the race at route distance <paramref name="_curvedPos"/>.</summary>
    public void SetStart(AISpawn _spawner, LevelController? _raceController, float _curvedPos)
    {
        curvedPos = _curvedPos;
        spawner ??= _spawner;
        raceController ??= _raceController;
        isActive = true;
    }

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

    /// <summary>On a trigger contact in the physics step: the player collects, the rival removes.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive) return;
        string tag = TrafficContacts.TagOf(other);
        bool collected = tag == TrafficContacts.PlayerTag;
        if (!collected && tag != TrafficContacts.RivalTag) return;
        isActive = false;
        spawner?.OnTriggerItem(this, collected);
    }

    /// <summary>Every physics step while the race runs: a pickup left 10 units behind is passed without reward.</summary>
    protected override void FixedUpdate()
    {
        if (!isActive || raceController is not { IsRace: true } race) return;
        if (curvedPos >= race.Distance - 10f) return;
        isActive = false;
        spawner?.OnTriggerItem(this, false);
    }

    /// <summary>Every frame: the pickup turns so it catches the light.</summary>
    protected override void Update()
    {
        if (spin is not null) spin.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, spinSpeed * Maths.Deg2Rad * Time.DeltaTime);
    }
}
