/*
 * Boots the game with its "check" option set to "traffic", waits for the race to start, then steps
 * 2400 frames while watching the active bots and the spawner's growth counter.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests.Traffic;

public class TrafficCheckSceneTests
{
    [Fact]
    public void The_check_scene_fills_the_road_with_traffic_that_drives_both_ways_and_keeps_growing()
    {
        using var host = HeadlessHost.ForTests(configure: o => o.Extra["check"] = "traffic");
        // Taken before the install, so that errors logged during set-up also fail the final
        // comparison.
        int errors = Log.ErrorCount;
        GameSetup.Install(host);
        Assert.True(host.RunUntil(() => LevelController.Instance is { IsRace: true }, 600), "the traffic was never placed");
        var spawn = LevelController.Instance!.aISpawn!;
        var manager = spawn.aiManager!;
        int segments = spawn.currentEndlessDiff;
        bool forward = false, oncoming = false;
        for (int i = 0; i < 60 * 40; i++)
        {
            host.Step();
            foreach (var lane in manager.aiControllers.Values)
                foreach (var bot in lane)
                {
                    // The two flags only ever turn on, so the directions may be seen in different
                    // frames; inactive bots prove nothing and are skipped.
                    if (!bot.isActive) continue;
                    forward |= !bot.isReverse;
                    oncoming |= bot.isReverse;
                }
        }
        Assert.True(forward && oncoming, $"forward {forward}, oncoming {oncoming}");
        Assert.True(spawn.currentEndlessDiff > segments, "the road did not grow");
        Assert.Equal(errors, Log.ErrorCount);
    }
}
