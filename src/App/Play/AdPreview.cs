using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;
using Quorvel.Framework;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;

namespace Canvasbeat.App.Play;

/// <summary>
/// A look at the service kit before the boot scene exists: CANVASBEAT_AD_PREVIEW=video (or banner,
/// interstitial) starts the service container over whatever `play` shows, logs a few song events and
/// shows that ad as soon as it has loaded.
/// </summary>
public static class AdPreview
{
    public const string Variable = "CANVASBEAT_AD_PREVIEW";

    public static void Apply(GameLauncher launcher, Func<string, string?>? environment = null)
    {
        var kind = (environment ?? Environment.GetEnvironmentVariable)(Variable)?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(kind)) return;
        var register = launcher.RegisterScenes;
        launcher.RegisterScenes = (l, host) =>
        {
            var first = register(l, host);
            var boot = new GameObject("Boot");
            // Kept from the start: the first scene's load would otherwise take it before its first frame.
            EngineObject.DontDestroyOnLoad(boot);
            boot.AddComponent<Bootstrap>();
            boot.AddComponent<AdPreviewDriver>().kind = kind;
            return first;
        };
    }
}

/// <summary>Waits for the analytics and the ad to be ready, then does what a player's first minute would.</summary>
public sealed class AdPreviewDriver : MonoBehaviour
{
    public string kind = "video";
    private bool m_done;
    private bool m_requested;

    protected override void Update()
    {
        if (m_done || Bootstrap.GetService<FirebaseAnalyticsService>() is not { Enable: true }) return;
        var song = new SongData { Id = "0", Name = "Tundrel", Level = 1 };
        var perf = new SongPerformance { Score = 120, Progress = 35, Stars = 1 };
        perf.Reward = new SongReward(perf);
        perf.FailedReason = new SongFailedReason(perf);
        var engagement = Bootstrap.GetService<EngagementAnalyticService>();
        if (engagement == null) return;
        switch (kind)
        {
            case "banner":
                Bootstrap.GetService<IBannerAds>()?.LoadBanner(BannerPosition.BOTTOM);
                m_done = true;
                break;
            case "interstitial":
                var interstitial = Bootstrap.GetService<IronSourceInterstitial>();
                if (interstitial == null) return;
                if (!m_requested) interstitial.LoadInterstitial();
                m_requested = true;
                if (!AdMediationAgent.Instance.IsInterstitialReady()) return;
                interstitial.ShowInterstitial();
                m_done = true;
                break;
            default:
                var video = Bootstrap.GetService<IVideoAds>();
                if (video is not { RewardedVideoAvailability: true }) return;
                engagement.UpdateContext(SongSource.SongList).UpdateContext(song).LogEventSongStart();
                engagement.LogEventSongAp();
                engagement.UpdateContext(perf).LogEventSongFailed();
                video.Context.SongId = song.Id;
                video.Context.SongName = song.Name;
                video.Context.Level = song.Level;
                video.Context.Screen = "continue_game";
                video.Context.Type = AdsContext.ADS_TYPE_CONTINUE;
                video.ShowRewardedVideo();
                m_done = true;
                break;
        }
    }
}
