/*
 * Tests the race rules on a bare LevelController, without scenes, HUD or garage: what near misses
 * and destroyed bots add, when a challenge completes, which outcome wins on a shared frame, the
 * order of finishers, the next road piece and the kilometre texts. The Level helper prepares a
 * running race, and the tests then call the triggers directly. Since they do not step frames after
 * that, the results they check must be set within the call itself. Tests that touch records or the
 * mission order use DataHost, which also supplies the player data.
 */
using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game.Tests.Race;

/// <summary>What near misses and destroyed bots are worth in each mode, and how a race ends only once.</summary>
public class ModeRuleTests
{
    static LevelController Level(HeadlessHost host, ModeOption mode, ChallangeType type, int target = 1000)
    {
        var level = new SceneObject("Level").AddComponent<LevelController>();
        // The component gets its first frame before the fields are filled in, so its start-up code
        // cannot overwrite them. The default target of 1000 is far beyond what one hit scores, so
        // a challenge does not complete by accident.
        host.Step(1);
        level.currentMode = mode;
        level.challangeType = type;
        level.challengePointTarget = target;
        level.maxTime = 60f;
        level.IsRace = true;
        return level;
    }

    [Theory]
    // mode, challenge type, near miss (else destroy), time added, challenge count, points
    [InlineData(ModeOption.Mission, ChallangeType.Points, true, 0.5f, 1, 1)]
    [InlineData(ModeOption.Mission, ChallangeType.Points, false, 1f, 5, 5)]
    [InlineData(ModeOption.Special, ChallangeType.Points, true, 0f, 1, 1)]
    [InlineData(ModeOption.Special, ChallangeType.Points, false, 0f, 5, 5)]
    [InlineData(ModeOption.Endless, ChallangeType.Points, true, 0.5f, 1, 1)]
    [InlineData(ModeOption.Dual, ChallangeType.Points, false, 1f, 5, 5)]
    [InlineData(ModeOption.Challenge, ChallangeType.NearMiss, true, 0.5f, 1, 1)]
    [InlineData(ModeOption.Challenge, ChallangeType.NearMiss, false, 1f, 0, 0)]
    [InlineData(ModeOption.Challenge, ChallangeType.Destroy, true, 0.5f, 0, 0)]
    [InlineData(ModeOption.Challenge, ChallangeType.Destroy, false, 1f, 1, 5)]
    [InlineData(ModeOption.Challenge, ChallangeType.Points, false, 1f, 5, 5)]
    public void Near_misses_and_destroyed_bots_score_by_mode_and_challenge(ModeOption mode, ChallangeType type, bool nearMiss, float timeAdded, int counted, int points)
    {
        using var host = HeadlessHost.ForTests();
        var level = Level(host, mode, type);
        // One near miss is worth 1 and one destroyed bot 5. In a Destroy challenge the bot counts
        // once towards the target but still gives 5 points.
        if (nearMiss) level.NearMissTrigger(1, true);
        else level.DestroyTrigger(Vector3.Zero, 5, false);
        // No frame has run, so the change from 60 is only the bonus: for a near miss in Mission,
        // 60.5.
        Assert.Equal(60f + timeAdded, level.maxTime, 3);
        Assert.Equal(counted, level.challangeTarget);
        Assert.Equal(points, level.Points);
        Assert.True(level.IsRace);
    }

    [Fact]
    public void A_challenge_completes_when_its_count_reaches_the_target()
    {
        using var host = HeadlessHost.ForTests();
        var level = Level(host, ModeOption.Challenge, ChallangeType.NearMiss, target: 3);
        level.NearMissTrigger(1, true);
        // The flag differs here, yet the near miss counts: two of three, so the race goes on.
        level.NearMissTrigger(1, false);
        Assert.True(level.IsRace);
        level.NearMissTrigger(1, true);
        Assert.False(level.IsRace);
        Assert.True(level.IsCompleted);
        Assert.Equal(LoseType.None, level.loseType);
    }

    [Theory]
    [InlineData(ModeOption.Mission, true, LoseType.Timeup, false)]    // the time-up came first: no win
    [InlineData(ModeOption.Mission, false, LoseType.None, true)]      // the finish came first: no time-up
    [InlineData(ModeOption.Special, true, LoseType.None, true)]       // a Special time-up is the win
    public void A_time_up_on_the_finish_frame_gives_one_outcome(ModeOption mode, bool timeUpFirst, LoseType lose, bool completed)
    {
        using var host = HeadlessHost.ForTests();
        var level = Level(host, mode, ChallangeType.Points);
        void Finish()
        {
            // As the finish line does: only a running race can be finished.
            if (!level.IsRace) return;
            level.OnCompleteTrigger();
        }
        // Setting RaceTime runs the time-up check at once, so the order of the two calls alone
        // decides which outcome comes first.
        void TimeUp() => level.RaceTime = level.maxTime;
        if (timeUpFirst) { TimeUp(); Finish(); }
        else { Finish(); TimeUp(); }
        Assert.Equal(lose, level.loseType);
        Assert.Equal(completed, level.IsCompleted);
        Assert.False(level.IsRace);
    }

    [Fact]
    public void Rival_first_then_the_player_gives_places_two_and_one_and_a_loss_on_the_record()
    {
        using var data = new DataHost();
        var level = Level(data.Host, ModeOption.Dual, ChallangeType.Points);
        // Both times stay under the limit of 60, so no time-up mixes into the result.
        level.RaceTime = 41f;
        level.SetAIResult();
        level.RaceTime = 44f;
        level.OnCompleteTrigger();
        // The rival's result is already in when the player finishes, so the win is gone and the
        // finish is recorded as a loss.
        Assert.False(level.CanWin);
        Assert.Equal(2, level._playerResult._index);
        Assert.Equal(1, level._aiResult._index);
        Assert.Equal(41f, level._aiResult._timeRace);
        Assert.Equal(44f, level._playerResult._timeRace);
        Assert.Equal(1, data.Data.levelResultDatas.dualResult.totalLose);
        Assert.Equal(1, data.Data.levelResultDatas.dualResult.LoseStreak);
        Assert.Equal(0, data.Data.levelResultDatas.dualResult.WinStreak);
    }

    [Fact]
    public void The_next_road_piece_follows_the_Mission_order_then_goes_random_and_none_without_pieces()
    {
        using var data = new DataHost();
        var level = Level(data.Host, ModeOption.Mission, ChallangeType.Points);
        level.dataManager = data.Data;
        Assert.Null(level.GetNextWaypoint());            // no pieces loaded: none, and no crash
        // Each call moves the index on before reading, so -1 makes the first call use entry 0.
        level.currentCustomIndex = -1;
        var pieces = new List<WayPointController>();
        for (int i = 0; i < 3; i++) pieces.Add(Overtake.Game.Tests.Road.RoadFixtures.Route(false, Overtake.Game.Tests.Road.RoadFixtures.FourPoints));
        level.waypointPrefabs = pieces;
        // Entries count from 1: 3 means pieces[2] and 1 means pieces[0]. The list holds one order
        // per mission level, and level 1 uses the first.
        level.waypointMissionOrders = new List<WaypointCustomOrder> { new() { data = { 3, 1 } } };
        Assert.Equal(1, data.Data.LevelID);
        Assert.Same(pieces[2], level.GetNextWaypoint());
        Assert.Same(pieces[0], level.GetNextWaypoint());
        Assert.Contains(level.GetNextWaypoint(), pieces); // past the order: any piece
        // The index keeps moving past the two entries: -1, 0, 1, then 2 on the random pick.
        Assert.Equal(2, level.currentCustomIndex);
    }
}

public class DistanceToastTextTests
{
    [Theory]
    [InlineData(1, "1 KM!")]
    [InlineData(499, "499 KM!")]
    [InlineData(500, "500 KM!")]
    [InlineData(12345, "12345 KM!")]
    public void The_kilometre_toast_reads_its_count_and_the_first_hundreds_are_written_once(int km, string text)
    {
        // Fills the stored texts first; the identity check below depends on it.
        LevelController.PrepareDistanceTexts();
        Assert.Equal(text, LevelController.DistanceText(km));
        // Below 500 both calls must return the same string object, so showing the toast allocates
        // no text. From 500 on, each call builds a new one: 499 is stored, 500 is not.
        Assert.Equal(km < 500, ReferenceEquals(LevelController.DistanceText(km), LevelController.DistanceText(km)));
    }
}
