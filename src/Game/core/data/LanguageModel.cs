namespace Overtake.Game;

/// <summary>A language the player can choose; <c>name</c> is the language's name as the localisation knows it.</summary>
public class LanguageModel
{
    public int ID;
    public string name = "";
    public AssetRef? thumb;
}
