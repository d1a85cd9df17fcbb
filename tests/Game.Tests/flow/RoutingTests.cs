/*
 * Sends the whole game between garage and race and checks what the router swaps, keeps, drops and
 * recovers. Each test brings a GameRun to the garage, makes a request on the route and steps
 * frames until IsRouting clears, because requests made during a routing are ignored. The race
 * context tests use the same path to check what a trip does to mode, theme, rented cars and event
 * races.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests;

public class RoutingTests
{
    static void Race(GameRun run)
    {
        run.Route.OnRace();
        run.Until(() => run.Route.IsRace && !run.Route.IsRouting, 30f, "the race scene");
    }

    /// <summary>
    /// Waits for both conditions, since the popup must have finished its animation as well as the
    /// route.
    /// </summary>
    static void Home(GameRun run)
    {
        run.Route.PrepareGarage();
        run.Until(() => !run.Route.IsRouting && run.Shown<UIGarage>(), 30f, "the garage");
    }

    [Fact]
    public void Garage_to_race_and_back_swaps_scene_one_keeps_the_base_and_moves_listener_and_music()
    {
        using var run = new GameRun();
        run.ToGarage();
        var baseScene = run.Host.Scenes.GetSceneAt(0);

        run.Route.OnRace();
        // Two frames in, the routing has only begun, yet the music is already turned down and the
        // listener hangs under the router, outside the scene about to be replaced.
        run.Host.Step(2);
        Assert.Equal(0.1f, MusicManager.CurrentScale);
        Assert.Same(run.Route.Transform, AudioListenerTarget.Current!.Transform.Parent);
        run.Until(() => run.Route.IsRace && !run.Route.IsRouting, 30f, "the race scene");
        Assert.Equal("city_day", run.Active);
        Assert.Equal(new[] { "base", "city_day" }, new[] { run.SceneAt(0), run.SceneAt(1) });
        Assert.Same(baseScene, run.Host.Scenes.GetSceneAt(0));
        // The router keeps the bare word; the scene name adds the theme, as in city + _day.
        Assert.Equal("city", run.Route._currentRaceScene);
        // The scale changes at once but the audible volume follows gradually, so it gets two
        // seconds to settle.
        run.Host.Step(120);
        Assert.Equal(0.1f, SceneObject.Find("MusicManager")!.GetComponent<Overtake.Engine.Audio.AudioSource>()!.Volume, 2);

        Home(run);
        Assert.False(run.Route.IsRace);
        run.Host.Step(120);
        Assert.Equal(1f, SceneObject.Find("MusicManager")!.GetComponent<Overtake.Engine.Audio.AudioSource>()!.Volume, 2);
        Assert.Equal(1f, MusicManager.CurrentScale);
        Assert.Equal("gara", run.Active);
        Assert.Equal(2, run.Host.Scenes.SceneCount);
        Assert.Same(run.Route.Transform, AudioListenerTarget.Current!.Transform.Parent);

        // The words are taken in turn and the theme advances with each next race.
        run.Route.ResetRace(false);
        run.Until(() => run.Route.IsRace && !run.Route.IsRouting, 30f, "the next race");
        Assert.Equal("coast_sunset", run.Active);
        run.Route.ResetRace(false);
        // IsRace already holds from the second race, so the wait is on the scene name. The words
        // have come round to city again while the theme has moved on to night.
        run.Until(() => run.Active == "city_night" && !run.Route.IsRouting, 30f, "the third race");
        Assert.Equal(0, run.NewErrors);
    }

    [Fact]
    public void Requests_during_a_routing_are_dropped()
    {
        using var run = new GameRun();
        run.ToGarage();
        int loads = 0;
        run.Host.Scenes.SceneLoaded += (_, _) => loads++;
        run.Route.OnRace();
        run.Route.OnRace();
        run.Route.PrepareGarage();
        // Two frames move the routing past its start, so the next request tests a drop in
        // mid-route and not just in the same frame.
        run.Host.Step(2);
        run.Route.OnRace();
        run.Until(() => run.Route.IsRace && !run.Route.IsRouting, 30f, "the race scene");
        run.Host.Step(60);
        Assert.Equal(1, loads);
        // The dropped requests must not advance the scene index either, or the next race would
        // skip a word.
        Assert.Equal(0, run.Route._currentSceneIndex);
    }

    [Theory]
    [InlineData("missing scene")]
    [InlineData("empty list")]
    [InlineData("route throws")]
    public void A_race_that_cannot_load_ends_in_a_working_garage_with_a_toast_and_routing_free(string fault)
    {
        using var run = new GameRun();
        run.ToGarage();
        switch (fault)
        {
            // The theme is still day, so the route asks for nowhere_day, the name searched for in
            // the log below.
            case "missing scene": run.Route.raceSceneList = new List<string> { "nowhere" }; break;
            case "empty list": run.Route.raceSceneList.Clear(); break;
            case "route throws":
                // The listener is gone and its template with it: attaching it throws inside the route.
                EngineObject.DestroyImmediate(AudioListenerTarget.Current!.SceneObject);
                run.Host.Resources.Register(AudioListenerTarget.TemplatePath, "not a template");
                break;
        }
        int loads = 0;
        run.Host.Scenes.SceneLoaded += (_, _) => loads++;
        run.Route.OnRace();
        run.Until(() => !run.Route.IsRouting && run.Shown<UIGarage>(), 30f, "the garage after the failure");
        run.Until(() => UIToast.Instance is { IsShow: true }, 5f, "the toast");
        Assert.False(run.Route.IsRace);
        Assert.Equal("gara", run.SceneAt(1));
        Assert.True(run.NewErrors > 0);
        // The unknown scene is reported five times before the route gives up and returns to the
        // garage.
        if (fault == "missing scene") Assert.Equal(5, run.Lines.Count(l => l.Contains("Unknown scene 'nowhere_day'")));

        // The router takes the next request as usual.
        run.Route.raceSceneList = new List<string>(RaceScenes.Words);
        // The listener template was replaced by a plain string above, so it has to be restored
        // before a route can attach a listener again.
        if (fault == "route throws")
            run.Host.Resources.RegisterTemplate(AudioListenerTarget.TemplatePath, so => so.AddComponent<AudioListenerTarget>());
        run.Route.OnRace();
        // The flag is up right after the call, which shows that the failed route had released it.
        Assert.True(run.Route.IsRouting);
    }
}

public class RaceContextTests
{
    [Fact]
    public void Every_fifth_mission_is_special_the_next_race_is_a_mission_again_and_fog_wraps_to_day()
    {
        using var run = new GameRun();
        run.ToGarage();
        var data = DataManager.Instance!;
        // Ten is a multiple of five, so this race turns Special.
        data._player.levelMission = 10;
        run.Route.currentTheme = ThemeOption.Fog;
        run.Route.OnRace();
        run.Until(() => run.Route.IsRace && !run.Route.IsRouting, 30f, "the race");
        Assert.Equal(ModeOption.Special, run.Route.currentMode);
        Assert.Equal("city_fog", run.Active);

        // Mode and theme change within the call, before any scene has loaded. Fog is the last
        // theme, so the next one is Day.
        run.Route.ResetRace(false);
        Assert.Equal(ModeOption.Mission, run.Route.currentMode);
        Assert.Equal(ThemeOption.Day, run.Route.currentTheme);
    }

    [Fact]
    public void A_rented_car_on_its_last_play_goes_back_at_the_garage_return()
    {
        using var run = new GameRun();
        run.ToGarage();
        var data = DataManager.Instance!;
        var cars = data.carDatas.listCars!;
        var rented = cars.First(c => !c.isOwner);
        rented.isRented = true;
        rented.rentCount = 1;
        data.CurrentCar = rented;
        // No race is driven here: the return alone takes the rent count from 1 to 0, ends the
        // rental and puts the first car of the list back as current.
        run.Route.PrepareGarage();
        run.Until(() => !run.Route.IsRouting, 30f, "the garage");
        Assert.False(rented.isRented);
        Assert.Equal(0, rented.rentCount);
        Assert.Same(cars[0], data.CurrentCar);
    }

    [Fact]
    public void An_event_race_takes_an_event_scene_and_comes_back_to_the_event_screen()
    {
        using var run = new GameRun();
        run.ToGarage();
        run.Route.OnRaceEvent(DataManager.Instance!.carDatas.listCars![0]);
        run.Until(() => run.Route.IsRace && !run.Route.IsRouting, 30f, "the event race");
        Assert.Contains(run.Active, RaceScenes.EventScenes);
        // Event scenes are stored under their full name, without the theme suffix that ordinary
        // race words get.
        Assert.Equal(run.Active, run.Route._currentRaceScene);
        Assert.False(run.Route.isOneWay);
        run.Route.PrepareGarage();
        // After an event race the return opens the event screen in place of the garage popup, and
        // OnBack leads on from there.
        run.Until(() => !run.Route.IsRouting && run.Shown<UIEvent>(), 30f, "the event screen");
        run.UI.GetUI<UIEvent>()!.OnBack();
        run.Until(() => run.Shown<UIGarage>(), 10f, "the garage");
    }
}
