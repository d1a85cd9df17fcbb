/*
 * Plays races from the garage to their result screens and checks the screen, the pay, the saved
 * records, the revive and offer ads, and the HUD. Race and Racing do the shared set-up: they enter
 * the garage, set the mode, press the race button and wait. The tests then force an ending by
 * calling LevelController or setting its times, and step frames until the popup opens. State is
 * read through DataManager, LevelController and UIIngameController instances, so figures to
 * compare must be taken before the ending is triggered. The ad answer is static and outlives a
 * run, which is why both test classes reset it in Dispose.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests;

/// <summary>Whole races on the headless host, from the garage to a result screen and back.</summary>
public class RaceEndTests : IDisposable
{
    // The ad answer is a run-wide switch: every test leaves it as the game starts.
    public void Dispose() => AdsController.rewardAnswer = RewardAnswer.NotReady;

    /// <summary>The game in the garage, then a race of <paramref name="mode"/> that runs (the steering chooser answered).</summary>
    static GameRun Race(ModeOption mode, RewardAnswer answer = RewardAnswer.NotReady, Action<GameRun>? beforeRace = null, bool waitForStart = true)
    {
        AdsController.rewardAnswer = answer;
        var run = new GameRun();
        run.ToGarage();
        run.Route.currentMode = mode;
        // An event race is set up with its event marked as running.
        if (mode == ModeOption.Event && DataManager.Instance is { } data) data.currentEventStatus = EventStatus.Happenning;
        // Runs after the mode is set and before the race button, so a test can still change what
        // the race starts from.
        beforeRace?.Invoke(run);
        run.UI.GetUI<UIGarage>()!.OnRace();
        run.Until(() => LevelController.Instance is not null && run.Shown<UIIngame>(), 60f, "the race HUD");
        // For tests of what comes before the start: the HUD is up, but the chooser may still be
        // open and the race not running.
        if (!waitForStart) return run;
        run.Until(() =>
        {
            // The chooser opens some frames after the HUD, and only in some races, so it is
            // answered inside the polled condition. Choosing the buttons leaves the drive
            // direction at Right.
            if (UIIngameController.Instance?.selectControlUI is { canSelect: true } chooser && chooser.SceneObject.ActiveInHierarchy) chooser.OnSelectButton();
            return LevelController.Instance!.IsRace;
        }, 20f, "the countdown");
        return run;
    }

    static LevelController Level => LevelController.Instance!;

    static PlayerModel Player => DataManager.Instance!._player;

    static LevelResultDatas Results => DataManager.Instance!.levelResultDatas;

    /// <summary>
    /// Reads the save file and not the live model, so it proves that the data was written. It waits
    /// for the pending save first, or the file could still hold the older figures.
    /// </summary>
    static PlayerModel? SavedPlayer(GameRun run)
    {
        run.Until(() => DataManager.Instance is { IsSavePending: false }, 5f, "the pending save");
        return FileDataHelper.Load<PlayerModel>(DataManagerBase.SAVEFILE, out _);
    }

    [Fact]
    public void A_mission_runs_from_the_countdown_to_the_complete_screen_pays_saves_and_goes_back_to_the_garage()
    {
        using var run = Race(ModeOption.Mission);
        Assert.Equal(DriveDirect.Right, Player.driveDirect);
        Assert.Equal(1, Results.totalMissionPlay);
        // Gold and level are read before the finish, since the complete screen changes both.
        int gold = Player.gold;
        int level = Player.levelMission;
        run.Host.Step(60);
        Level.Distance = 1500f;
        // The remaining time is taken before the finish because the pay depends on it.
        float left = Level.TimeRemain;
        Level.OnCompleteTrigger();
        Assert.False(Level.IsRace);
        // The screen waits 3 s after the finish; a second finish starts no second wait.
        Level.OnCompleteTrigger();
        // 120 frames are 2 s, still inside the 3 s wait.
        run.Host.Step(120);
        Assert.False(run.Shown<UIComplete>());
        run.Until(() => run.Shown<UIComplete>() && run.UI.GetUI<UIComplete>()!.ButtonsShown, 15f, "the complete screen");
        // Mission pay at level 1: 1000 base, 100 for each whole second left, and 1 gold per metre.
        // With 55.7 s left that is 1000 + 5500 + 1500 = 8000. The cast binds to left alone, so the
        // fraction is cut before the multiplication.
        int paid = 1000 + (int)left * 100 + 1500;
        Assert.Equal(gold + paid, Player.gold);
        Assert.Equal(level + 1, Player.levelMission);
        var saved = SavedPlayer(run);
        Assert.NotNull(saved);
        Assert.Equal(gold + paid, saved!.gold);
        Assert.Equal(level + 1, saved.levelMission);
        Assert.Equal(1, saved.levelResultDatas.totalMissionPlay);
        Assert.Equal("MISSION COMPLETED!", run.UI.GetUI<UIComplete>()!.titleTextAnim!.Content);

        run.UI.GetUI<UIComplete>()!.homeBtn!.Press();
        // The popup alone is not enough: the route must have ended and the garage must be the
        // active scene before the errors are counted.
        run.Until(() => run.Shown<UIGarage>() && !run.Route.IsRouting && run.Active == GarageSceneBuilder.Name, 30f, "the garage");
        Assert.Equal(0, run.NewErrors);
    }

    /// <summary>
    /// How the race is brought to an end: the player finishes alone, finishes after the rival, runs
    /// past the time limit, or dies.
    /// </summary>
    public enum Ending { Finish, RivalFirst, TimeUp, Crash }

    // mode, how the race ends → the screen that opens (null: the race goes on), and the record it writes
    [Theory]
    [InlineData(ModeOption.Mission, Ending.TimeUp, typeof(UIFail), "mission timeout")]
    [InlineData(ModeOption.Mission, Ending.Crash, typeof(UIFail), "mission crash")]
    [InlineData(ModeOption.Challenge, Ending.TimeUp, typeof(UIFail), "")]
    [InlineData(ModeOption.Endless, Ending.Crash, typeof(UIFail), "")]
    [InlineData(ModeOption.Special, Ending.TimeUp, typeof(UIComplete), "")]
    [InlineData(ModeOption.Special, Ending.Crash, null, "")]
    [InlineData(ModeOption.Event, Ending.Finish, typeof(UIEventResult), "event win")]
    [InlineData(ModeOption.Event, Ending.RivalFirst, typeof(UIEventResult), "event loss")]
    [InlineData(ModeOption.Dual, Ending.RivalFirst, typeof(UIComplete), "dual loss")]
    [InlineData(ModeOption.Dual, Ending.Finish, typeof(UIComplete), "dual win")]
    public void Each_mode_ends_on_its_screen_and_writes_its_record(ModeOption mode, Ending ending, Type? screen, string record)
    {
        using var run = Race(mode);
        // Kept from before the ending, because an event win raises the level while a loss must
        // leave it alone.
        int eventLevel = Player.levelEvent;
        run.Host.Step(30);
        switch (ending)
        {
            case Ending.TimeUp: Level.RaceTime = Level.maxTime + 1f; break;
            case Ending.Crash: Level.OnDead(-1); break;
            case Ending.RivalFirst:
                // The rival's result goes in first and the player finishes 30 frames later, so the
                // two race times differ and the rival gets place 1.
                Level.SetAIResult();
                run.Host.Step(30);
                Level.OnCompleteTrigger();
                break;
            default: Level.OnCompleteTrigger(); break;
        }
        // Six seconds outlast the 3 s finish wait and the crash delay, so the screen has had time
        // to open, or to prove that it does not.
        run.Host.Step(60 * 6);
        if (screen is null)
        {
            // A Special crash revives at once.
            Assert.True(Level.IsRace);
            Assert.False(run.Shown<UIFail>());
        }
        else
        {
            // The expected screen is a runtime Type, which the generic Shown cannot take, so the
            // popup list is searched instead.
            Assert.True(UIManager.PopupList.Exists(p => p.GetType() == screen && p.IsShow), screen.Name + " is not up");
        }
        // An empty record matches no case, so those rows check only the screen and the error
        // count.
        switch (record)
        {
            case "mission timeout": Assert.Equal(1, Results.missionResult.loseTimeout); Assert.Equal(LoseType.Timeup, Level.loseType); break;
            case "mission crash": Assert.Equal(1, Results.missionResult.loseCrash); Assert.Equal(LoseType.Crash, Level.loseType); break;
            case "event win":
                Assert.Equal(1, Results.eventResult.WinStreak);
                Assert.Equal(eventLevel + 1, Player.levelEvent);
                Assert.Equal("EVENT COMPLETED!", run.UI.GetUI<UIEventResult>()!.title!.Content);
                // The win reaches the file while the result shows.
                Assert.Equal(eventLevel + 1, SavedPlayer(run)!.levelEvent);
                Assert.Equal(1, SavedPlayer(run)!.levelResultDatas.eventResult.WinStreak);
                break;
            case "event loss":
                Assert.Equal(1, Results.eventResult.LoseStreak);
                Assert.Equal(eventLevel, Player.levelEvent);
                Assert.Equal(1, Level._aiResult._index);
                Assert.Equal(2, Level._playerResult._index);
                Assert.True(Level._aiResult._timeRace < Level._playerResult._timeRace);
                Assert.Equal("EVENT FAIL!", run.UI.GetUI<UIEventResult>()!.title!.Content);
                break;
            case "dual loss":
                Assert.Equal(1, Results.dualResult.totalLose);
                Assert.Equal("DUAL FAIL!", run.UI.GetUI<UIComplete>()!.titleTextAnim!.Content);
                break;
            case "dual win":
                Assert.Equal(1, Results.dualResult.totalWin);
                Assert.Equal(1, Results.dualResult.WinStreak);
                break;
        }
        Assert.Equal(0, run.NewErrors);
    }

    [Theory]
    [InlineData(LoseType.Crash)]
    [InlineData(LoseType.Timeup)]
    public void A_granted_revive_or_bought_time_puts_the_player_back_into_the_race(LoseType lose)
    {
        using var run = Race(ModeOption.Mission, RewardAnswer.Granted);
        run.Host.Step(30);
        // The limit before the ending; the time added is measured against it.
        float before = Level.maxTime;
        if (lose == LoseType.Crash) Level.OnDead(-1);
        else Level.RaceTime = Level.maxTime;
        run.Until(() => run.Shown<UIFail>(), 10f, "the lose screen");
        Assert.Equal(lose == LoseType.Crash ? "CRASH!" : "TIME UP!", run.UI.GetUI<UIFail>()!.title!.Content);
        // The answer was set to Granted in Race, so the ad gives its reward and no real ad is
        // needed.
        run.UI.GetUI<UIFail>()!.OnWatchAds();
        run.Until(() => Level.IsRace && run.Shown<UIIngame>(), 5f, "back in the race");
        // A crash and a time-up add different configured amounts, so reading the wrong setting
        // shows up here when the two differ.
        float added = lose == LoseType.Crash ? DataManager.Instance!.Remote.timeReviveAdd : DataManager.Instance!.Remote.timeUpBuy;
        Assert.Equal(before + added, Level.maxTime, 3);
        // True means that no low-time warning is active, so the added time has cleared it.
        Assert.True(UIIngameController.Instance!.timeChecker);
    }

    [Theory]
    [InlineData(RewardAnswer.NotReady)]
    [InlineData(RewardAnswer.Closed)]
    public void An_endless_revive_ad_that_gives_nothing_restarts_the_wait_and_the_run_is_paid(RewardAnswer answer)
    {
        using var run = Race(ModeOption.Endless, answer);
        int gold = Player.gold;
        Level.Distance = 2500f;
        Level.GoldCollected = 3;
        Level.OnDead(-1);
        run.Until(() => run.Shown<UIFail>(), 10f, "the lose screen");
        var fail = run.UI.GetUI<UIFail>()!;
        Assert.True(fail.AutoHomeRunning);
        // Uses up 3 s of the 4 s countdown to the garage before the ad is tried.
        run.Host.Step(60 * 3);
        fail.OnWatchAds();
        run.Host.Step(3);
        Assert.True(fail.AutoHomeRunning);
        Assert.True(run.Shown<UIFail>());
        // The new 4 s run out, then the finish's 3 s: the complete screen pays the run.
        run.Until(() => run.Shown<UIComplete>(), 12f, "the complete screen");
        // 3 picked coins at 50 each and 2500 m at 1 gold per metre make 2650.
        Assert.Equal(gold + 3 * 50 + 2500, Player.gold);
        // The record is kept in kilometres, while Distance is in metres.
        Assert.Equal(2.5f, Results.endlessResult.maxDistance, 3);
    }

    [Fact]
    public void A_missing_death_overlay_still_ends_the_crash_after_two_seconds()
    {
        using var run = Race(ModeOption.Mission);
        // With no overlay to report its end, only the fallback delay can open the lose screen. One
        // second later it must still be closed.
        UIIngameController.Instance!.onDeathFx = null;
        Level.OnDead(-1);
        run.Host.Step(60);
        Assert.False(run.Shown<UIFail>());
        run.Until(() => run.Shown<UIFail>(), 3f, "the lose screen");
    }

    [Fact]
    public void The_hard_level_offer_grants_once_and_only_while_it_is_up()
    {
        // The offer is decided before the countdown, so the helper must not wait for the start or
        // answer the chooser.
        using var run = Race(ModeOption.Mission, RewardAnswer.Granted, waitForStart: false);
        var hud = UIIngameController.Instance!;
        // Past the first race's steering chooser: a hard level with no super car shows the offer.
        hud.selectControlUI!.SceneObject.SetActive(false);
        Level.HardLevel = true;
        Level.SuperCar = false;
        // A count of 2 keeps this from being treated as the first race, which would bring the
        // chooser back.
        DataManager.Instance!.levelResultDatas.totalMissionPlay = 2;
        hud.DecideStart();
        Assert.True(hud.HardOfferShown);
        // The race has to hold for as long as the offer is up, so half a second later it is not
        // running.
        run.Host.Step(30);
        Assert.False(Level.IsRace);
        float time = Level.maxTime;
        run.UI.GetUI<UIIngame>()!.OnExtraTime();
        run.Host.Step(2);
        Assert.False(hud.HardOfferShown);
        // The reward adds exactly 30 s, and closing the offer lets the countdown go on.
        Assert.Equal(time + 30f, Level.maxTime, 3);
        // A late second reward neither adds time nor starts the race again.
        AdsController.Instance!.RaiseRewardComplete(ADTYPE.MoreTime);
        AdsController.Instance!.RaiseRewardComplete(ADTYPE.MoreNitro);
        Assert.Equal(time + 30f, Level.maxTime, 3);
        run.Until(() => Level.IsRace, 6f, "the start");

        // A super car on a hard level starts at once.
        Level.IsRace = false;
        Level.SuperCar = true;
        hud.DecideStart();
        Assert.False(hud.HardOfferShown);
    }

    [Fact]
    public void The_first_mission_ever_opens_the_steering_chooser_and_a_second_tap_is_ignored()
    {
        using var run = Race(ModeOption.Mission, waitForStart: false);
        var chooser = UIIngameController.Instance!.selectControlUI!;
        run.Until(() => chooser.SceneObject.ActiveInHierarchy, 2f, "the chooser");
        chooser.OnSelectTilt();
        // The tilt choice came first and must stay; if this second tap counted, the direction
        // would not be TiltSteering.
        chooser.OnSelectButton();
        Assert.Equal(DriveDirect.TiltSteering, Player.driveDirect);
        run.Until(() => Level.IsRace, 8f, "the start");
        // Tilt steering hides the on-screen steering buttons.
        Assert.False(UIIngameController.Instance!.DirectControl());
    }

    [Fact]
    public void The_multiplying_ad_pays_only_the_difference_and_goes_to_the_garage()
    {
        using var run = Race(ModeOption.Dual, RewardAnswer.Granted);
        int gold = Player.gold;
        Level.Distance = 1000f;
        Level.OnCompleteTrigger();
        run.Until(() => run.Shown<UIComplete>() && run.UI.GetUI<UIComplete>()!.ButtonsShown, 15f, "the complete screen");
        var screen = run.UI.GetUI<UIComplete>()!;
        // This sum has already been paid when the buttons show, so the ad may add only the rest.
        // With a base of 2000 and a scale of 3, the ad adds 4000 and the total gain is 6000.
        int paid = screen.totalBaseValue;
        Assert.Equal(gold + paid, Player.gold);
        screen.OnWatchAds();
        // Waits for the route and not for the gold, so the check also proves that the pay is in
        // before the garage opens.
        run.Until(() => run.Route.IsRouting, 2f, "the garage route");
        Assert.Equal(gold + screen.scaleAdsValue * paid, Player.gold);
    }
}

/// <summary>
/// A missing link in the chain gives false, so a HUD without its buttons counts as one that hides
/// them.
/// </summary>
static class HudProbe
{
    /// <summary>The steering buttons are shown.</summary>
    public static bool DirectControl(this UIIngameController hud) => hud.uIIngame?.DirectControl?.SceneObject.ActiveSelf ?? false;
}

public class HudTests : IDisposable
{
    public void Dispose() => AdsController.rewardAnswer = RewardAnswer.NotReady;

    /// <summary>
    /// Starts a race with the given steering and returns once it runs. Steering and play count are
    /// set in the garage, before the race button. Unlike Race it does not answer the chooser, so
    /// the count of 5 is needed to keep the chooser from holding up the start.
    /// </summary>
    static GameRun Racing(ModeOption mode, DriveDirect direct = DriveDirect.Right)
    {
        var run = new GameRun();
        run.ToGarage();
        run.Route.currentMode = mode;
        DataManager.Instance!._player.driveDirect = direct;
        // Past the first race: no steering chooser.
        DataManager.Instance.levelResultDatas.totalMissionPlay = 5;
        run.UI.GetUI<UIGarage>()!.OnRace();
        run.Until(() => LevelController.Instance is { IsRace: true }, 60f, "the race");
        return run;
    }

    [Fact]
    public void The_clock_warns_below_five_seconds_in_timed_modes_and_counts_combos_in_one_go()
    {
        using var run = Racing(ModeOption.Mission);
        var hud = UIIngameController.Instance!;
        var level = LevelController.Instance!;
        // Leaves 4 s on the clock, under the warning limit of 5. Two frames later the text reads
        // just under or at 4 s, hence the 3 or 4 in the pattern.
        level.maxTime = level.RaceTime + 4f;
        run.Host.Step(2);
        // The flag is false while the warning is active and true while the clock is normal.
        Assert.False(hud.timeChecker);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), hud.timerText!.Color);
        Assert.Matches(@"^00:0[34]\.\d\d$", hud.TimerShown);
        level.OnAddTime(30f);
        Assert.True(hud.timeChecker);

        // Two hits while a count runs are counted together after it.
        var combo = hud.uiCombo!;
        hud.HitCombo(true, 5, true);
        run.Host.Step(1);
        Assert.True(combo.isAnim);
        // These arrive while the count to 5 is running, so they wait in temNumber: 3 + 4 = 7. The
        // first count ends before they are added, giving 12.
        hud.HitCombo(true, 3, false);
        hud.HitCombo(false, 4, false);
        run.Host.Step(1);
        Assert.Equal(5, combo.currNumber);
        Assert.Equal(7, combo.temNumber);
        run.Until(() => combo.currNumber == 12 && !combo.isAnim, 5f, "the second count");
        // The label may lag behind currNumber, so it gets its own wait.
        run.Until(() => combo.pointText!.Content == "12", 3f, "the counted text");
    }

    [Fact]
    public void Special_never_warns_and_keeps_its_nitro_an_empty_stock_offers_the_ad()
    {
        using (var run = Racing(ModeOption.Special))
        {
            var hud = UIIngameController.Instance!;
            int stock = DataManager.Instance!._player.nitro;
            // One second left would warn in another timed mode; Special must keep the flag true.
            hud.SetTimerText(1f);
            Assert.True(hud.timeChecker);
            hud.UpdateNitro(2);
            Assert.Equal(stock, DataManager.Instance._player.nitro);
            Assert.False(hud.nitroObject!.ActiveSelf);
        }
        // A second run, opened only after the first is disposed, because both use the same static
        // instances.
        using (var run = Racing(ModeOption.Endless))
        {
            var hud = UIIngameController.Instance!;
            // The stock is emptied directly, so a change of 0 is needed to refresh the buttons.
            // Adding 1 then brings the nitro button back.
            DataManager.Instance!._player.nitro = 0;
            hud.UpdateNitro(0);
            Assert.False(hud.nitroBtn!.SceneObject.ActiveSelf);
            Assert.True(hud.nitroAdReward!.SceneObject.ActiveSelf);
            hud.UpdateNitro(1);
            Assert.True(hud.nitroBtn.SceneObject.ActiveSelf);
            Assert.Equal("1", hud.nitroCountText!.Content);
        }
    }

    [Fact]
    public void Left_handed_controls_are_mirrored_and_the_pause_resumes_after_a_countdown()
    {
        using var run = Racing(ModeOption.Endless, DriveDirect.Left);
        var ingame = run.UI.GetUI<UIIngame>()!;
        Assert.True(ingame.DirectControl!.SceneObject.ActiveSelf);
        // Left-handed play takes slot 0 for the pedals' holder Control, but slot 1 for the
        // steering buttons and the distance.
        Assert.Equal(ingame.ControlPos[0].Position, ingame.Control!.Position);
        Assert.Equal(ingame.DirectControlPos[1].Position, ingame.DirectControl.Position);
        Assert.Equal(ingame.DistancePos[1].Position, ingame.Distance!.Position);
        // The holder is mirrored by a half turn about Y, while its buttons keep an upright
        // rotation so that their pictures are not reversed.
        Assert.True(Vector3Near(ingame.Control.Rotation, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI)));
        foreach (var b in ingame.btnPos) Assert.True(Vector3Near(b.Rotation, System.Numerics.Quaternion.Identity));

        ingame.OnPause();
        var level = LevelController.Instance!;
        Assert.True(level.isPause);
        run.Until(() => run.Shown<UIPause>(), 3f, "the pause popup");
        run.UI.GetUI<UIPause>()!.OnContinue();
        run.Until(() => run.Shown<UIIngame>(), 3f, "the HUD again");
        // The HUD returns before the race does: the countdown still has to run, and isPause is
        // clear once the race is on.
        Assert.False(level.IsRace);
        run.Until(() => level.IsRace, 6f, "the race after the countdown");
        Assert.False(level.isPause);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. Above 0.999 the two differ by about 5 degrees at most.
    /// </summary>
    static bool Vector3Near(System.Numerics.Quaternion a, System.Numerics.Quaternion b) => MathF.Abs(System.Numerics.Quaternion.Dot(a, b)) > 0.999f;
}
