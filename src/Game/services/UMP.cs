using System.Collections;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// Consent gathering before the ads start. This build has no consent service: consent is not
/// required, so the gathering reports at once that ads may be requested.
/// </summary>
public class UMP : Singleton<UMP>
{
    protected string logPrefix = "UMP ";
    public bool HasUnknownError;
    protected bool isChecking;

    const string Status = "NotRequired";

    static string STATUS => Status.ToUpperInvariant();

    /// <summary>Whether ads may be requested.</summary>
    public bool CanRequestAds => true;

    /// <summary>One gathering at a time; runs <paramref name="onCanRequestAd"/> when ads may be requested.</summary>
    public IEnumerator DOGatherConsent(IEnumerator? onCanRequestAd)
    {
        if (isChecking)
        {
            Log.Error(logPrefix + STATUS + " CHECKING");
            yield break;
        }
        isChecking = true;
        FirebaseLogger.RegularEvent(onCanRequestAd is null ? "ump_check" : "ump_check_again");
        Log.Info(logPrefix + STATUS + " --> UPDATE");
        Log.Info(logPrefix + STATUS + " --> WAIT!");
        Log.Info(logPrefix + "Update " + STATUS + " -- Consent has already been gathered or not required");
        FirebaseLogger.RegularEvent("ump_update_success_" + Status);
        isChecking = false;
        FirebaseLogger.RegularEvent("ump_status_" + Status);
        Log.Info(logPrefix + STATUS);
        if (onCanRequestAd is not null && CanRequestAds) yield return onCanRequestAd;
    }

    /// <summary>Sends "ump_reset"; there is no stored consent to clear.</summary>
    public void ResetConsentInformation() => FirebaseLogger.RegularEvent("ump_reset");
}
