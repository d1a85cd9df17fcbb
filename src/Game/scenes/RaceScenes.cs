namespace Overtake.Game;

/// <summary>
/// The race scenes the game has. A race scene is a word of <see cref="Words"/> + "_" + the theme in
/// lower case ("city_night"); an Event race takes one of <see cref="EventScenes"/>. The road code
/// authors its road content per word, so this list is the one place both sides read.
/// </summary>
public static class RaceScenes
{
    /// <summary>The race-scene words, taken in turn by the router.</summary>
    public static readonly IReadOnlyList<string> Words = new[] { "city", "coast" };

    /// <summary>The scenes of Event races (no theme).</summary>
    public static readonly IReadOnlyList<string> EventScenes = new[] { "event_canyon", "event_harbour" };

    /// <summary>The themes a race scene exists in, in the order the router advances them.</summary>
    public static readonly IReadOnlyList<string> Themes = new[] { "day", "sunset", "night", "fog" };

    /// <summary>The scene name of a word and a theme name ("city", "Night" → "city_night").</summary>
    public static string SceneName(string word, string theme) => (word + "_" + theme).ToLowerInvariant();

    /// <summary>The word of a race scene name, or the Event scene name itself ("coast_fog" → "coast").</summary>
    public static string WordOf(string sceneName)
    {
        foreach (var e in EventScenes)
            if (string.Equals(e, sceneName, StringComparison.OrdinalIgnoreCase)) return e;
        int cut = sceneName.LastIndexOf('_');
        return cut > 0 ? sceneName[..cut] : sceneName;
    }

    /// <summary>Every race scene name: each word in each theme, then the Event scenes.</summary>
    public static IEnumerable<string> AllSceneNames()
    {
        foreach (var w in Words)
            foreach (var t in Themes) yield return SceneName(w, t);
        foreach (var e in EventScenes) yield return e;
    }
}
