namespace Overtake.Game;

/// <summary>
/// The analytics logger. This build has no analytics service behind it: events are accepted once
/// the start-up has marked analytics ready, and then go nowhere.
/// </summary>
public static class FirebaseLogger
{
    /// <summary>Initialing until the start-up marks analytics ready (Initialized); events before that are dropped.</summary>
    public static FirebaseStatus AnalyticStatus = FirebaseStatus.Initialing;

    /// <summary>How many events were accepted in this run (nothing sends them anywhere yet).</summary>
    public static int SentCount { get; private set; }

    /// <summary>An event with the common parameters only.</summary>
    public static void RegularEvent(string eventName)
    {
        if (AnalyticStatus != FirebaseStatus.Initialized || string.IsNullOrEmpty(eventName)) return;
        SentCount++;
    }
}
