/*
 * Runs the game's scripted drive with the "check" and "auto" options and only observes it: the
 * test sends no input of its own. The first 540 frames must show nitro, flames and speed, and the
 * next 240 must show braking.
 */
using KRO;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game.Tests.Vehicle;

public class DriveCheckSceneTests
{
    [Fact]
    public void The_scripted_drive_accelerates_fires_the_nitro_with_flames_and_brakes()
    {
        using var host = HeadlessHost.ForTests(configure: o => { o.Extra["check"] = "drive"; o.Extra["auto"] = "true"; });
        int errors = Log.ErrorCount;
        GameSetup.Install(host);
        Assert.True(host.RunUntil(() => LevelController.Instance?.player is not null, 60));
        var car = LevelController.Instance!.player!;
        // The flames are found by object name, so the check below makes a renamed object fail here
        // and not later as missing flames.
        var flames = car.SceneObject.GetComponentsInChildren<ParticleSystem>().Where(p => p.SceneObject.Name == "BoostFlame").ToList();
        Assert.NotEmpty(flames);
        bool boosted = false, flaming = false;
        float top = 0f;
        for (int i = 0; i < 60 * 9; i++)
        {
            host.Step();
            // Boost and flames may last only part of the run, so each is remembered once seen.
            boosted |= car.vehicleNitro!.boostSuccess;
            flaming |= flames.Any(f => f.IsEmitting && f.ParticleCount > 0);
            top = MathF.Max(top, car.vehicleController!.speed);
        }
        Assert.True(boosted, "the nitro never fired");
        Assert.True(flaming, "no boost flames");
        Assert.True(top > car.vehicleController!.maxSpeedForward * 0.7f, $"top {top}");
        host.Step(60 * 4);
        // Measured against the peak reached: after a top of 40, the car must be below 20.
        Assert.True(car.vehicleController.speed < top * 0.5f, "the brake did not slow the car");
        Assert.Equal(errors, Log.ErrorCount);
    }
}
