namespace Overtake.Game;

/// <summary>Tutorial steps; the value is the bit of the step in the saved tutorial mask.</summary>
public enum TutorialID
{
    None = 0,
    UseNitro = 1,
    DestroyBot = 2,
    PlayerDead = 3,
    ClaimSpoiler = 4,
    Upgrade = 5,
    UnlockEndless = 6,
    UnlockChallenge = 7,
    UnlockDual = 8,
}
