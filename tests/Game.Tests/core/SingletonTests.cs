/*
 * Checks who holds Instance as components are added, destroyed and carried between scenes. Each
 * base gets its own small component type, and a generic base keeps separate static state per type,
 * so the tests do not disturb each other's Instance. A headless host supplies the frames, and Step
 * must run before a removal can be checked.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests;

/// <summary>The singleton bases: first wins, registration ends with the object, and every host starts empty.</summary>
public class SingletonTests
{
    sealed class Keeper : Singleton<Keeper>
    {
        /// <summary>
        /// Counts the updates, which shows that the first instance is still being run and not
        /// merely referenced.
        /// </summary>
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    sealed class Lasting : PersistentSingleton<Lasting> { }

    sealed class Latest : StaticInstance<Latest> { }

    [Fact]
    public void A_second_singleton_removes_itself_and_the_first_keeps_running()
    {
        using var host = HeadlessHost.ForTests();
        var first = new SceneObject("first").AddComponent<Keeper>();
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<Keeper>();
        host.Step(2);
        Assert.Same(first, Keeper.Instance);
        Assert.False(secondObject.IsAlive());
        Assert.True(first.Ticks >= 2);
        EngineObject.Destroy(first.SceneObject);
        host.Step(1);
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void A_static_instance_takes_the_latest_and_quitting_clears_it()
    {
        // Not a using declaration, because disposing the host is the step under test and must come
        // before the next host starts.
        var host = HeadlessHost.ForTests();
        new SceneObject("a").AddComponent<Latest>();
        var b = new SceneObject("b").AddComponent<Latest>();
        Assert.Same(b, Latest.Instance);
        host.Dispose();
        Assert.Null(Latest.Instance);
        using var next = HeadlessHost.ForTests();
        Assert.Null(Latest.Instance);
        var c = new SceneObject("c").AddComponent<Latest>();
        Assert.Same(c, Latest.Instance);
    }

    [Fact]
    public void A_persistent_singleton_survives_a_scene_swap()
    {
        using var host = HeadlessHost.ForTests();
        host.Scenes.Catalogue.Add("one", _ => new SceneObject("keeper").AddComponent<Lasting>());
        host.Scenes.Catalogue.Add("two", _ => new SceneObject("other"));
        host.Scenes.LoadSceneAsync("one");
        Assert.True(host.RunUntil(() => Lasting.Instance is not null, 30));
        var kept = Lasting.Instance;
        host.Scenes.LoadSceneAsync("two");
        Assert.True(host.RunUntil(() => host.Scenes.CurrentActiveScene?.Name == "two", 30));
        // Gives a delayed destruction time to happen. Both checks below are needed, since Instance
        // could still refer to a destroyed object.
        host.Step(2);
        Assert.Same(kept, Lasting.Instance);
        Assert.True(kept.IsAlive());
    }
}
