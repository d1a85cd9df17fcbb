/*
 * Checks scene loading and unloading on a headless host whose catalogue builds small scenes, each
 * with one named root object. Because the names are unique, SceneObject.Find on a root name tells
 * whether that scene's content exists. Asynchronous operations progress as the host steps, so the
 * tests hold the returned operation and run the host until it is done. Each test creates and
 * disposes its own host.
 */
namespace Overtake.Engine.Tests.Core;

public class SceneTests
{
    static HeadlessHost HostWithScenes()
    {
        var host = HeadlessHost.ForTests();
        host.Scenes.Catalogue.Add("base", _ => new SceneObject("manager"));
        host.Scenes.Catalogue.Add("garage", _ => new SceneObject("turntable"));
        host.Scenes.Catalogue.Add("race", _ => new SceneObject("road"));
        return host;
    }

    [Fact]
    public void Additive_loads_swap_the_content_scene_beside_the_base_scene()
    {
        using var host = HostWithScenes();
        var events = new List<string>();
        host.Scenes.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        host.Scenes.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
        var baseOp = host.Scenes.LoadSceneAsync("base");
        Assert.True(host.RunUntil(() => baseOp.IsDone, 10));
        var garage = host.Scenes.LoadSceneAsync("garage", LoadMode.Additive);
        Assert.True(host.RunUntil(() => garage.IsDone, 10));
        Assert.Equal(2, host.Scenes.SceneCount);
        Assert.Equal("garage", host.Scenes.GetSceneAt(1).Name);
        Assert.Equal("base", host.Scenes.CurrentActiveScene!.Name);
        Assert.True(host.Scenes.SetActiveScene(garage.Scene!));

        // Both requests are queued without a step between them. Index 1 is looked up at the call,
        // while garage still holds it; once the pair completes, race has taken that place.
        var unload = host.Scenes.UnloadSceneAsync(host.Scenes.GetSceneAt(1));
        var race = host.Scenes.LoadSceneAsync("race", LoadMode.Additive);
        Assert.True(host.RunUntil(() => unload.IsDone && race.IsDone, 10));
        Assert.Equal(new[] { "base", "race" }, Enumerable.Range(0, host.Scenes.SceneCount).Select(i => host.Scenes.GetSceneAt(i).Name));
        Assert.Null(SceneObject.Find("turntable"));
        Assert.NotNull(SceneObject.Find("road"));
        // The first entry comes from the scene the host starts with: the Single load of "base"
        // replaces it, and its unload is reported before the load. The additive garage load
        // unloads nothing.
        Assert.Equal(new[] { "unloaded Untitled", "loaded base Single", "loaded garage Additive", "unloaded garage", "loaded race Additive" }, events);
    }

    [Fact]
    public void Held_activation_stops_at_nine_tenths_until_allowed()
    {
        using var host = HostWithScenes();
        var op = host.Scenes.LoadSceneAsync("garage");
        op.AllowSceneActivation = false;
        // Twenty steps are far more than the load needs, so the progress of 0.9 is a held state
        // and not a moment on the way. A single step after permission finishes it.
        host.Step(20);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(SceneObject.Find("turntable"));
        op.AllowSceneActivation = true;
        host.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneObject.Find("turntable"));
    }

    [Fact]
    public void An_unknown_scene_fails_with_a_result_not_an_exception()
    {
        using var host = HostWithScenes();
        var op = host.Scenes.LoadSceneAsync("nowhere");
        // The failure is known at once: the operation is already done before the host has stepped.
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.True(host.Scenes.UnloadSceneAsync("nowhere").Failed);
        Assert.Null(host.Scenes.LoadScene("nowhere"));
        host.Step(2);
        // The one scene left is the host's starting scene, so failed requests neither replaced nor
        // added anything.
        Assert.Equal(1, host.Scenes.SceneCount);
    }

    [Fact]
    public void Kept_objects_survive_single_loads()
    {
        using var host = HostWithScenes();
        host.Scenes.LoadScene("base");
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossLoads();
        var op = host.Scenes.LoadSceneAsync("garage");
        host.RunUntil(() => op.IsDone, 10);
        Assert.True(keeper.IsAlive());
        // The missing "manager" proves that the base scene really went; without it the keeper's
        // survival would show nothing.
        Assert.Null(SceneObject.Find("manager"));
        Assert.NotNull(SceneObject.Find("keeper"));
    }
}
