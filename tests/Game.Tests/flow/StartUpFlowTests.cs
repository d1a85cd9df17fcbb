/*
 * Starts the game on the headless host and checks which popup a launch lands on, the order of the
 * logged start-up steps, offline loading and the memory used per frame. A test builds a GameRun,
 * calls StartUp and then waits on conditions with Until or moves frames with Host.Step. Handing
 * one run's DataDir to the next GameRun makes the later launch read what the earlier one saved, so
 * the earlier run is disposed before the next one opens. DataManager, MusicManager and
 * RouteController are reached through statics, which is a further reason to keep runs one after
 * another.
 */
using Overtake.Engine;
using Overtake.Engine.Audio;

namespace Overtake.Game.Tests;

public class StartUpFlowTests
{
    static int IndexOf(List<string> lines, string text)
    {
        // Holds the list's own lock during the scan so that code locking the same list cannot add
        // to it meanwhile. Gives -1 when no line contains the text.
        lock (lines) return lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_start_runs_the_steps_in_order_asks_language_and_the_next_start_asks_age()
    {
        string dir;
        using (var run = new GameRun())
        {
            dir = run.DataDir;
            run.Until(() => run.Host.Scenes.CurrentActiveScene?.Name == SplashSceneBuilder.Name, 5f, "the splash scene");
            run.Until(() => SplashLoading.instance is { IsLoading: true }, 5f, "the splash overlay");
            run.StartUp();
            Assert.True(run.Shown<UILanguage>());
            Assert.Equal(new[] { BaseSceneBuilder.Name, GarageSceneBuilder.Name }, new[] { run.SceneAt(0), run.SceneAt(1) });
            Assert.Equal(2, run.Host.Scenes.SceneCount);
            Assert.Equal(GarageSceneBuilder.Name, run.Active);
            Assert.True(run.Route.InitDone);
            Assert.True(run.UI.GetUI<UILoading>()!.HandedOver);

            string[] order =
            {
                "Start-up: remote configuration", "Start-up: player data", "Start-up: garage scene", "OnSceneLoaded: gara",
                "Start-up: consent", "UMP NOTREQUIRED", "Start-up: ads", "Start-up: player flag", "Start-up done",
            };
            // Takes the first match of each step. The check for -1 must stay beside the order
            // check: a missing first step would give -1 and still look sorted.
            var at = order.Select(o => IndexOf(run.Lines, o)).ToArray();
            Assert.All(at, i => Assert.True(i >= 0));
            Assert.Equal(at.OrderBy(i => i), at);

            // A fresh save plays the music at the save's full volume, not the manager's 0.75.
            Assert.Equal(1f, MusicManager.Volume);
            run.Host.Step(120);
            Assert.True(MusicManager.IsPlaying);
            Assert.Equal(1f, SceneObject.Find("MusicManager")!.GetComponent<AudioSource>()!.Volume, 2);
            // Passes both when the splash object is gone and when it remains but no longer loads.
            Assert.Null(SplashLoading.instance is { IsLoading: true } ? "still shown" : null);

            run.UI.GetUI<UILanguage>()!.OnSelectLanguage(2);
            run.UI.GetUI<UILanguage>()!.OnSaveLanguage();
            run.Until(() => run.Shown<UIGarage>(), 10f, "the garage popup");
            Assert.True(RouteController.gameLoaded);
            Assert.True(DataManager.Instance!._player.chooseLang);
            Assert.Equal(0, run.NewErrors);
        }
        using (var again = new GameRun(dir))
        {
            again.StartUp();
            Assert.True(again.Shown<UISelectAge>());
            again.UI.GetUI<UISelectAge>()!.SetAge(-6);
            again.UI.GetUI<UISelectAge>()!.OnChooseAge();
            again.Until(() => again.Shown<UIGarage>(), 10f, "the garage popup");
            Assert.Equal(12, DataManager.Instance!._player.age);
        }
        // Language and age are both saved by now, so this launch goes straight to the garage.
        using (var third = new GameRun(dir))
        {
            third.StartUp();
            Assert.True(third.Shown<UIGarage>());
        }
    }

    [Fact]
    public void The_first_run_popup_closes_itself_and_comes_back_next_time()
    {
        string dir;
        using (var run = new GameRun())
        {
            dir = run.DataDir;
            run.StartUp();
            Assert.True(run.Shown<UILanguage>());
            // Nobody answers here, so the popup's own timer must enter the garage; chooseLang
            // stays false, which makes the next launch ask again.
            run.Until(() => run.Shown<UIGarage>(), 20f, "the auto-close into the garage");
            Assert.False(DataManager.Instance!._player.chooseLang);
            // The auto-close and a late double tap both enter the game; the network check still runs once.
            run.UI.GetUI<UILanguage>()!.LoadGame();
            run.Route.InitGame();
            Assert.Equal(1, run.Route.NetworkCheckStarts);
        }
        using var next = new GameRun(dir);
        next.StartUp();
        Assert.True(next.Shown<UILanguage>());
    }

    [Fact]
    public void Offline_the_loading_bar_is_fast_and_without_an_ads_controller_the_hand_off_still_comes()
    {
        using var run = new GameRun(configure: o => o.Offline = true);
        run.Until(() => run.UI is not null && run.UI.GetUI<UILoading>() is { IsShow: true }, 10f, "the loading popup");
        var loading = run.UI.GetUI<UILoading>()!;
        Assert.Equal(1f, loading.targetLoad);
        // Removed before StartUp, so the ads step has to cope without its controller.
        EngineObject.DestroyImmediate(AdsController.Instance!.SceneObject);
        run.StartUp();
        Assert.True(loading.HandedOver);
        Assert.True(run.Shown<UILanguage>());
    }

    [Fact]
    public void Frames_on_the_first_run_popup_and_in_the_garage_allocate_nothing_once_warm()
    {
        using var run = new GameRun();
        run.StartUp();
        long Allocated(int frames)
        {
            // Warm-up frames keep one-time allocations out of the figure. The counter covers the
            // current thread only.
            run.Host.Step(120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step(frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // 2048 bytes over 300 frames is under 7 bytes a frame, less than the smallest object, so
        // one allocation per frame fails the test.
        Assert.True(Allocated(300) < 2048, "the language popup's countdown allocates");
        run.ToGarage();
        Assert.True(Allocated(300) < 2048, "the garage allocates");
    }
}
