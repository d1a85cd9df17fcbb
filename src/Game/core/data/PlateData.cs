namespace Overtake.Game;

/// <summary>The licence plate table.</summary>
public class PlateData
{
    public List<PlateModel> listPlate = new();
}
