namespace Overtake.Game;

/// <summary>Saved results of a timed mode (Mission, Endless): losses and the best run.</summary>
public class LevelResult
{
    public int loseCrash;
    public int loseTimeout;
    public float maxDistance;
    public int timePlay;

    public void ResetLoseStatus()
    {
        loseCrash = 0;
        loseTimeout = 0;
    }
}
