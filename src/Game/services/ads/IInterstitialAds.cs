/*
 * Lets game code load and show a full-screen ad and log its steps, with Context describing what
 * the ad is for.
 */
namespace Quorvel.Tessaro.Core.AdUnits;

public interface IInterstitialAds
{
    void LoadInterstitial();
    void ShowInterstitial();
    void ShowInterstitial(string placementName);
    void LogFullAds(string eventName);
    AdsContext Context { get; }
    Action<string>? onInterstitialAdLoadFailedEvent { get; }
    Action<string>? onInterstitialAdShowFailedEvent { get; }
    Action? onInterstitialAdReadyEvent { get; }
    Action? onInterstitialAdClosedEvent { get; }
}
