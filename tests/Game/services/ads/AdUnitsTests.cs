/*
 * Runs the video, interstitial and banner units with their service over the ad agent and checks
 * the analytics events, callbacks and drawing that result. Start builds one launch: it composes
 * the world in an ad mode, puts the units and the recording sink in a container, starts the
 * service, lets the video load and empties the sink. A request goes from a unit to the agent,
 * whose notifications return in later frames and become events and callbacks, so the tests step
 * the host before they look for them.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Tessaro.Core.AdUnits;

namespace Canvasbeat.Game.Tests.Services.Ads;

/// <summary>The ad units over the ad stand-in, on the stepped clock: a 540 x 960 window, ads loaded after 1 s, videos of 5 s.</summary>
public sealed class AdUnitsTests : IDisposable
{
    private readonly KitWorld m_world = new();
    private readonly RecordingAnalytics m_sink = new();

    public AdUnitsTests()
    {
        m_world.Host.Screen.width = 540;
        m_world.Host.Screen.height = 960;
    }

    public void Dispose() => m_world.Dispose();

    private (IronSourceRewardedVideo Video, IronSourceInterstitial Interstitial, IronsourceBanner Banner) Start(string? mode = null)
    {
        // The mode is settled first, and the container is filled before Startup so that the units'
        // events have a sink to reach.
        m_world.Compose(adsMode: mode);
        var units = new GameObject("Ads");
        var video = units.AddComponent<IronSourceRewardedVideo>();
        var interstitial = units.AddComponent<IronSourceInterstitial>();
        var banner = units.AddComponent<IronsourceBanner>();
        var service = units.AddComponent<IronSourceService>();
        KitServices.Container(m_world, m_sink, video, interstitial, banner, service);
        service.Startup();
        m_world.Host.Step(70); // the video loads in 1 s
        video.Context.SongId = "3";
        video.Context.SongName = "Ninefold";
        video.Context.Screen = "continue_game";
        video.Context.Level = 4;
        video.Context.Type = AdsContext.ADS_TYPE_CONTINUE;
        // Whatever the launch reported is dropped, so tests can count events from zero and index
        // them from their first request.
        m_sink.Events.Clear();
        return (video, interstitial, banner);
    }

    /// <summary>
    /// The position comes from the agent's own layout for this window size, so the taps follow the
    /// button if it moves.
    /// </summary>
    private static Vector2 CloseButton() => AdMediationAgent.CloseButtonRect(new Vector2(540, 960)).Center;

    [Fact]
    public void AVideoWatchedToTheEndPaysItsRewardThenCloses()
    {
        var (video, _, _) = Start();
        var calls = new List<string>();
        video.onVideoAdsOpenedEvent += () => calls.Add("opened");
        video.onVideoAdRewardedEvent += (placement, reward, amount) => calls.Add($"rewarded {placement} {reward} {amount}");
        video.onVideoAdsClosedEvent += () => calls.Add("closed");
        Assert.True(video.RewardedVideoAvailability);

        video.ShowRewardedVideo();
        m_world.Host.Step(2);
        Assert.Equal(["opened"], calls);
        Assert.Equal(5, m_world.Ads.Playing!.SecondsLeft);
        // 300 frames play the 5 s, and two more leave room for the reward and the close to be
        // delivered.
        m_world.Host.Step(60 * 5 + 2);

        Assert.Equal(["opened", "rewarded DefaultRewardedVideo Virtual Item 1", "closed"], calls);
        Assert.Equal(["videoads_show_ready", "videoads_show", "videoads_finish"], m_sink.Names);
        // The context set in Start travels with the event in this order, with level still an
        // integer and ADS_TYPE_CONTINUE sent as continue.
        Assert.Equal([new("song_id", "3"), new("song_name", "Ninefold"), new("screen", "continue_game"), new("level", 4), new KeyValuePair<string, object>("type", "continue")],
            m_sink.Events[0].Parameters);
        Assert.Contains("SHOWING AD: _____ ", m_world.Lines(LogLevel.Info));
        Assert.Null(m_world.Ads.Playing);
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothing()
    {
        var (video, _, _) = Start();
        var calls = new List<string>();
        video.onVideoAdRewardedEvent += (_, _, _) => calls.Add("rewarded");
        video.onVideoAdsClosedEvent += () => calls.Add("closed");
        video.ShowRewardedVideo();
        m_world.Host.Step(60);

        // One second of five has played, so the close comes before the reward is earned. Press and
        // release get a frame each to count as a tap.
        m_world.Host.Input.PressPointer(CloseButton());
        m_world.Host.Step();
        m_world.Host.Input.ReleasePointer(CloseButton());
        m_world.Host.Step(2);

        Assert.Equal(["closed"], calls);
        Assert.DoesNotContain("videoads_finish", m_sink.Names);
        // Closing uses up the video: none is ready until another 1 s load, which the 70 frames
        // cover.
        Assert.False(video.RewardedVideoAvailability);
        m_world.Host.Step(70);
        Assert.True(video.RewardedVideoAvailability); // the next video has loaded
    }

    [Fact]
    public void ASecondRequestWithinTwoSecondsDoesNothingEvenAtTimeScaleZero()
    {
        var (video, _, _) = Start(mode: "none");
        Time.timeScale = 0; // a revive offer stands the game still

        video.ShowRewardedVideo();
        // 118 frames after the first request is just under 2 s, so the second is ignored; 3 more
        // make 121 and the third is accepted. The guard has to use time that ignores timeScale,
        // since scaled time stands still here.
        m_world.Host.Step(60 * 2 - 2);
        video.ShowRewardedVideo();
        Assert.Equal(["videoads_show_ready", "videoads_show_notready"], m_sink.Names);
        m_world.Host.Step(3);
        video.ShowRewardedVideo();

        // Two accepted requests give two events each; the two placement shows below add two each
        // as well, which makes 8.
        Assert.Equal(4, m_sink.Events.Count);
        // A placement's show passes the guard and does not arm it.
        video.ShowRewardedVideo("Revive");
        video.ShowRewardedVideo("Revive");
        Assert.Equal(8, m_sink.Events.Count);
        // timeScale is static and would otherwise stay at zero for later tests.
        Time.timeScale = 1;
    }

    [Fact]
    public void WithoutAVideoNothingShowsAndNoCallbackFires()
    {
        var (video, _, _) = Start(mode: "none");
        var calls = 0;
        video.onVideoAdsOpenedEvent += () => calls++;
        video.onVideoAdShowFailedEvent += _ => calls++;

        video.ShowRewardedVideo();
        m_world.Host.Step(5);

        Assert.False(video.RewardedVideoAvailability);
        // videoads_show_ready goes out even though no video is loaded; the second event carries
        // the outcome, which is notready here.
        Assert.Equal(["videoads_show_ready", "videoads_show_notready"], m_sink.Names);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void AFailingShowReportsTheFailure()
    {
        var (video, _, _) = Start(mode: "fail");
        var failed = new List<string>();
        video.onVideoAdShowFailedEvent += failed.Add;

        video.ShowRewardedVideo();
        m_world.Host.Step(2);

        Assert.Equal(["videoads_show_ready", "videoads_show_failed"], m_sink.Names);
        Assert.Single(failed);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheFlowGoesOn()
    {
        var (video, _, _) = Start();
        var closed = false;
        // The handler throws in the middle of the flow: the error is logged, the show event is
        // still sent, the later close still arrives and the host records no exception.
        video.onVideoAdsOpenedEvent += () => throw new InvalidOperationException("the screen is gone");
        video.onVideoAdsClosedEvent += () => closed = true;

        video.ShowRewardedVideo();
        m_world.Host.Step(60 * 5 + 5);

        Assert.Contains("Ads Analytics error: the screen is gone", m_world.Lines(LogLevel.Error));
        Assert.Contains("videoads_show", m_sink.Names);
        Assert.True(closed);
        Assert.Empty(m_world.Host.Exceptions);
    }

    [Theory]
    [InlineData(null, "fullads_show_notready")] // shown by the mediation while nothing is loaded: 509
    [InlineData("fail", "fullads_show_failed")]
    public void AnInterstitialShowFailureIsNotReadyOnlyFor509(string? mode, string expected)
    {
        var (_, interstitial, _) = Start(mode);
        var failures = new List<string>();
        // The load succeeds in both modes; in fail mode it is the show that goes wrong.
        interstitial.LoadInterstitial();
        m_world.Host.Step(70);
        if (mode == null) m_world.Ads.ShowInterstitial(); // ready: this one shows
        // 185 frames let the first interstitial run to its end, so with a null mode the next show
        // finds nothing loaded and gets 509.
        m_world.Host.Step(60 * 3 + 5);
        // The agent is called directly because the unit's own ShowInterstitial does nothing while
        // no ad is ready.
        m_world.Ads.ShowInterstitial();
        m_world.Host.Step(2);

        var names = m_sink.Names.ToList();
        Assert.Equal(["fullads_request", "fullads_request_success"], names.Take(2));
        Assert.Equal(expected, names[^1]);
        Assert.Equal(4, m_sink.Events[0].Parameters.Count); // no "type"
        if (mode == null) Assert.Equal(["fullads_show", "fullads_finish"], names.Skip(2).Take(2));
    }

    [Fact]
    public void TheInterstitialShowsOnlyWhenReady()
    {
        var (_, interstitial, _) = Start(mode: "none");
        interstitial.LoadInterstitial();
        m_world.Host.Step(70);
        // Mode none has made the load fail, so this show leaves neither an event nor a playing ad.
        interstitial.ShowInterstitial();
        m_world.Host.Step(2);

        Assert.Equal(["fullads_request", "fullads_request_failed"], m_sink.Names);
        Assert.Null(m_world.Ads.Playing);
    }

    [Fact]
    public void TheBannerSitsAtTheBottomAndCountsItsClicksWithoutPassingThemOn()
    {
        var (_, _, banner) = Start();
        var canvas = new GameObject("Screen").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(540, 960);
        var button = canvas.gameObject.CreateChild("Under the banner").AddComponent<Button>();
        button.rectTransform.Stretch();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        banner.LoadBanner(BannerPosition.BOTTOM);
        m_world.Host.Step(70);
        var list = UiOverlays.BuildDrawList(m_world.Host);
        var strip = Assert.IsType<UiRect>(list.Commands[0]);
        // Y grows downwards, so position plus height equal to the window's 960 puts the strip on
        // the bottom edge.
        Assert.Equal((0f, 960f), (strip.Position.X, strip.Position.Y + strip.Size.Y));

        var tap = new Vector2(270, 940);
        m_world.Host.Input.PressPointer(tap);
        m_world.Host.Step();
        m_world.Host.Input.ReleasePointer(tap);
        m_world.Host.Step(40);

        // One tap is recorded as two click events, and the 40 frames after the release are enough
        // for the dismissal to be logged.
        Assert.Equal(["bannerads_show", "bannerads_click", "bannerads_click"], m_sink.Names);
        Assert.All(m_sink.Events, e => Assert.Empty(e.Parameters));
        Assert.Equal(0, clicks);
        Assert.Contains("BannerAdScreenDismissedEvent", m_world.Lines(LogLevel.Info));

        // Hiding takes effect without another frame.
        banner.HideBanner();
        Assert.Empty(UiOverlays.BuildDrawList(m_world.Host).Commands);
    }

    [Fact]
    public void PlacementsAreCopiedAndAnUnknownOneIsNull()
    {
        var (video, _, _) = Start();

        var revive = video.GetPlacement("Revive")!;
        Assert.Equal(("Revive", "Continue", 1), (revive.PlacementName, revive.RewardName, revive.RewardAmount));
        Assert.Null(video.GetPlacement("NoSuchPlacement"));
    }

    [Fact]
    public void TheWindowLosingTheFocusPausesTheMediationAndItsReturnResumesIt()
    {
        Start();
        // The focus is a flag on the input; the pause and the resume reach the agent when a frame
        // is stepped.
        m_world.Host.Input.WindowFocused = false;
        m_world.Host.Step();
        Assert.True(m_world.Ads.ApplicationPaused);
        m_world.Host.Input.WindowFocused = true;
        m_world.Host.Step();
        Assert.False(m_world.Ads.ApplicationPaused);
    }

    [Fact]
    public void WithoutAnalyticsTheAdFlowGoesOn()
    {
        // Start is not used because it registers the sink; here the container has no analytics,
        // which costs an error line but must not stop the video from opening.
        var units = new GameObject("Ads");
        var video = units.AddComponent<IronSourceRewardedVideo>();
        var service = units.AddComponent<IronSourceService>();
        KitServices.Container(m_world, video, service);
        service.Startup();
        m_world.Host.Step(70);
        var opened = false;
        video.onVideoAdsOpenedEvent += () => opened = true;

        video.ShowRewardedVideo();
        m_world.Host.Step(2);

        Assert.True(opened);
        Assert.Contains("Missing an analytics provider", m_world.Lines(LogLevel.Error));
    }
}
