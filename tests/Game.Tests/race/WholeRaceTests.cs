/*
 * Plays whole races on the headless host, from the garage through set-up, countdown and racing to
 * the result or the way back. RaceRun starts each one in a chosen mode, and its callback edits the
 * data before the route to the race is taken. The tests then step until a condition holds, with a
 * time limit, and read the state from LevelController. The level exists only once its scene is up,
 * so the early waits allow for a null instance. Several tests finish by checking that the game
 * logged no new errors.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests.Race;

/// <summary>Races from the garage: set-up, countdown, racing, the end and the way back.</summary>
public class WholeRaceTests
{
    [Fact]
    public void A_Mission_race_runs_from_the_scene_load_to_the_finish_on_scripted_input()
    {
        // The flow is under test, not the weaving: this level's traffic rows are taken out.
        using var run = new RaceRun(ModeOption.Mission, data =>
        {
            data._player.nitro = 1;
            data.CurrentLevel.trapDetail.Clear();
        });
        // Collects each set-up step as it changes. The level is polled, so a step that comes and
        // goes between two checks is not recorded.
        var steps = new List<string>();
        float countdownStart = -1f;
        run.Until(() =>
        {
            if (LevelController.Instance is { } l && (steps.Count == 0 || steps[^1] != l.SetupStep))
            {
                steps.Add(l.SetupStep);
                if (l.SetupStep == "countdown") countdownStart = Time.Now;
                if (l.SetupStep != "racing") Assert.False(l.IsRace);
            }
            // The first Mission race ever asks how to steer before its countdown.
            if (UIIngameController.Instance?.selectControlUI is { canSelect: true } chooser && chooser.SceneObject.ActiveInHierarchy) chooser.OnSelectButton();
            return LevelController.Instance is { IsRace: true };
        }, 40f, "the race to start");
        var seen = steps.Where(s => s.Length > 0).ToArray();
        Assert.Equal("reset", seen[0]);
        // Only the first step and the last four are fixed; what runs between them is left open.
        Assert.Equal(new[] { "mode", "loaded", "countdown", "racing" }, seen[^4..]);
        // Four texts of about a second each make 4 s, and the extra 0.2 s allows for the frames
        // around them.
        Assert.InRange(Time.Now - countdownStart, 4f, 4.2f);   // "Ready", "3", "2", "1"

        var level = run.Level;
        var data = DataManager.Instance!;
        Assert.Equal(ModeOption.Mission, level.currentMode);
        Assert.Equal(1, data.levelResultDatas.totalMissionPlay);
        Assert.Equal(data.CurrentLevel.maxTime, level.maxTime, 3);
        Assert.NotNull(level.player);
        // Created above the road, not under it.
        Assert.InRange(level.player!.Transform.Position.Y, -0.5f, 2f);
        Assert.Equal(level.cameraController!.cameraBrain!.LiveChild, level.cameraController.currentCam);

        // Full throttle, a nudge to the right and back, and the nitro button after a few seconds.
        run.Input.SetAccelMobile(1f);
        run.Host.Step(120);
        run.Input.SetSteerMobile(0.2f);
        run.Host.Step(15);
        run.Input.SetSteerMobile(0f);
        run.Input.SetBoostMobile(true);
        run.Until(() => level.isBoosting, 2f, "the boost");
        run.Input.SetBoostMobile(false);
        Assert.Equal(1, data._player.nitro);   // spent at the end of the boost, not at its start
        Assert.True(level.cameraController!.camBlurEffect!.isUse);
        run.Until(() => !level.isBoosting, 10f, "the boost to end");
        Assert.Equal(0, data._player.nitro);
        Assert.False(level.cameraController.camBlurEffect.isUse);

        float lastDistance = level.Distance;
        // The race must end by itself within 120 s; the message below tells a lost race and its
        // reason from a finish that never came.
        run.Until(() => !level.IsRace, 120f, "the finish");
        Assert.True(level.IsCompleted, "lost by " + level.loseType + " at " + level.Distance);
        Assert.Equal(LoseType.None, level.loseType);
        Assert.True(level.CanWin);
        Assert.InRange(level.Progress, 0.99f, 1f);   // the finish line sits just before the finish distance
        Assert.True(level.Distance > lastDistance);
        Assert.True(level.RaceTime < level.maxTime);
        Assert.True(level.player.vehicleStandardInput!.isEnd);

        // 3 s later the interstitial, then the complete screen; its home button takes the player back to the garage.
        run.Until(() => run.Game.Shown<UIComplete>() && run.Game.UI.GetUI<UIComplete>()!.ButtonsShown, 20f, "the complete screen");
        run.Game.UI.GetUI<UIComplete>()!.OnHomeClick();
        // Both conditions are needed, since the garage scene can be active while the route to it
        // is still under way.
        run.Until(() => run.Game.Active == "gara" && !run.Game.Route.IsRouting, 20f, "the garage");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, run.Game.NewErrors);
    }

    [Fact]
    public void An_impossible_race_goes_back_to_the_garage_with_a_toast()
    {
        // With the car list emptied the set-up has no car to build a player from, so it must give
        // up rather than start.
        using var run = new RaceRun(ModeOption.Mission, data => data.carDatas.listCars?.Clear());
        LevelController? level = null;
        // The level is stored on each check, so the asserts below look at the very instance that
        // failed.
        run.Until(() => (level = LevelController.Instance) is { SetupFailed: true }, 20f, "the set-up to give up");
        Assert.False(level!.IsRace);
        Assert.True(UIManager.Instance?.GetUI<UIToast>()?.IsShow == true);
        run.Until(() => run.Game.Active == "gara" && !run.Game.Route.IsRouting, 20f, "the garage");
        Assert.Equal(0, run.Game.NewErrors);
    }

    /// <summary>
    /// Both bases are divisors. A float division by 0 gives infinity instead of an exception, and a
    /// negative base would give a negative boost time, so neither may reach the formulas. With the
    /// default of 25, a car with nitro 50 boosts for 2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f)]      // remote nitro base of 0: the default base
    [InlineData(-4f, 25f)]
    [InlineData(50f, 50f)]
    public void Bad_remote_bases_fall_back_to_their_defaults(float remoteBase, float usedBase)
    {
        using var run = new RaceRun(ModeOption.Endless, data =>
        {
            data.Remote.nitroBaseValue = remoteBase;
            data.Remote.accelBaseValue = remoteBase;
        });
        run.UntilRacing();
        var car = run.Level.currentCarModel!;
        Assert.Equal(car.nitro / usedBase, run.Level.nitroLoopTime, 3);
        // The same remote value feeds both bases, but acceleration has its own default of 60.
        float accelBase = remoteBase > 0f ? remoteBase : 60f;
        Assert.Equal(car.acceleration / accelBase, run.Level.player!.vehicleController!.forceCurveShape, 3);
        Assert.True(float.IsFinite(run.Level.player.vehicleController.maxSpeedForward));
    }

    [Fact]
    public void Pause_and_resume_give_back_the_state_the_pause_took()
    {
        using var run = new RaceRun(ModeOption.Endless);
        run.Until(() => LevelController.Instance is { SetupStep: "countdown" }, 40f, "the countdown");
        var level = run.Level;
        // IsRace is still false at this point, so a resume that simply set it to true would skip
        // the rest of the countdown.
        level.PauseGame(true);
        level.PauseGame(false);
        Assert.False(level.IsRace);           // paused in the countdown: resuming does not start the race early
        run.UntilRacing();
        level.PauseGame(true);
        Assert.False(level.IsRace);
        Assert.True(level.isPause);
        float t = level.RaceTime;
        run.Host.Step(60);
        // Compared exactly: even one frame of race time leaking through in the paused second fails
        // the test.
        Assert.Equal(t, level.RaceTime);      // nothing advances while paused
        level.PauseGame(false);
        Assert.True(level.IsRace);
        Assert.False(level.isPause);
        run.Host.Step(10);
        Assert.True(level.RaceTime > t);
    }

    [Fact]
    public void A_Dual_race_without_a_rival_car_races_alone()
    {
        using var run = new RaceRun(ModeOption.Dual);
        // Either step will do, so the wait does not miss its moment if "mode" has passed by the
        // time of a check. The rival's car has to be gone before the rival is created.
        run.Until(() => LevelController.Instance is { SetupStep: "mode" or "loaded" }, 40f, "the set-up");
        DataManager.Instance!.currentAiCar = null;
        run.UntilRacing();
        Assert.Null(run.Level.aiPlayer);
        run.Host.Step(120);
        Assert.True(run.Level.IsRace);
        Assert.True(run.Level.Distance > 0f);
        Assert.Equal(0, run.Game.NewErrors);
    }

    [Theory]
    [InlineData(ModeOption.Dual)]
    [InlineData(ModeOption.Event)]
    public void The_rival_starts_beside_the_player_tuned_from_the_players_car(ModeOption mode)
    {
        using var run = new RaceRun(mode);
        run.UntilRacing();
        var level = run.Level;
        Assert.NotNull(level.aiPlayer);
        var rival = level.aiPlayer!.vehicleController!;
        // The car data holds speed in another scale than the vehicles, so it is divided down
        // before the comparison.
        float playerTop = level.currentCarModel!.maxSpeed / level.speedDataScale;
        // The rival's base speed; its top speed is then paced by the player's progress.
        float baseTop = level.aiPlayer.vehicleStandardInput!.maxSpeedBase;
        // The rival factor is clamped to 0.5 to 1.2 before its random part, for which 0.2 is
        // allowed on both sides. A player top of 50 therefore permits a rival base between 15 and
        // 70.
        Assert.InRange(baseTop / playerTop, 0.5f - 0.2f, 1.2f + 0.2f);
        // Drive force follows from the base speed at 2000 per unit, so a base of 40 gives 80000.
        Assert.Equal(baseTop * 2000f, rival.maxDriveForce, 1);
        Assert.False(rival.isPlayer);
        Assert.InRange(level.curvedIndex, 0, 2);
        float start = level.aiPlayer.vehicleStandardInput.realDistanceTravel;
        run.Host.Step(180);
        // Three seconds of racing must move the rival on from where it was, with no input given to
        // the player's car.
        Assert.True(level.aiPlayer.vehicleStandardInput.realDistanceTravel > start);
        Assert.Equal(0, run.Game.NewErrors);
    }
}
