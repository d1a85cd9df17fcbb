namespace Overtake.Game;

/// <summary>The time-limited event's status.</summary>
public enum EventStatus
{
    Coming = 0,
    Happenning = 1,
    Ended = 2,
}
