namespace Overtake.Game;

/// <summary>The spin wheel's sectors, in wheel order.</summary>
public class GachaData
{
    public List<RewardModel> listGacha = new();
    public AssetRef? goldIcon;
    public AssetRef? diamondIcon;
}
