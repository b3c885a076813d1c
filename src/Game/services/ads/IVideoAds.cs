namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>The rewarded video unit. One show request is answered by one of rewarded, closed or show failed (a watched video reports the reward first).</summary>
public interface IVideoAds
{
    void ShowRewardedVideo();
    void ShowRewardedVideo(string adPlacement);
    bool RewardedVideoAvailability { get; }
    void LogVideoAds(string eventName);
    AdsContext Context { get; }
    Action? onVideoAdsOpenedEvent { get; set; }
    Action? onVideoAdsClosedEvent { get; set; }
    Action<string, string, int>? onVideoAdRewardedEvent { get; set; }
    Action<string>? onVideoAdShowFailedEvent { get; set; }
    AdPlacement? GetPlacement(string placementName);
}
