using Newtonsoft.Json;

namespace Overtake.Game;

/// <summary>Saved results of a mode raced against a rival (Event, Dual): wins, losses and the running streak.</summary>
public class UserPlayResult
{
    int winStreak;
    int loseStreak;

    [JsonProperty(Order = 1)] public int totalWin;
    [JsonProperty(Order = 2)] public int totalLose;

    /// <summary>Wins in a row; a new win streak ends the lose streak (also while a file is read).</summary>
    [JsonProperty(Order = 3)]
    public int WinStreak
    {
        get => winStreak;
        set
        {
            winStreak = value;
            if (value > 0) loseStreak = 0;
        }
    }

    /// <summary>Losses in a row; a new lose streak ends the win streak.</summary>
    [JsonProperty(Order = 4)]
    public int LoseStreak
    {
        get => loseStreak;
        set
        {
            loseStreak = value;
            if (value > 0) winStreak = 0;
        }
    }
}
