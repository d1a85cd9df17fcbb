namespace Overtake.Game;

/// <summary>The AI car table.</summary>
public class AIDatas
{
    public List<AIData> listAI = new();
}
