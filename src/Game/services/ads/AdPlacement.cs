namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>A rewarded placement and what watching it pays.</summary>
public class AdPlacement
{
    public string PlacementName { get; set; } = "";
    public string RewardName { get; set; } = "";
    public int RewardAmount { get; set; }
}
