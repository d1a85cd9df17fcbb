using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>The finish celebration: its particles burst when the player first crosses, then it hides.</summary>
public sealed class FinishFXTrigger : Behaviour
{
    public List<ParticleSystem> particleSystem = new();
    public bool isActive;
    public float hideAfter = 3f;
    float hideLeft = -1f;

    /// <summary>Once, before the first step.</summary>
    protected override void Start() => isActive = false;

    /// <summary>On a trigger contact in the physics step.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (isActive || !TrafficContacts.IsPlayer(other)) return;
        isActive = true;
        for (int i = 0; i < particleSystem.Count; i++) particleSystem[i]?.Play();
        hideLeft = hideAfter;
    }

    /// <summary>Every frame: the pending hide counts down.</summary>
    protected override void Update()
    {
        if (hideLeft < 0f) return;
        hideLeft -= Time.DeltaTime;
        if (hideLeft > 0f) return;
        hideLeft = -1f;
        SceneObject.SetActive(false);
    }

    /// <summary>When disabled: the pending hide is cancelled.</summary>
    protected override void OnDisable() => hideLeft = -1f;
}
