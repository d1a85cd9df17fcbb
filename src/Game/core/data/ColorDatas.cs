namespace Overtake.Game;

/// <summary>The paint colour table.</summary>
public class ColorDatas
{
    public List<ColorModel> listColor = new();
}
