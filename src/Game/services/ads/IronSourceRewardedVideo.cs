/*
 * Shows rewarded videos through the AdMediationAgent and passes its notifications on. Start
 * attaches the handlers and OnDestroy detaches them, so disabling the component does not stop the
 * listening. Both show methods end in Show, which checks availability; the one without a placement
 * first passes a timed gate kept in loadedAdsCount. Handlers that both log and call back do the
 * logging first, and the callbacks go through SafeInvolke, which accepts null and logs a handler's
 * exception. Context is shared by the events, so it must be filled before a show.
 */
using Canvasbeat.Game.Services;
using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Sdk;
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>
/// The rewarded video: shows through the ad mediation, guarded against a second request within 2 s,
/// and turns the mediation's notifications into analytics events, development-log lines and the
/// caller's callbacks.
/// </summary>
[InjectService]
public class IronSourceRewardedVideo : MonoBehaviour, IVideoAds
{
    /// <summary>How long a show request blocks the next one.</summary>
    public const float ShowGuardSeconds = 2.0f;

    private readonly AdsContext m_context = new();
    private AdMediationAgent? m_agent;

    public Action? onVideoAdsOpenedEvent { get; set; }
    public Action? onVideoAdsClosedEvent { get; set; }
    public Action<string, string, int>? onVideoAdRewardedEvent { get; set; }
    public Action<string>? onVideoAdShowFailedEvent { get; set; }
    public string DynamicUserId { get; set; } = "";
    /// <summary>
    /// Holds the last availability notification and is false until one arrives; Show asks the agent
    /// directly instead of reading it.
    /// </summary>
    public bool RewardedVideoAvailability { get; private set; }
    /// <summary>
    /// Works as a flag: 0 lets ShowRewardedVideo() through, anything else makes it return at once.
    /// </summary>
    public int loadedAdsCount;

    public AdsContext Context => m_context;

    protected override void Start()
    {
        var agent = m_agent = host.Services.Get<AdMediationAgent>();
        agent.ShouldTrackNetworkState(true);
        agent.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        agent.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        agent.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        agent.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        agent.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        agent.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        agent.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        agent.RewardedVideoClicked += RewardedVideoAdClickedEvent;
    }

    protected override void OnDestroy()
    {
        // Null when Start has not run, in which case no handler was attached.
        if (m_agent is not { } agent) return;
        agent.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        agent.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        agent.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        agent.RewardedVideoStarted -= RewardedVideoAdStartedEvent;
        agent.RewardedVideoEnded -= RewardedVideoAdEndedEvent;
        agent.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        agent.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        agent.RewardedVideoClicked -= RewardedVideoAdClickedEvent;
        m_agent = null;
    }

    public void ShowRewardedVideo()
    {
        // With a request at 0 s, a second at 1.5 s returns here, while one at 2.5 s passes because
        // the coroutine has reset the count at about 2 s. The time alone decides: a video closed
        // early does not lift the guard.
        if (loadedAdsCount != 0) return;
        // Set before Show runs, so a call made from inside a callback of this same request is
        // already blocked.
        loadedAdsCount = 1;
        // Real time: the guard must lift while the game stands at time scale 0 (a revive offer).
        StartCoroutine(RestartAdsCountLater());
        Debug.Log("SHOWING AD: _____ ");
        Show(null);
    }

    public void ShowRewardedVideo(string adPlacement) => Show(adPlacement);

    public void RestartAdsCount() => loadedAdsCount = 0;

    public AdPlacement? GetPlacement(string placementName)
    {
        // A null from the agent is passed on as null, so callers must check the result; otherwise
        // the values are copied into the game's own AdPlacement.
        var placement = Agent.GetPlacementInfo(placementName);
        return placement == null ? null : new AdPlacement
        {
            PlacementName = placement.PlacementName,
            RewardName = placement.RewardName,
            RewardAmount = placement.RewardAmount,
        };
    }

    public void LogVideoAds(string eventName)
    {
        var analytics = Bootstrap.GetService<IAnalytics>();
        if (analytics == null)
        {
            Debug.LogError("Missing an analytics provider");
            return;
        }
        // Unlike the interstitial's events, these also carry the context's Type, which tells what
        // the video was offered for, such as "continue" or "x2diamond".
        analytics.LogEvent(eventName, new Dictionary<string, object>
        {
            [AdsContext.SONG_ID] = m_context.SongId,
            [AdsContext.SONG_NAME] = m_context.SongName,
            [AdsContext.SCREEN] = m_context.Screen,
            [AdsContext.LEVEL] = m_context.Level,
            [AdsContext.TYPE] = m_context.Type,
        });
    }

    /// <summary>
    /// Serves calls made before Start or after OnDestroy, when m_agent is null.
    /// </summary>
    private AdMediationAgent Agent => m_agent ?? host.Services.Get<AdMediationAgent>();

    private IEnumerator RestartAdsCountLater()
    {
        yield return new WaitForSecondsRealtime(ShowGuardSeconds);
        RestartAdsCount();
    }

    private void Show(string? placement)
    {
        // Logged ahead of the availability check, so it counts attempts: one with no video gives
        // videoads_show_ready and then videoads_show_notready.
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW_READY);
        if (Agent.IsRewardedVideoAvailable())
        {
            // Null selects the agent's overload without a placement; a name is passed on
            // unchanged.
            if (placement == null) Agent.ShowRewardedVideo();
            else Agent.ShowRewardedVideo(placement);
            return;
        }
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW_NOTREADY);
        Debug.Log("The ad mediation reports no rewarded video available");
    }

    private void RewardedVideoAdOpenedEvent()
    {
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW);
        onVideoAdsOpenedEvent.SafeInvolke();
    }

    /// <summary>
    /// Logs nothing, because videoads_finish comes from the ended notification.
    /// </summary>
    private void RewardedVideoAdClosedEvent() => onVideoAdsClosedEvent.SafeInvolke();

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        RewardedVideoAvailability = available;
        Development.Log("IronSourceRewardedVideo: RewardedVideoAvailabilityChangedEvent: " + (available ? "True" : "False"), LogType.Log);
    }

    /// <summary>
    /// Leaves only a development-log line; videoads_show is sent by the opened handler.
    /// </summary>
    private void RewardedVideoAdStartedEvent() =>
        Development.Log("IronSourceRewardedVideo: RewardedVideoAdStartedEvent", LogType.Log);

    private void RewardedVideoAdEndedEvent() => LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_FINISH);

    private void RewardedVideoAdRewardedEvent(MediationPlacement placement)
    {
        Development.Log("IronSourceRewardedVideo: RewardedVideoAdRewardedEvent", LogType.Log);
        // Placement name and reward name are both strings, so the compiler would not catch a swap:
        // keep this order in step with the handlers.
        onVideoAdRewardedEvent.SafeInvolke(placement.PlacementName, placement.RewardName, placement.RewardAmount);
    }

    private void RewardedVideoAdShowFailedEvent(MediationError error)
    {
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW_FAILED);
        onVideoAdShowFailedEvent.SafeInvolke(error.Description);
    }

    private void RewardedVideoAdClickedEvent(MediationPlacement placement) => LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_CLICK);
}
