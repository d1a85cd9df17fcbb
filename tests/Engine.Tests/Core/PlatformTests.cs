/*
 * Tests the services a host offers around the scene: resource lookup, file storage, posting to the
 * main thread, device identity and locale, together with the maths helpers. The host-based tests
 * reach these through a headless host, stepping it where work is completed by the frame loop.
 * Several cases feed in bad input on purpose, such as escaping paths, a write that fails halfway
 * or a NaN, and fix the exact result expected.
 */
using System.Text;

namespace Overtake.Engine.Tests.Core;

public class PlatformTests
{
    [Theory]
    [InlineData("Road/city/curve/day", true)]
    [InlineData("../secret", false)]
    [InlineData("Road/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Road\\city", false)]
    [InlineData("C:/x", false)]
    [InlineData("", false)]
    public void Resource_paths_that_could_leave_the_store_are_refused(string path, bool ok)
    {
        // The rule is checked twice, directly and through Load, which must return null for a
        // refused path instead of throwing.
        Assert.Equal(ok, ResourceStore.IsSafePath(path, quiet: true));
        using var host = HeadlessHost.ForTests();
        host.Resources.Register("Road/city/curve/day", new TextAsset("day", "x"));
        var loaded = host.Resources.Load<TextAsset>(path);
        Assert.Equal(ok, loaded is not null);
    }

    [Fact]
    public void Registered_templates_and_factories_load_by_path_and_folder()
    {
        using var host = HeadlessHost.ForTests();
        host.Resources.RegisterTemplate("Road/city/a", _ => { });
        host.Resources.RegisterTemplate("Road/city/b", _ => { });
        int made = 0;
        host.Resources.RegisterFactory("Road/coast/c", () => { made++; return new Template("c", _ => { }); });
        Assert.Equal(new[] { "a", "b" }, host.Resources.LoadAll<Template>("Road/city").Select(t => t.Name));
        // The search reaches into subfolders and includes the factory's entry, hence 3.
        Assert.Equal(3, host.Resources.LoadAll<Template>("Road").Count);
        host.Resources.Load<Template>("Road/coast/c");
        // The path has been asked for by LoadAll and again by Load, yet the factory ran once, so
        // its product is kept.
        Assert.Equal(1, made);
        var request = host.Resources.LoadAsync<Template>("Road/city/a");
        // An asynchronous load is not finished on return even for a registered template; the
        // frames stepped next complete it.
        Assert.False(request.IsDone);
        host.Step(2);
        Assert.Equal("a", ((Template)request.Asset!).Name);
    }

    [Fact]
    public void An_interrupted_write_leaves_the_old_file_intact()
    {
        using var host = HeadlessHost.ForTests();
        host.Storage.WriteAllText("save.gd", "old");
        // The callback writes part of the content and then throws. The exception must reach the
        // caller, the old text must survive and no temporary file may remain.
        Assert.Throws<IOException>(() => host.Storage.Write("save.gd", s =>
        {
            s.Write(Encoding.UTF8.GetBytes("new and half"));
            throw new IOException("disk pulled");
        }));
        Assert.Equal("old", host.Storage.ReadAllText("save.gd"));
        Assert.False(File.Exists(Path.Combine(host.Storage.DataPath, "save.gd.tmp")));
        host.Storage.WriteAllText("save.gd", "new");
        Assert.Equal("new", host.Storage.ReadAllText("save.gd"));
        Assert.Throws<ArgumentException>(() => host.Storage.PathOf("../outside"));
    }

    [Fact]
    public void Actions_posted_from_many_threads_all_run_on_the_main_thread_in_the_next_frame()
    {
        using var host = HeadlessHost.ForTests();
        int mainThread = Environment.CurrentManagedThreadId;
        int ran = 0, offThread = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
                host.MainThread.Post(() =>
                {
                    // A plain increment is enough only because the actions run one after another
                    // on the main thread; offThread would reveal it if they did not.
                    ran++;
                    if (Environment.CurrentManagedThreadId != mainThread) offThread++;
                });
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // All threads have been joined, so 8 × 250 = 2,000 actions are waiting, and none may run
        // before the step.
        Assert.Equal(0, ran);
        host.Step(1);
        Assert.Equal(2000, ran);
        Assert.Equal(0, offThread);
    }

    [Fact]
    public void The_device_id_is_kept_and_the_language_comes_from_the_locale()
    {
        // Both hosts share these options and so the same data folder, which is how the second one
        // finds the first one's id. The new folder name rules out an id left by another run.
        var o = new HostOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "overtake-tests", Guid.NewGuid().ToString("N")) };
        string id;
        using (var host = new HeadlessHost(o)) id = host.Device.DeviceId;
        using (var again = new HeadlessHost(o)) Assert.Equal(id, again.Device.DeviceId);
        Assert.Equal(SystemLanguage.German, SystemLanguages.FromLocale("de_DE.UTF-8"));
        // Here the region decides the result, so the language code alone is not enough.
        Assert.Equal(SystemLanguage.ChineseTraditional, SystemLanguages.FromLocale("zh_TW"));
        Assert.Equal(SystemLanguage.Unknown, SystemLanguages.FromLocale("xx_YY"));
        Assert.Equal(SystemLanguage.English, SystemLanguages.FromLocale("C.UTF-8"));
    }

    /// <summary>
    /// A tie goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void Rounding_is_half_even(float v, int expected) => Assert.Equal(expected, Maths.RoundToInt(v));

    [Fact]
    public void Maths_helpers_never_throw_on_odd_input()
    {
        // With the bounds reversed the lower-bound argument wins, so 3 becomes 5. NaN also falls
        // back to the lower bound.
        Assert.Equal(5f, Maths.Clamp(3f, 5f, 1f));
        Assert.Equal(0f, Maths.Clamp(float.NaN, 0f, 1f));
        // The result takes the divisor's sign, where C#'s % would give -1. A divisor of zero gives
        // 0 instead of throwing.
        Assert.Equal(3, Maths.Mod(-1, 4));
        Assert.Equal(0, Maths.Mod(7, 0));
        // Outside its keys the curve holds the value of the nearest one, between them it passes
        // 0.5 at the midpoint, and a curve without keys gives 0.
        var curve = new Curve(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));
        Assert.Equal(0f, curve.Evaluate(-5f));
        Assert.Equal(1f, curve.Evaluate(5f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(0f, new Curve().Evaluate(1f));
    }
}
