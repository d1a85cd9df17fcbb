using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The base scene: the managers that last the whole run and the popup canvas. It stays loaded as
/// scene 0 while the content scenes are swapped in beside it.
/// </summary>
public static class BaseSceneBuilder
{
    public const string Name = "base";

    public static void Build(Scene scene)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<DataManager>();
        var router = new SceneObject("RouteController").AddComponent<RouteController>();
        router.garaScene = GarageSceneBuilder.Name;
        router.raceSceneList.AddRange(RaceScenes.Words);
        router.eventSceneList.AddRange(RaceScenes.EventScenes);
        foreach (var code in FakeFlagCodes)
            if (Resources.Load<Sprite>("Sprites/Flags/" + code) is { } flag) router.aiFakeFlag.Add(flag);
        router.aiFakeSprite = Resources.Load<Sprite>(FlagArt.FallbackName);
        new SceneObject("SceneHelper").AddComponent<SceneHelper>();
        new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        new SceneObject("UMP").AddComponent<UMP>();
        new SceneObject("AdsController").AddComponent<AdsController>();

        var sound = new SceneObject("SoundManager");
        var preview = sound.AddComponent<AudioSource>();
        preview.PlayOnAwake = false;
        var effects = sound.AddComponent<SoundManager>();
        effects.SetPreview(preview, Resources.Load<AudioClip>("Sounds/sfx_click"));
        var fx = sound.AddComponent<SoundFX>();
        GameSounds.Fill(fx);
        sound.AddComponent<InputReceiveManager>();

        var music = new SceneObject("MusicManager");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.PlayOnAwake = false;
        musicSource.SpatialBlend = 0f;
        music.AddComponent<MusicManager>().SetDefaultClip(Resources.Load<AudioClip>(GameSounds.MusicLoop));

        // The one listener hears the base scene from the start; the router and the race camera take it along later.
        Resources.Load<Template>(AudioListenerTarget.TemplatePath)?.Instantiate();

        var canvas = UiKit.Canvas("UI", 10);
        canvas.SceneObject.AddComponent<CanvasScale>();
        var holder = UiKit.Stretch("Popups", canvas);
        // The popups are registered from the manager's first child when the manager is created.
        PopupLayouts.Loading(holder);
        PopupLayouts.LoadingDual(holder);
        PopupLayouts.Language(holder);
        PopupLayouts.Age(holder);
        PopupLayouts.Garage(holder);
        PopupLayouts.Event(holder);
        PopupLayouts.Toast(holder);
        canvas.SceneObject.AddComponent<UIManager>();
        new SceneObject("UIInit").AddComponent<UIInit>();
        Log.Info("[Game] Scene '" + scene.Name + "' ready");
    }

    static readonly string[] FakeFlagCodes = { "US", "BR", "DE", "FR", "IT", "ES", "JP", "KR", "RU", "TR", "GB", "SE", "MX", "IN", "VN", "TH" };
}
