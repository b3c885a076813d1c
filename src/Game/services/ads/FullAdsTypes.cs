/*
 * Names that IronSourceInterstitial picks from when it hands a step of loading or showing to
 * LogFullAds.
 */
namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>The interstitial's event names.</summary>
public static class FullAdsTypes
{
    public const string EVENT_FULLADS_REQUEST = "fullads_request";
    public const string EVENT_FULLADS_REQUEST_FAILED = "fullads_request_failed";
    public const string EVENT_FULLADS_REQUEST_SUCCESS = "fullads_request_success";
    public const string EVENT_FULLADS_SHOW_READY = "fullads_show_ready";
    /// <summary>
    /// Sent for a show failure whose code is InterstitialNotReady; other codes give
    /// fullads_show_failed.
    /// </summary>
    public const string EVENT_FULLADS_SHOW_NOTREADY = "fullads_show_notready";
    public const string EVENT_FULLADS_SHOW = "fullads_show";
    public const string EVENT_FULLADS_SHOW_FAILED = "fullads_show_failed";
    /// <summary>
    /// Sent when the ad closes.
    /// </summary>
    public const string EVENT_FULLADS_FINISH = "fullads_finish";
    public const string EVENT_FULLADS_CLICK = "fullads_click";
}
