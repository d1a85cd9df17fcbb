using System.Collections;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// Starts analytics and fetches the remote values at start-up. There is no remote service in this
/// build: the dependency check succeeds at once and the fetch completes with no values, so the
/// defaults of the tables stand.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    static FirebaseManager? instance;

    public static FirebaseManager? Instance => instance.IsAlive() ? instance : null;

    public bool logDebug;

    public static FirebaseStatus AnalyticStatus = FirebaseStatus.Initialing;

    public static FirebaseStatus RemoteStatus = FirebaseStatus.Initialing;

    /// <summary>When created: becomes the instance and stays across loads.</summary>
    protected override void Awake()
    {
        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    /// <summary>When destroyed: frees the instance.</summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Analytics start-up, then the remote fetch.</summary>
    public IEnumerator InitFirebase()
    {
        yield return null;
        AnalyticStatus = FirebaseStatus.Initialized;
        FirebaseLogger.AnalyticStatus = FirebaseStatus.Initialized;
        if (logDebug) Log.Info("[Firebase] Init firebase successful");
        yield return InitRemote();
    }

    /// <summary>The remote fetch: completes at once with no values, so nothing is applied.</summary>
    public IEnumerator InitRemote()
    {
        RemoteStatus = FirebaseStatus.Initialing;
        yield return null;
        RemoteStatus = FirebaseStatus.Completed;
    }
}
