using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using KRO;

namespace Overtake.Game;

/// <summary>A race car's particle effects: boost flames, exhaust while throttling, sparks on impacts, a burst for a destroyed bot and pickup bursts.</summary>
public class VehicleCustomEffect : Behaviour
{
    public ConditionalParticles boostParticles = new();
    public ParticleSystem? collisionParticles;
    public ParticleSystem? fireBrakePaticle;
    public ParticleSystem?[] itemTriggerPaticles = [];
    public ConditionalParticles throttlehParticles = new();

    VehicleNitro? nitro;
    VehicleController? controller;
    VehicleStandardInput? input;
    OnImpact? impactHandler;
    // Counted when the car is built: reading the enum's names the first time a pickup is taken held that frame.
    readonly int itemKinds = Enum.GetNames<ItemType>().Length;

    /// <summary>When created: binds the flames to the boost, the exhaust to the throttle and the sparks to the controller's impacts.</summary>
    protected override void Awake()
    {
        nitro = GetComponent<VehicleNitro>();
        controller = GetComponent<VehicleController>();
        input = GetComponent<VehicleStandardInput>();
        boostParticles.condition = BoostCondition;
        throttlehParticles.condition = ThrottleCondition;
        impactHandler = OnCollisionBurst;
        if (controller is not null) controller.onImpact += impactHandler;
    }

    /// <summary>When destroyed: lets go of the controller's impact reports.</summary>
    protected override void OnDestroy()
    {
        if (controller is not null && impactHandler is not null) controller.onImpact -= impactHandler;
    }

    bool BoostCondition() => nitro is not null && nitro.boostSuccess && nitro.useEffect;

    bool ThrottleCondition() => input is not null && input.throttleInput > 0f && !(nitro is not null && nitro.boostSuccess);

    /// <summary>Every frame after the updates: the flames and the exhaust follow their conditions.</summary>
    protected override void LateUpdate()
    {
        boostParticles.Update();
        throttlehParticles.Update();
    }

    void OnCollisionBurst()
    {
        var c = VehicleController.current;
        if (collisionParticles is null || c is null) return;
        var t = c.cachedTransform;
        var at = t.TransformPoint(c.localImpactPosition);
        var against = VectorUtil.SafeNormalize(t.TransformDirection(c.localImpactVelocity));
        var pt = collisionParticles.Transform;
        pt.Position = at;
        pt.Rotation = QuaternionUtil.LookRotation(-against, Vector3.UnitY);
        collisionParticles.Play();
    }

    /// <summary>A burst where a traffic bot was destroyed, thrown from there towards the car.</summary>
    public void PlayBrokenParticles(Vector3 pos)
    {
        if (fireBrakePaticle is null) return;
        var pt = fireBrakePaticle.Transform;
        pt.Position = pos;
        pt.Rotation = QuaternionUtil.LookRotation(Transform.Position - pos, Vector3.UnitY);
        fireBrakePaticle.Play();
    }

    /// <summary>The burst of a picked-up item kind; kinds without an effect, or outside the list, play nothing.</summary>
    public void OnTriggerItem(int itemType, Vector3 pos)
    {
        var list = itemTriggerPaticles;
        if (list is null || list.Length < itemKinds) return;
        if ((uint)itemType >= (uint)list.Length) return;
        list[itemType]?.Play();
    }
}
