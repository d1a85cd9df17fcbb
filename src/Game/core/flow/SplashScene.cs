using System.Collections;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The first scene's component: shows the "please wait" overlay and loads the base scene, holding
/// its activation until it is nearly loaded. It stays alive afterwards without further work.
/// </summary>
public sealed class SplashScene : PersistentSingleton<SplashScene>
{
    public const string InitText = "Init data, please wait...!";

    public LoadMode loadMode = LoadMode.Single;
    public int loadSceneIndex = 1;
    public string loadSceneName = "";

    /// <summary>Before the first frame: the splash sequence.</summary>
    protected override void Start() => StartSequence(Run());

    IEnumerator Run()
    {
        yield return Wait.EndOfFrame;
        SplashLoading.ShowLoading(InitText, 5f, false);
        yield return Wait.Seconds(0.25f);
        var scenes = GameHost.Current!.Scenes;
        bool byName = !string.IsNullOrEmpty(loadSceneName);
        var load = byName ? scenes.LoadSceneAsync(loadSceneName, loadMode) : scenes.LoadSceneAsync(loadSceneIndex, loadMode);
        if (load.Failed)
        {
            Log.Info("Couldn't be loaded because it has not been added to the build settings. To add a scene to the build settings use the menu File->Build Settings...");
            yield break;
        }
        load.AllowSceneActivation = false;
        var poll = Wait.Seconds(0.25f);
        while (load.Progress < 0.9f) yield return poll;
        load.AllowSceneActivation = true;
        while (!load.IsDone) yield return poll;
        var loaded = byName ? scenes.GetSceneByName(loadSceneName) : scenes.GetSceneByBuildIndex(loadSceneIndex);
        if (loaded is not null) scenes.SetActiveScene(loaded);
        SplashLoading.HideLoading();
    }
}
