using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

// Every bot of the race is dropped once while the race loads, far below the road where no camera
// looks, in one row of bots pressed side by side on a floor, with its model, lamps and both shadow
// patches switched on: the physics world keeps, per body, what its first contacts set up, and each of
// those wakes (a shadow patch builds its quad), so neither the first real hit of a bot nor the first
// time it shows a lamp or a long shadow builds anything in the race. The bots go back where they were,
// as they were.
public sealed partial class AISpawn
{
    /// <summary>Where the bots are dropped while the race loads: far below any road.</summary>
    static readonly Vector3 WarmPlace = new(0f, -5000f, 0f);
    /// <summary>How deep each bot is pressed into the floor and into its neighbours, so every contact is found at once.</summary>
    const float WarmPress = 0.03f;

    readonly List<AIController> warmBots = new();
    readonly List<(Vector3 position, Quaternion rotation, bool active)> warmPoses = new();
    readonly List<(SceneObject shown, bool active)> warmShown = new();

    IEnumerator WarmBots()
    {
        if (aiManager is null) yield break;
        warmBots.Clear();
        warmPoses.Clear();
        warmShown.Clear();
        var parent = aiManager.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.GetComponent<AIController>() is { } bot && bot.gameObjectsRigidBody.IsAlive())
                warmBots.Add(bot);
        if (warmBots.Count == 0) yield break;
        // One step first, so the hidden spares are built as the bodiless triggers they drive as.
        yield return PhysicsSteps(1);

        var ground = new SceneObject("Bot warm-up floor") { Layer = RoadLayers.Road };
        var floor = ground.AddComponent<BoxCollider>();
        float x = 0f, lastHalfWidth = 0f;
        for (int i = 0; i < warmBots.Count; i++)
        {
            var bot = warmBots[i];
            var t = bot.Transform;
            warmPoses.Add((t.Position, t.Rotation, bot.SceneObject.ActiveSelf));
            var box = bot.m_collider;
            float halfWidth = box is not null ? box.Size.X * 0.5f : 1f;
            float bottom = box is not null ? box.Center.Y - box.Size.Y * 0.5f : 0f;
            if (i > 0) x += lastHalfWidth + halfWidth - WarmPress;
            lastHalfWidth = halfWidth;
            t.SetPositionAndRotation(WarmPlace + new Vector3(x, -bottom - WarmPress, 0f), Quaternion.Identity);
            bot.SceneObject.SetActive(true);
            ShowOnce(bot.model);
            ShowOnce(bot.fakeShadow);
            ShowOnce(bot.fakeShadowShort);
            ShowOnce(bot.fakeShadowLong);
            ShowOnce(bot.fakeLight);
            ShowOnce(bot.lightTurnLeft);
            ShowOnce(bot.lightTurnRight);
            var body = bot.gameObjectsRigidBody!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Enabled = true;
            if (box is not null) box.IsTrigger = false;
        }
        floor.Size = new Vector3(x + 20f, 1f, 40f);
        ground.Transform.Position = WarmPlace + new Vector3(x * 0.5f, -0.5f, 0f);
        // The first step takes the bodies in and finds their contacts; the second keeps them.
        yield return PhysicsSteps(2);
        for (int i = 0; i < warmBots.Count; i++)
        {
            var bot = warmBots[i];
            if (!bot.IsAlive()) continue;
            var body = bot.gameObjectsRigidBody!;
            body.Enabled = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            if (bot.m_collider is not null) bot.m_collider.IsTrigger = true;
            var pose = warmPoses[i];
            bot.Transform.SetPositionAndRotation(pose.position, pose.rotation);
            bot.SceneObject.SetActive(pose.active);
        }
        // Back in reverse, so an object listed twice ends as it first was.
        for (int i = warmShown.Count - 1; i >= 0; i--)
            if (warmShown[i].shown.IsAlive()) warmShown[i].shown.SetActive(warmShown[i].active);
        EngineObject.Destroy(ground);
        warmBots.Clear();
        warmPoses.Clear();
        warmShown.Clear();
    }

    // Waits for physics steps, but never holds the race set-up for long: with the clock stopped no
    // step comes, and the bots then simply go back unwarmed.
    static IEnumerator PhysicsSteps(int steps)
    {
        if (GameHost.Current is not { } host) yield break;
        var physics = host.GetSystem<PhysicsSystem>();
        int until = physics.StepCount + steps;
        for (int frame = 0; frame < 30 && physics.StepCount < until; frame++) yield return null;
    }

    void ShowOnce(SceneObject? shown)
    {
        if (!shown.IsAlive()) return;
        warmShown.Add((shown!, shown!.ActiveSelf));
        shown.SetActive(true);
    }
}
