namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>The rewarded video. Callers fill <see cref="Context"/>, add their handlers, then show.</summary>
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
