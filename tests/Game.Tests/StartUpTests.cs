/*
 * Installs the game on a headless host, waits for the start scene and checks that its first marker
 * exists ten steps later.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests;

public class StartUpTests
{
    [Fact]
    public void The_first_scene_loads_and_runs_on_the_headless_host()
    {
        using var host = HeadlessHost.ForTests();
        GameSetup.Install(host);
        Assert.True(host.RunUntil(() => host.Scenes.CurrentActiveScene?.Name == GameSetup.StartScene, 30));
        host.Step(10);
        Assert.NotNull(SceneObject.Find("Marker 0"));
    }
}
