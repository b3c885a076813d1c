/*
 * Names that IronSourceRewardedVideo and IronsourceBanner send to analytics; renaming one splits
 * its history in the reports.
 */
namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>The rewarded video's and the banner's event names.</summary>
public static class VideoAdsEventTypes
{
    /// <summary>
    /// Sent at each show attempt, before availability is known.
    /// </summary>
    public const string EVENT_VIDEOADS_SHOW_READY = "videoads_show_ready";
    public const string EVENT_VIDEOADS_SHOW_NOTREADY = "videoads_show_notready";
    public const string EVENT_VIDEOADS_SHOW = "videoads_show";
    public const string EVENT_VIDEOADS_SHOW_FAILED = "videoads_show_failed";
    /// <summary>
    /// Sent when the video ends, not when it is closed.
    /// </summary>
    public const string EVENT_VIDEOADS_FINISH = "videoads_finish";
    public const string EVENT_VIDEOADS_CLICK = "videoads_click";
    public const string EVENT_BANNERADS_SHOW = "bannerads_show";
    public const string EVENT_BANNERADS_CLICK = "bannerads_click";
}
