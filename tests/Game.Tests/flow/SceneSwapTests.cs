/*
 * Tests SceneHelper.DOLoadScene alone, on a small catalogue instead of the whole game. NewHost
 * loads the base scene first so that it takes index 0 and brings the SceneHelper with it. Swap
 * then runs the sequence and steps frames until the callback reports whether the content scene at
 * index 1 was loaded.
 */
using System.Collections;
using Overtake.Engine;

namespace Overtake.Game.Tests;

public class SceneSwapTests
{
    sealed class Runner : Behaviour { }

    static HeadlessHost NewHost()
    {
        var host = HeadlessHost.ForTests();
        host.Scenes.Catalogue.Add("base", _ => new SceneObject("SceneHelper").AddComponent<SceneHelper>());
        host.Scenes.Catalogue.Add("gara", _ => new SceneObject("Garage root"));
        host.Scenes.Catalogue.Add("city_day", _ => new SceneObject("Race root"));
        host.Scenes.LoadSceneAsync("base");
        host.Step(4);
        return host;
    }

    static List<bool> Swap(HeadlessHost host, string scene)
    {
        var results = new List<bool>();
        // One runner, found by name, serves repeated swaps within a test.
        var runner = SceneObject.Find("runner")?.GetComponent<Runner>() ?? new SceneObject("runner").AddComponent<Runner>();
        runner.StartSequence(SceneHelper.DOLoadScene(scene, results.Add));
        Assert.True(host.RunUntil(() => results.Count > 0, 600));
        return results;
    }

    [Fact]
    public void The_content_scene_at_index_one_is_replaced_and_the_base_scene_stays()
    {
        using var host = NewHost();
        Assert.Equal(1, host.Scenes.SceneCount);

        Assert.Equal(new[] { true }, Swap(host, "gara"));
        Assert.Equal(new[] { "base", "gara" }, new[] { host.Scenes.GetSceneAt(0).Name, host.Scenes.GetSceneAt(1).Name });
        Assert.Equal("gara", host.Scenes.CurrentActiveScene!.Name);

        Assert.Equal(new[] { true }, Swap(host, "city_day"));
        Assert.Equal(2, host.Scenes.SceneCount);
        Assert.Equal("city_day", host.Scenes.GetSceneAt(1).Name);
        Assert.Equal("city_day", host.Scenes.CurrentActiveScene!.Name);
        // This root was created by the garage scene, so its absence shows that the old content was
        // unloaded.
        Assert.Null(SceneObject.Find("Garage root"));
        host.Step(2);
        Assert.True(SceneHelper.isLoaded);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_reports_false()
    {
        using var host = NewHost();
        // Failure still calls back, so a caller waiting for the result does not hang.
        Assert.Equal(new[] { false }, Swap(host, "no_such_scene"));
    }

    [Fact]
    public void A_swap_waits_while_the_time_scale_is_zero()
    {
        using var host = NewHost();
        var results = new List<bool>();
        new SceneObject("runner").AddComponent<Runner>().StartSequence(SceneHelper.DOLoadScene("gara", results.Add));
        // Time stops right after the sequence has started, so the swap stalls halfway: 300 frames
        // bring no result, and it finishes once time runs again.
        Time.TimeScale = 0f;
        host.Step(300);
        Assert.Empty(results);
        Time.TimeScale = 1f;
        Assert.True(host.RunUntil(() => results.Count > 0, 300));
    }
}
