/*
 * Checks the finish gate and the tunnel triggers by placing kinematic cars inside them and reading
 * the flags that change. Car builds a tagged vehicle with as many child colliders as a test asks
 * for, so one vehicle can touch a trigger several times over. The host has to be opened before the
 * scene objects are made, and it must be stepped after each move before a flag is read.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game.Tests.Traffic;

public class TrackTriggerTests
{
    static SceneObject Car(string tag, Vector3 at, int colliders)
    {
        var car = new SceneObject(tag) { Tag = tag };
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        for (int i = 0; i < colliders; i++)
        {
            // Centres rise by 0.5 while each box is 0.6 high, so neighbours overlap: three boxes
            // sit at heights 0.4, 0.9 and 1.4 and reach the gate together.
            var box = new SceneObject("Collider " + i, car.Transform).AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 0.6f, 4f);
            box.Center = new Vector3(0f, 0.4f + 0.5f * i, 0f);
        }
        car.AddComponent<VehicleStandardInput>();
        car.AddComponent<VehicleVisualStats>();
        car.Transform.Position = at;
        return car;
    }

    [Fact]
    public void The_finish_counts_the_player_and_a_rival_with_several_colliders_once_each()
    {
        using var host = HeadlessHost.ForTests();
        var level = new SceneObject("Race").AddComponent<LevelController>();
        level.IsRace = true;
        var gate = new SceneObject("Finish");
        TrackTriggers.AttachFinish(gate);
        var finish = gate.GetComponentInChildren<FinishTrigger>()!;
        host.Step(1);
        Assert.False(finish.finishVFX!.ActiveSelf);

        // The rival is stepped 20 units away first, so that the later move to zero is what brings
        // it into the gate.
        var rival = Car(TrafficContacts.RivalTag, new Vector3(0f, 0f, 20f), colliders: 3);
        host.Step(1);
        rival.Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.Equal(1, finish.RivalFinishCount);
        Assert.False(level.CanWin);
        Assert.True(rival.GetComponent<VehicleStandardInput>()!.isEnd);

        var player = Car(TrafficContacts.PlayerTag, Vector3.Zero, colliders: 2);
        host.Step(2);
        Assert.False(level.IsRace);
        Assert.True(finish.finishVFX.ActiveSelf);
    }

    [Fact]
    public void Tunnel_triggers_switch_the_car_lights_on_at_the_mouth_and_off_at_the_end()
    {
        using var host = HeadlessHost.ForTests();
        var piece = new SceneObject("Tunnel");
        TrackTriggers.AttachTunnel(piece, 60f);
        var car = Car(TrafficContacts.PlayerTag, new Vector3(0f, 0f, -10f), 1);
        var visuals = car.GetComponent<VehicleVisualStats>()!;
        host.Step(1);
        car.Transform.Position = new Vector3(0f, 0f, 2f);
        host.Step(2);
        Assert.True(visuals.onTunnel);
        // 58 is 2 units short of the length of 60 given to AttachTunnel, mirroring the 2 units
        // past the mouth used above.
        car.Transform.Position = new Vector3(0f, 0f, 58f);
        host.Step(2);
        Assert.False(visuals.onTunnel);
    }
}
