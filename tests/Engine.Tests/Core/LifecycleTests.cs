/*
 * Pins down when scene objects and their components come to life, run and die. A Recorder
 * component logs its hook calls as text such as "r.Update" and can run a test's delegate inside a
 * hook, which is how the tests act in the middle of a frame. Each test creates its host before any
 * scene object, then steps frames and compares the log or the objects' state.
 */
namespace Overtake.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Cuts everything up to the first dot, so "r.Awake" becomes "Awake", and joins at most the
    /// first calls asked for.
    /// </summary>
    static string Hooks(Recorder r, int take = 100) => string.Join(" ", r.Calls.Take(take).Select(c => c[(c.IndexOf('.') + 1)..]));

    [Theory]
    [InlineData("active", "Awake OnEnable Start FixedUpdate Update LateUpdate")]
    [InlineData("inactive", "")]
    [InlineData("activatedLater", "Awake OnEnable Start FixedUpdate Update LateUpdate")]
    [InlineData("destroyedInAwake", "Awake OnEnable OnDisable OnDestroy")]
    [InlineData("disabledInStart", "Awake OnEnable Start OnDisable")]
    public void Hooks_run_in_order_for_each_way_an_object_comes_to_life(string how, string expected)
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.02f; // exactly one fixed step per frame
        var so = new SceneObject("o");
        if (how is "inactive" or "activatedLater") so.SetActive(false);
        var r = new Recorder();
        // The delegates are set before the component is added, because Awake already runs while it
        // is being added to an active object.
        if (how == "destroyedInAwake") r.OnAwakeDo = x => EngineObject.Destroy(x.SceneObject);
        if (how == "disabledInStart") r.OnStartDo = x => x.Enabled = false;
        so.AddComponent(r);
        if (how == "activatedLater")
        {
            host.Step(3);
            Assert.Empty(r.Calls);
            so.SetActive(true);
        }
        host.Step(1);
        // Six is the length of the longest expected list, one full frame of an active object.
        Assert.Equal(expected, Hooks(r, 6));
        host.Step(2);
        // Two more frames must add nothing in these cases. The other objects go on updating, so
        // their full log would no longer match.
        if (how is "inactive" or "destroyedInAwake" or "disabledInStart") Assert.Equal(expected, Hooks(r));
    }

    [Fact]
    public void A_template_awakes_only_after_its_whole_tree_exists()
    {
        using var host = HeadlessHost.ForTests();
        string? found = null;
        var t = new Template("car", root =>
        {
            var r = root.AddComponent<Recorder>();
            // The wheel is created after this component is added. If Awake ran at once, as it does
            // outside a template, Find would return null.
            r.OnAwakeDo = x => found = x.Transform.Find("wheel")?.Name;
            new SceneObject("wheel", root.Transform);
        });
        t.Instantiate();
        Assert.Equal("wheel", found);
    }

    [Fact]
    public void Deferred_destroy_waits_for_the_end_of_the_frame_and_takes_children_along()
    {
        using var host = HeadlessHost.ForTests();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var pr = parent.AddComponent<Recorder>();
        var cr = child.AddComponent<Recorder>();
        bool aliveDuringFrame = false;
        pr.OnUpdateDo = x =>
        {
            // The suffix also matches FixedUpdate and LateUpdate, so the body runs only while
            // exactly one call of these three kinds is on record.
            if (x.Calls.Count(c => c.EndsWith("Update")) != 1) return;
            EngineObject.Destroy(parent);
            // Read right after Destroy, inside the same hook, to show that both objects outlive
            // the call.
            aliveDuringFrame = parent.IsAlive() && child.IsAlive();
        };
        host.Step(2);
        Assert.True(aliveDuringFrame);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(cr.IsAlive());
        Assert.Contains("r.OnDestroy", cr.Calls);
        Assert.Null(SceneObject.Find("child"));
        SceneObject? none = null;
        // IsAlive can be called on a null reference and answers false.
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void Immediate_destroy_of_a_component_runs_its_hooks_now_and_leaves_the_object()
    {
        using var host = HeadlessHost.ForTests();
        var so = new SceneObject("o");
        var r = so.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(r);
        // No frame has been stepped, so Start is missing from the list.
        Assert.Equal("Awake OnEnable OnDisable OnDestroy", Hooks(r));
        Assert.Null(so.GetComponent<Recorder>());
        Assert.True(so.IsAlive());
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        using var host = HeadlessHost.ForTests();
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Recorder>();
        int before = Log.ExceptionCount;
        host.Step(3);
        // The counter is not reset, so it is compared with its earlier value. One throw in each of
        // three frames adds at least 3, and other sources may add more.
        Assert.True(Log.ExceptionCount >= before + 3);
        Assert.Equal(3, good.Calls.Count(c => c == "r.Update"));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        using var host = HeadlessHost.ForTests();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var r = leaf.AddComponent<Recorder>();
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, leaf.GetComponentInParent<Recorder>());
        // Switching off the middle object makes the leaf below it inactive too, so its component
        // gets OnDisable and the default search passes over it.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Contains("r.OnDisable", r.Calls);
    }
}
