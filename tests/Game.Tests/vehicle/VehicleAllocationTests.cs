/*
 * Checks that a boosted car driving along a route allocates no managed memory once it has warmed
 * up. The car is driven by the automatic throttle through its input component, so the measured
 * frames cover the input, route, nitro and controller code together.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;

namespace Overtake.Game.Tests.Vehicle;

public class VehicleAllocationTests
{
    [Fact]
    public void A_racing_car_allocates_nothing_per_step_once_warm()
    {
        using var t = new TestCar();
        var world = new SceneObject("race");
        var level = world.AddComponent<LevelController>();
        world.AddComponent<InputManager>().mobileAutoAccel = 1f;
        var route = StraightRoute.Build(null, new Vector3(0f, 0f, -20f), 2000f, 20f, 7f);
        var input = t.Props.vehicleStandardInput!;
        input.StartGame(null, 14f, level, null, true, true);
        input.BeginRoute(route);
        level.player = t.Props;
        level.IsRace = true;
        t.Props.vehicleNitro!.boostSuccess = true;
        t.Props.vehicleNitro.useEffect = true;
        InputManager.MobileInput = default;
        // 300 frames, or 6 s, let first-use allocations happen before the counter is read.
        t.Host.Step(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty pass: a parked car could allocate nothing too. The byte count is
        // taken before either assertion runs.
        Assert.True(t.Controller.speed > 10f);
        Assert.Equal(0, bytes);
    }
}
