using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>What a player's touch does to a traffic bot.</summary>
public enum PlayerContact
{
    /// <summary>The bot is destroyed and thrown off the road.</summary>
    Destroy,
    /// <summary>The bot is destroyed by the tutorial's auto-pilot, which then ends.</summary>
    DestroyTutorial,
    /// <summary>The player crashes into the bot.</summary>
    Crash,
    /// <summary>The bot is bumped aside (Event and Dual).</summary>
    Bump,
}

// Contacts with the player and the rival, and the physics body a hit gives the bot.
public sealed partial class AIController
{
    /// <summary>
    /// The outcome of a player's touch: a contact in the bot's front part at speed (not oncoming), or
    /// any touch while boosting, destroys it; otherwise the player crashes, except in Event and Dual,
    /// where the bot is bumped aside.
    /// </summary>
    public static PlayerContact ClassifyPlayerContact(ModeOption mode, bool tutorial, bool boosting, bool isReverse,
        float contactZ, float botZ, float deadCheck, float playerSpeed)
    {
        if (tutorial) return PlayerContact.DestroyTutorial;
        bool rearHit = !isReverse && contactZ > botZ - deadCheck && playerSpeed > RearHitSpeed;
        if (rearHit || boosting) return PlayerContact.Destroy;
        return mode is ModeOption.Event or ModeOption.Dual ? PlayerContact.Bump : PlayerContact.Crash;
    }

    /// <summary>On a trigger contact in the physics step: the player's or the rival's car touched the bot.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (player is null || m_collider is null || aiTrigger) return;
        string tag = TrafficContacts.TagOf(other);
        if (tag == TrafficContacts.PlayerTag) OnPlayerContact(other);
        else if (tag == TrafficContacts.RivalTag) OnRivalContact(other);
    }

    void OnPlayerContact(Collider other)
    {
        aiTrigger = true;
        if (LevelController.Instance is not { IsRace: true } level || m_collider is null || player is null) return;
        var c = m_collider.ClosestPoint(player.Transform.Position);
        var outcome = ClassifyPlayerContact(level.currentMode, level.isUseTutorial, level.isBoosting, isReverse,
            c.Z, Transform.Position.Z, botLengthDeadCheck, player.speed);
        switch (outcome)
        {
            case PlayerContact.DestroyTutorial:
                DestroyBot(level, c, tutorial: true);
                level.OnFinishTutorial();
                break;
            case PlayerContact.Destroy:
                DestroyBot(level, c, tutorial: false);
                break;
            case PlayerContact.Crash:
                level.OnDead(isReverse ? -botIndex : botIndex);
                break;
            default:
                Bump(other);
                break;
        }
    }

    void DestroyBot(LevelController level, Vector3 c, bool tutorial)
    {
        var botPosition = Transform.Position;
        level.DestroyTrigger(c, 5, botPosition.X < (player?.Transform.Position.X ?? botPosition.X));
        TrafficSound.HitBot();
        var body = AddBody(1f);
        isActive = false;
        fakeShadow?.SetActive(false);
        if (level.isBoosting)
            body.AddForce(10f * (VectorUtil.SafeNormalize(c - botPosition) + Vector3.UnitY), ForceMode.VelocityChange);
        else
        {
            level.CamDestroyAnim(c);
            body.AddForce(12f * (VectorUtil.SafeNormalize(botPosition - c) - Vector3.UnitZ + Vector3.UnitY), ForceMode.VelocityChange);
        }
        if (!tutorial) StopMotion();
        BeginHit(HitState.Destroyed, RetireAfterDestroy);
    }

    // Event and Dual: the player's car loses its speed and the bot is shoved aside, then settles.
    void Bump(Collider other)
    {
        var props = other.GetComponentInParent<VehiclePropManager>() ?? LevelController.Instance?.player;
        var carBody = props?.m_rigidbody;
        if (props is null || carBody is null) return;
        carBody.Velocity = Vector3.Zero;
        carBody.AngularVelocity = Vector3.Zero;
        if (props.vehicleController is { } controller) controller.timeDelayCollision = 0.25f;
        TrafficSound.HitBot();
        var body = AddBody(1000f);
        isActive = false;
        body.AngularDrag = 0.05f;
        body.Drag = 5f;
        body.UseGravity = true;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        StopMotion();
        BeginHit(HitState.Bumped, BumpSettle);
    }

    void OnRivalContact(Collider other)
    {
        aiTrigger = true;
        var props = other.GetComponentInParent<VehiclePropManager>();
        if (props is null || props.vehicleController is { isImmortal: true }) return;
        if (LevelController.Instance is not { } level || m_collider is null) return;
        if (level.currentMode is not (ModeOption.Event or ModeOption.Dual))
        {
            var c = m_collider.ClosestPoint(props.Transform.Position);
            props.vehicleCustomEffect?.PlayBrokenParticles(c);
            props.OnDead();
            return;
        }
        TrafficSound.HitBot();
        var body = AddBody(3000f);
        body.AngularDrag = 10f;
        body.Drag = 5f;
        isActive = false;
        fakeShadow?.SetActive(false);
        StopMotion();
        BeginHit(HitState.HitByRival, RetireAfterRival);
    }

    // A solid body for the thrown or shoved bot; the trigger box becomes its collider. The bot keeps
    // one switched-off body for every hit, so a hit mid-race builds nothing.
    Rigidbody AddBody(float mass)
    {
        var body = gameObjectsRigidBody.IsAlive() ? gameObjectsRigidBody! : GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        gameObjectsRigidBody = body;
        // A body that was switched off after an earlier hit starts as a fresh one would.
        body.IsKinematic = false;
        body.Mass = mass;
        body.Drag = 0f;
        body.AngularDrag = 0.05f;
        body.UseGravity = true;
        body.Constraints = RigidbodyConstraints.None;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Interpolation = RigidbodyInterpolation.None;
        body.Enabled = true;
        if (m_collider is not null) m_collider.IsTrigger = false;
        return body;
    }

    // The bot's own motion stops: no lane change, no hold, no sequences.
    void StopMotion()
    {
        StopAllSequences();
        turnTween = default;
        isTurning = false;
        isDeceleration = false;
    }

    void BeginHit(HitState state, float seconds)
    {
        hitState = state;
        hitTimer = seconds;
    }

    void StepHit(float dt)
    {
        hitTimer -= dt;
        if (hitTimer > 0f) return;
        if (hitState == HitState.Bumped)
        {
            // The shove has run its course: the bot stands, free to turn only about the up axis.
            if (gameObjectsRigidBody is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            }
            BeginHit(HitState.BumpSettled, RetireAfterBump);
            return;
        }
        RetireAfterHit();
    }

    // Back to a bodiless trigger, into the pool.
    void RetireAfterHit()
    {
        hitState = HitState.None;
        RemoveBody();
        if (m_collider is not null) m_collider.IsTrigger = true;
        nextBot = null;
        SceneObject.SetActive(false);
        aiManager?.RemoveMember(laneIndex, this);
    }
}
