namespace Overtake.Game;

/// <summary>The languages of the first-run language popup.</summary>
public class LanguageData
{
    public List<LanguageModel> listLanguage = new();
}
