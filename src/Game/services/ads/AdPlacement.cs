/*
 * Carries a placement's name and reward from IronSourceRewardedVideo.GetPlacement to its caller.
 */
namespace Quorvel.Tessaro.Core.AdUnits;

public class AdPlacement
{
    public string? PlacementName { get; set; }
    public string? RewardName { get; set; }
    public int RewardAmount { get; set; }
}
