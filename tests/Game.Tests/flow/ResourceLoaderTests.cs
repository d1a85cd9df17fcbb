/*
 * Checks how ResourceLoaderAsync loads a folder, using three registered templates and a manifest
 * chosen by each test. NewHost clears the loader's static state before it builds the host, so
 * nothing cached by another test is served. Load then runs the loader's sequence on a small
 * behaviour and steps frames until the callback delivers the list.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests;

public class ResourceLoaderTests
{
    sealed class Runner : Behaviour { }

    sealed class Piece : Behaviour
    {
        public int Number;
    }

    static List<T> Load<T>(HeadlessHost host, string folder) where T : class
    {
        List<T>? got = null;
        var runner = new SceneObject("runner").AddComponent<Runner>();
        runner.StartSequence(ResourceLoaderAsync.LoadAllAsync<T>(folder, l => got = l));
        // A cached folder calls back while the sequence starts, so the condition already holds and
        // no frame is stepped.
        Assert.True(host.RunUntil(() => got is not null, 100));
        return got!;
    }

    static HeadlessHost NewHost(string? manifest)
    {
        ResourceLoaderAsync.ResetForTests();
        var host = HeadlessHost.ForTests();
        for (int i = 1; i <= 3; i++)
        {
            // The lambda captures the variable, not its value; without the copy, one that runs
            // after the loop would read 4.
            int n = i;
            host.Resources.RegisterTemplate("Road/_waypoints/wp" + i, so => so.AddComponent<Piece>().Number = n);
        }
        if (manifest is not null) host.Resources.Register(ResourceLoaderAsync.ManifestResourcePath, new TextAsset("m", manifest));
        return host;
    }

    [Fact]
    public void Listed_folders_load_in_manifest_order_one_request_a_frame_and_are_cached()
    {
        using var host = NewHost("""{"entries":[{"folder":"Road/_waypoints","names":["wp3","wp1","wp2"]}]}""");
        int start = host.Clock.FrameCount;
        var first = Load<Piece>(host, "road/_WAYPOINTS");
        Assert.Equal(new[] { 3, 1, 2 }, first.Select(p => p.Number));
        // Three names at one request a frame take at least three frames.
        Assert.True(host.Clock.FrameCount - start >= 3);

        // Cache keys keep the caller's case, so the other spelling loads apart, and the same one is served at once.
        int frame = host.Clock.FrameCount;
        var again = Load<Piece>(host, "road/_WAYPOINTS");
        Assert.Equal(frame, host.Clock.FrameCount);
        Assert.Equal(first, again);

        // One dead object makes the cached list unusable, so the next call must load the folder
        // again.
        EngineObject.DestroyImmediate(first[0].SceneObject);
        var reloaded = Load<Piece>(host, "road/_WAYPOINTS");
        Assert.True(reloaded.TrueForAll(p => p.IsAlive()));

        var templates = Load<Template>(host, "Road/_waypoints");
        Assert.Equal(new[] { "wp3", "wp1", "wp2" }, templates.Select(t => t.Name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{not json")]
    [InlineData("""{"entries":[{"folder":"","names":["wp1"]},{"folder":"Other","names":null}]}""")]
    public void Without_a_usable_entry_a_folder_falls_back_to_a_blocking_load(string? manifest)
    {
        using var host = NewHost(manifest);
        var pieces = Load<Template>(host, "Road/_waypoints");
        // Without the manifest's order, the templates come back as wp1, wp2, wp3.
        Assert.Equal(new[] { "wp1", "wp2", "wp3" }, pieces.Select(t => t.Name));
    }

    [Fact]
    public void The_generated_manifest_lists_the_registered_folders()
    {
        using var host = NewHost(null);
        // The folder must be added before Register, which writes the manifest text that the loader
        // then reads.
        RoadResourceManifest.AddFolder("Road/_waypoints");
        RoadResourceManifest.Register(host.Resources);
        var pieces = Load<Template>(host, "Road/_waypoints");
        Assert.Equal(new[] { "wp1", "wp2", "wp3" }, pieces.Select(t => t.Name));
        Assert.Contains("\"wp2\"", host.Resources.Load<TextAsset>(ResourceLoaderAsync.ManifestResourcePath)!.Text);
    }
}
