namespace Overtake.Game;

/// <summary>How a popup enters or leaves.</summary>
public enum PopupAnim
{
    None = 0,
    SlideIn = 1,
    SlideOut = 2,
    FadeIn = 3,
    FadeOut = 4,
}
