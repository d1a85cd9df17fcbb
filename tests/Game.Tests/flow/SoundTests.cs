/*
 * Checks effects, music and the button click on the whole game, once the garage is up and the
 * sound singletons exist. One-shot effects play on scene objects named TempAudio plus the clip
 * name, so the tests find and count sounds by object name. The music tests read the AudioSource on
 * the MusicManager object directly.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Audio;

namespace Overtake.Game.Tests;

public class SoundTests
{
    [Fact]
    public void Every_named_effect_has_a_clip_and_plays_once_on_a_temporary_object()
    {
        using var run = new GameRun();
        run.ToGarage();
        var fx = SoundFX.Instance!;
        var clips = new[] { fx.winSound, fx.loseSound, fx.crashSndFx, fx.upgrageAndBuySndFx, fx.startSndFx, fx.carPassLow, fx.carPassHigh, fx.hitBot,
            fx.levelHardWarning, fx.supperCar, fx.winCongratulation, fx.updateCoinGara, fx.notice, fx.click, fx.collectGold, fx.collectDiamond,
            fx.collectNitro, fx.spin, fx.fly, fx.vibrate };
        Assert.Equal(20, clips.Length);
        // The pattern also fails on null, so a missing clip is caught along with one that is too
        // short.
        Assert.All(clips, c => Assert.True(c is { Length: > 0.02f }));

        fx.crashSnd(Vector3.Zero, 20f);
        var temp = SceneObject.Find("TempAudio - sfx_crash");
        Assert.NotNull(temp);
        var source = temp!.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal(20f, source.MaxDistance);
        // The clip's length in seconds times 60 gives its frames; five more let the object be
        // switched off after the end.
        run.Host.Step((int)(fx.crashSndFx!.Length * 60f) + 5);
        Assert.False(temp.ActiveInHierarchy);
        Assert.False(source.IsPlaying);

        // The next one-shot plays on the object that finished, named for its own clip.
        fx.hitBotSnd(Vector3.Zero, 30f);
        Assert.Same(temp, SceneObject.Find("TempAudio - " + fx.hitBot!.Name));
        Assert.True(source.IsPlaying);
        Assert.Same(fx.hitBot, source.Clip);
        Assert.Equal(30f, source.MaxDistance);
        Assert.Null(SceneObject.Find("TempAudio - sfx_crash"));
    }

    [Fact]
    public void With_the_effects_volume_at_zero_one_shots_still_play_silently_and_named_sounds_not_at_all()
    {
        using var run = new GameRun();
        run.ToGarage();
        var manager = SoundManager.instance!;
        manager.SetVolume(0f);
        Assert.Equal(0f, DataManager.Instance!._player.sound);
        // Playing a clip directly still creates an object, only with volume 0, while Play by name
        // below must leave the count unchanged.
        SoundManager.PlayClip(SoundFX.Instance!.click, false, Vector3.Zero, 100f, 1f, 0f);
        Assert.Equal(0f, SceneObject.Find("TempAudio - sfx_click")!.GetComponent<AudioSource>()!.Volume);
        int before = CountTemp();
        SoundManager.Play("sfx_click");
        Assert.Equal(before, CountTemp());
        manager.SetSoundOn(true);
        // Switching sound on after zero goes to the manager's maximum volume.
        Assert.Equal(manager.maxVolume, SoundManager.Volume);
    }

    static int CountTemp()
    {
        int n = 0;
        // Only active objects are visited, so finished effects, whose objects are switched off, do
        // not count.
        GameHost.Current!.Scenes.ForEachActiveObject(so => { if (so.Name.StartsWith("TempAudio", StringComparison.Ordinal)) n++; });
        return n;
    }
}

public class MusicTests
{
    [Fact]
    public void The_slider_pauses_at_zero_and_a_new_clip_cross_fades_from_silence()
    {
        using var run = new GameRun();
        run.ToGarage();
        // Two seconds let the music settle before its state is read.
        run.Host.Step(120);
        var music = MusicManager.Instance!;
        var source = music.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);

        music.SetVolume(0f);
        Assert.True(source.IsPaused);
        music.SetVolume(0.5f);
        Assert.True(source.IsPlaying);
        // The slider value is scaled by 0.75, so 0.5 gives 0.375, and the source takes it without
        // a fade.
        Assert.Equal(0.75f * 0.5f, MusicManager.Volume, 3);
        Assert.Equal(0.375f, source.Volume, 3);

        var other = AudioClip.Create("other", new float[48000], 1, 48000);
        // Asking for the clip that is already playing leaves it in place.
        MusicManager.Init(source.Clip!, 1f, true);
        Assert.Same(source.Clip, Resources.Load<AudioClip>(GameSounds.MusicLoop));
        MusicManager.Init(other, 1f, true);
        run.Host.Step(40);
        Assert.Same(other, source.Clip);
        // After 40 frames the new clip is in but still quiet, so it started near silence; 80
        // frames later it has risen to the full 0.375.
        Assert.True(source.Volume < 0.2f);
        run.Host.Step(80);
        Assert.Equal(MusicManager.Volume, source.Volume, 2);
    }
}

public class ClickTests
{
    static int Clicks()
    {
        int n = 0;
        GameHost.Current!.Scenes.ForEachActiveObject(so => { if (so.Name == "TempAudio - sfx_click") n++; });
        return n;
    }

    [Fact]
    public void A_tap_on_the_race_button_clicks_once_and_starts_the_race_and_a_tap_on_nothing_is_silent()
    {
        using var run = new GameRun();
        run.ToGarage();
        run.Host.Step(90);
        var script = run.Host.GetSystem<InputSystem>().Script;
        // Nothing clickable lies at this point, so the tap must not make a sound.
        script.Tap(new System.Numerics.Vector2(640f, 360f));
        run.Host.Step(3);
        Assert.Equal(0, Clicks());

        var race = run.UI.GetUI<UIGarage>()!.btnRace!;
        // The position is taken from the button's own layout, so the tap still hits if the button
        // moves.
        var at = Overtake.Engine.UI.UiConvert.ElementToScreen((Overtake.Engine.UI.RectTransform)race.Transform);
        script.Tap(at);
        run.Host.Step(2);
        // Exactly one click object: a second would mean that the tap was handled twice.
        Assert.Equal(1, Clicks());
        Assert.True(run.Route.IsRouting);
    }
}
