/*
 * Loads, shows and hides the banner through the AdMediationAgent, and logs what the agent reports.
 * Start attaches the handlers; LoadBanner, ShowBanner and HideBanner fetch the agent on each call
 * and so do not depend on Start. Load requests and clicks go to analytics, while the other
 * notifications only reach the development log.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Sdk;
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>The banner: loaded at the edge of the window by the scene states, with its clicks counted.</summary>
[InjectService]
public class IronsourceBanner : MonoBehaviour, IBannerAds
{
    /// <summary>
    /// Both names are read from these fields at each event, so a changed value applies from the
    /// next event on.
    /// </summary>
    public string EVENT_BANNER_ADS_SHOW = VideoAdsEventTypes.EVENT_BANNERADS_SHOW;
    public string EVENT_BANNER_CLICK = VideoAdsEventTypes.EVENT_BANNERADS_CLICK;

    protected override void Start()
    {
        // Kept for the banner's whole life, like the banner itself.
        var agent = host.Services.Get<AdMediationAgent>();
        agent.BannerLoaded += BannerAdLoadedEvent;
        agent.BannerLoadFailed += BannerAdLoadFailedEvent;
        agent.BannerClicked += BannerAdClickedEvent;
        agent.BannerScreenPresented += BannerAdScreenPresentedEvent;
        agent.BannerScreenDismissed += BannerAdScreenDismissedEvent;
        agent.BannerLeftApplication += BannerAdLeftApplicationEvent;
    }

    public void LoadBanner(BannerPosition position)
    {
        Development.Log(string.Format("LoadBanner {0}", position), LogType.Log);
        // Counts the load request, not a banner on screen: it is sent before the agent is called,
        // and a failed load does not take it back. Without an analytics provider it is skipped
        // silently and the banner still loads.
        Bootstrap.GetService<IAnalytics>()?.LogEvent(EVENT_BANNER_ADS_SHOW);
        // The cast sends TOP as 1 and BOTTOM as 2, so renumbering BannerPosition changes what the
        // mediation receives.
        host.Services.Get<AdMediationAgent>().LoadBanner(MediationBannerSize.Smart, (int)position);
    }

    public void ShowBanner() => host.Services.Get<AdMediationAgent>().DisplayBanner();

    public void HideBanner() => host.Services.Get<AdMediationAgent>().HideBanner();

    private void BannerAdLoadedEvent() => Development.Log("BannerAdLoadedEvent", LogType.Log);

    /// <summary>
    /// Only records the failure; no new load is started from here.
    /// </summary>
    private void BannerAdLoadFailedEvent(MediationError error) => Development.Log("BannerAdLoadFailedEvent " + error.Description, LogType.Log);

    private void BannerAdClickedEvent()
    {
        Development.Log("BannerAdClickedEvent", LogType.Log);
        Bootstrap.GetService<IAnalytics>()?.LogEvent(EVENT_BANNER_CLICK);
    }

    private void BannerAdScreenPresentedEvent()
    {
        Development.Log("BannerAdScreenPresentedEvent", LogType.Log);
        // Sends the same event name as the click handler.
        Bootstrap.GetService<IAnalytics>()?.LogEvent(EVENT_BANNER_CLICK);
    }

    private void BannerAdScreenDismissedEvent() => Development.Log("BannerAdScreenDismissedEvent", LogType.Log);

    private void BannerAdLeftApplicationEvent() => Development.Log("BannerAdLeftApplicationEvent", LogType.Log);
}
