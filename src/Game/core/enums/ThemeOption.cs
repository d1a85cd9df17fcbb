namespace Overtake.Game;

/// <summary>The look of a race: time of day or weather.</summary>
public enum ThemeOption
{
    None = 0,
    Day = 1,
    Sunset = 2,
    Night = 3,
    Fog = 4,
}
