namespace Overtake.Game;

/// <summary>
/// The language the player chose. The game's texts are English only for now, so the choice is
/// kept for the run and nothing is translated yet.
/// </summary>
public static class GameLanguage
{
    static readonly HashSet<string> known = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The current language's name ("English" until the player chooses).</summary>
    public static string Current { get; private set; } = "English";

    /// <summary>Makes the languages of the language table known.</summary>
    public static void AddKnown(string name)
    {
        if (!string.IsNullOrWhiteSpace(name)) known.Add(name);
    }

    public static bool Exists(string name) => known.Contains(name);

    public static void SetCurrent(string name)
    {
        if (Exists(name)) Current = name;
    }
}
