/*
 * Decides which loading popup, opponent and scene list the router uses.
 */
namespace Overtake.Game;

/// <summary>The kind of race.</summary>
public enum ModeOption
{
    None = 0,
    Mission = 1,
    Endless = 2,
    Special = 3,
    Challenge = 4,
    Event = 5,
    Dual = 6,
    CommingSoon = 10,
}
