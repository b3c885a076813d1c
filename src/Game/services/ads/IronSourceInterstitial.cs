/*
 * Relays load and show requests to the AdMediationAgent and logs what the agent reports back.
 * OnEnable subscribes the handlers and OnDisable removes them, with m_agent holding the agent in
 * between. A run that goes well logs fullads_request, fullads_request_success, fullads_show and
 * fullads_finish, in that order. The events take their song, screen and level from the shared
 * Context, so a caller fills it before it loads or shows.
 */
using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Services;
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>
/// The full-screen interstitial: loads and shows through the ad mediation and reports each step as an
/// analytics event. It listens only while enabled.
/// </summary>
[InjectService]
public class IronSourceInterstitial : MonoBehaviour, IInterstitialAds
{
    /// <summary>
    /// Set between OnEnable and OnDisable, otherwise null; the Agent property covers the null case.
    /// </summary>
    private AdMediationAgent? m_agent;

    public Action<string>? onInterstitialAdLoadFailedEvent { get; }
    public Action? onInterstitialAdShowSucceededEvent { get; }
    public Action<string>? onInterstitialAdShowFailedEvent { get; }
    public Action? onInterstitialAdClickedEvent { get; }
    public Action? onInterstitialAdClosedEvent { get; }
    public Action? onInterstitialAdReadyEvent { get; }
    public Action? onInterstitialAdOpenedEvent { get; }

    private readonly AdsContext m_context = new();

    public AdsContext Context => m_context;

    protected override void OnEnable()
    {
        var agent = m_agent = host.Services.Get<AdMediationAgent>();
        agent.InterstitialReady += InterstitialAdReadyEvent;
        agent.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        agent.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        agent.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        agent.InterstitialClicked += InterstitialAdClickedEvent;
        agent.InterstitialOpened += InterstitialAdOpenedEvent;
        agent.InterstitialClosed += InterstitialAdClosedEvent;
    }

    protected override void OnDisable()
    {
        // Null means there is nothing to detach: OnEnable has not run, or an earlier OnDisable
        // already cleared the field.
        if (m_agent is not { } agent) return;
        agent.InterstitialReady -= InterstitialAdReadyEvent;
        agent.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        agent.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent;
        agent.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        agent.InterstitialClicked -= InterstitialAdClickedEvent;
        agent.InterstitialOpened -= InterstitialAdOpenedEvent;
        agent.InterstitialClosed -= InterstitialAdClosedEvent;
        m_agent = null;
    }

    public void LoadInterstitial()
    {
        // Logged before the agent is called, so a ready or failed answer raised during the call
        // still follows its request in the event order.
        LogFullAds(FullAdsTypes.EVENT_FULLADS_REQUEST);
        Agent.LoadInterstitial();
    }

    public void ShowInterstitial()
    {
        // With nothing ready the call ends here, showing no ad and logging no event.
        if (Agent.IsInterstitialReady()) Agent.ShowInterstitial();
    }

    public void ShowInterstitial(string placementName)
    {
        if (Agent.IsInterstitialReady()) Agent.ShowInterstitial(placementName);
    }

    public void LogFullAds(string eventName)
    {
        // Looked up on each call, so a missing provider costs only this event and the ad flow goes
        // on.
        var analytics = Bootstrap.GetService<IAnalytics>();
        if (analytics == null)
        {
            Debug.LogError("Missing an analytics provider");
            return;
        }
        // The context is read at this moment: a value changed between request and close shows up
        // in the later events only.
        analytics.LogEvent(eventName, new Dictionary<string, object>
        {
            [AdsContext.SONG_ID] = m_context.SongId,
            [AdsContext.SONG_NAME] = m_context.SongName,
            [AdsContext.SCREEN] = m_context.Screen,
            [AdsContext.LEVEL] = m_context.Level,
        });
    }

    /// <summary>
    /// Lets loading and showing work while the component is disabled, when m_agent is null; the
    /// handlers are not attached then.
    /// </summary>
    private AdMediationAgent Agent => m_agent ?? host.Services.Get<AdMediationAgent>();

    private void InterstitialAdReadyEvent() => LogFullAds(FullAdsTypes.EVENT_FULLADS_REQUEST_SUCCESS);

    private void InterstitialAdLoadFailedEvent(MediationError error)
    {
        LogFullAds(FullAdsTypes.EVENT_FULLADS_REQUEST_FAILED);
        onInterstitialAdLoadFailedEvent.SafeInvolke(error.Description);
    }

    /// <summary>
    /// The show is counted here, on the mediation's confirmation, and not when ShowInterstitial is
    /// called.
    /// </summary>
    private void InterstitialAdShowSucceededEvent() => LogFullAds(FullAdsTypes.EVENT_FULLADS_SHOW);

    /// <summary>509 is the mediation's "nothing loaded to show": reported as not ready rather than as a failure.</summary>
    private void InterstitialAdShowFailedEvent(MediationError error)
    {
        LogFullAds(error.Code == MediationError.InterstitialNotReady ? FullAdsTypes.EVENT_FULLADS_SHOW_NOTREADY : FullAdsTypes.EVENT_FULLADS_SHOW_FAILED);
        onInterstitialAdShowFailedEvent.SafeInvolke(error.Description);
    }

    private void InterstitialAdClickedEvent() => LogFullAds(FullAdsTypes.EVENT_FULLADS_CLICK);

    private void InterstitialAdClosedEvent() => LogFullAds(FullAdsTypes.EVENT_FULLADS_FINISH);

    private void InterstitialAdOpenedEvent() { }
}
