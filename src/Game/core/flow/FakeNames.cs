namespace Overtake.Game;

/// <summary>Names for the made-up opponents of Event and Dual races.</summary>
public static class FakeNames
{
    public static readonly IReadOnlyList<string> All = new[]
    {
        "Nightfox", "Kai_R", "Mila.GT", "TurboTom", "Sanna88", "Drift_King", "Lea V.", "RapidRaj",
        "Hiro", "Ozzy", "Marta_S", "Viktor", "Zed", "Ines", "Bruno_77", "Yuki", "Pavel", "Amira",
        "Jonas", "Luz", "Kofi", "Noor", "Sven", "Tariq",
    };
}
