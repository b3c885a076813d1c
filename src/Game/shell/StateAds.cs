using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Scenes;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;

namespace Quorvel.Framework;

/// <summary>
/// Shows one rewarded video and answers the state below: 1000 with the reward, or 1001. The first of
/// the video unit's answers decides; the state is gone before any later one arrives. An entry whose
/// scene load or video request a guard swallows would wait for ever, so it ends with 1001 after a
/// short wait.
/// </summary>
public class StateAds : SceneBaseState
{
    public const int CODE_ADS_SUCCESS = 1000;
    public const int CODE_ADS_FAILED = 1001;
    public const string REWARD_NAME = "ads_reward_name";
    public const string REWARD_AMOUNT = "ads_reward_amount";
    public const string REWARD_PLACEMENT = "ads_reward_placement";
    public const string CONTEXT_SCREEN = "screen";
    public const string CONTEXT_TYPE = "type";
    public const string SONG = "song_data";

    /// <summary>Real seconds to wait for a scene the guard did not load, or for any answer to a video request.</summary>
    public const float SwallowedRequestWait = 2f;

    private Coroutine? m_watchdog;

    public StateAds() => m_sceneName = AdsSceneName;

    public override void Enter(StateIntentData? i)
    {
        var video = Bootstrap.GetService<IVideoAds>();
        if (video != null)
        {
            video.onVideoAdRewardedEvent += VideoAdRewardedEvent;
            video.onVideoAdsClosedEvent += VideoAdsClosedEvent;
            video.onVideoAdShowFailedEvent += VideoAdShowFailedEvent;
            video.onVideoAdsOpenedEvent += VideoAdOpened;
        }
        else Debug.LogError("IVideoAds is not found");
        base.Enter(i);
    }

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Debug.Log("SHOWING ADS________________");
        ShowVideoAds();
        base.OnSceneLoaded(scene, mode);
    }

    protected override void OnAdsSceneLoadSkipped()
    {
        Debug.LogWarning("The ads scene was asked for again within 3 s; no video this time.");
        StartWatchdog();
    }

    public virtual void ShowVideoAds()
    {
        var video = Bootstrap.GetService<IVideoAds>();
        if (video != null && video.RewardedVideoAvailability)
        {
            if (m_stateData?.getData(SONG) is ISongData song)
            {
                video.Context.Level = song.Level;
                video.Context.SongId = song.Id;
                video.Context.SongName = song.Name;
            }
            if (m_stateData != null)
            {
                if (m_stateData.getString(CONTEXT_SCREEN) is { } screen) video.Context.Screen = screen;
                if (m_stateData.getString(CONTEXT_TYPE) is { } type) video.Context.Type = type;
            }
            // The unit ignores a request made within 2 s of its last one, and then never answers.
            StartWatchdog();
            video.ShowRewardedVideo();
            return;
        }
        Debug.LogError(video != null ? "VideoAds service is not available." : "There is no VideoAds service ");
        Finish(CODE_ADS_FAILED);
    }

    public virtual void Finish(int code) => StateMachine?.Pop(new StateIntentData { Code = code });

    public override void Exit()
    {
        StopWatchdog();
        var video = Bootstrap.GetService<IVideoAds>();
        if (video != null)
        {
            video.onVideoAdRewardedEvent -= VideoAdRewardedEvent;
            video.onVideoAdsClosedEvent -= VideoAdsClosedEvent;
            video.onVideoAdShowFailedEvent -= VideoAdShowFailedEvent;
            video.onVideoAdsOpenedEvent -= VideoAdOpened;
        }
        base.Exit();
    }

    private void VideoAdShowFailedEvent(string message)
    {
        Development.Log("VideoAdShowFailedEvent", LogType.Log);
        Finish(CODE_ADS_FAILED);
    }

    private void VideoAdsClosedEvent()
    {
        Development.Log("VideoAdsClosedEvent", LogType.Log);
        Finish(CODE_ADS_FAILED);
    }

    private void VideoAdRewardedEvent(string placement, string rewardName, int amount)
    {
        Development.Log("VideoAdRewardedEvent", LogType.Log);
        var reward = new StateIntentData { Code = CODE_ADS_SUCCESS };
        reward.putData(REWARD_NAME, rewardName);
        reward.putData(REWARD_AMOUNT, amount);
        reward.putData(REWARD_PLACEMENT, placement);
        StateMachine?.Pop(reward);
    }

    // A video that opened is playing: its own answer will come when it ends.
    private void VideoAdOpened() => StopWatchdog();

    private void StartWatchdog()
    {
        StopWatchdog();
        m_watchdog = StartCoroutine(FailAfterWait());
    }

    private void StopWatchdog()
    {
        if (m_watchdog != null) StopCoroutine(m_watchdog);
        m_watchdog = null;
    }

    private IEnumerator FailAfterWait()
    {
        yield return new WaitForSecondsRealtime(SwallowedRequestWait);
        m_watchdog = null;
        if (StateMachine?.CurrentState != this) yield break;
        Debug.LogWarning("No answer to the video request; going on without a reward.");
        Finish(CODE_ADS_FAILED);
    }
}
