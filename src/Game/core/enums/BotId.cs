namespace Overtake.Game;

/// <summary>Whether an AI car belongs to the ordinary traffic or to the event.</summary>
public enum BotId
{
    Default = 0,
    Event = 1,
}
