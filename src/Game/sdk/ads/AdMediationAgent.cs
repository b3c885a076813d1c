using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Sdk;

/// <summary>
/// Local stand-in of the ad-mediation SDK: one component on a kept object of its host, among the host's
/// services (made on first use: it needs the running scene). Ads
/// load after a short delay; a rewarded video plays as a full-screen overlay with a countdown and a close
/// button, an interstitial likewise, a banner sits at the edge of the window. Every notification is raised
/// from this component's Update, so on the main thread, in the frame after its cause. ads.json and --ads
/// choose whether ads come at all and whether showing fails.
/// </summary>
public sealed partial class AdMediationAgent : UiOverlay
{
    /// <summary>The mode the command line asked for (--ads), over ads.json; null when not given.</summary>
    public string? CommandLineMode { get; private set; }

    /// <summary>A new agent on a kept object of the running scene.</summary>
    public static AdMediationAgent Create(string? commandLineMode)
    {
        var holder = new GameObject("AdMediation");
        DontDestroyOnLoad(holder);
        var agent = holder.AddComponent<AdMediationAgent>();
        agent.CommandLineMode = commandLineMode;
        return agent;
    }

    /// <summary>
    /// Filled by Notify and emptied at the end of Update, which means a caller gets control back
    /// before its listeners hear of the result.
    /// </summary>
    private readonly Queue<Action> m_notifications = new();
    /// <summary>
    /// At is measured on m_now's scale, not in wall-clock time.
    /// </summary>
    private readonly List<(double At, Action Then)> m_timers = new();
    private AdsSettings m_settings = new();
    /// <summary>
    /// Empty until Init, so a load timer that fires before then reports failure or, for a banner or
    /// interstitial, no fill.
    /// </summary>
    private string[] m_units = [];
    /// <summary>
    /// Sum of unscaled frame times, so ad timers keep running when the game's time scale is zero.
    /// </summary>
    private double m_now;
    private bool m_videoAvailable;
    private bool m_videoLoading;
    private bool m_interstitialReady;
    private bool m_interstitialLoading;
    private BannerState? m_banner;
    /// <summary>
    /// True from a banner tap until its half-second timer has run; OnApplicationPause reads it to
    /// tell whether the banner took the player away.
    /// </summary>
    private bool m_bannerScreenOpen;

    public AdsMode Mode { get; private set; } = AdsMode.Fill;
    public bool IsInitialized { get; private set; }
    public bool Consent { get; private set; }
    public bool AdaptersDebug { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public bool ApplicationPaused { get; private set; }

    /// <summary>The video or interstitial on screen, or null.</summary>
    public AdPlayback? Playing { get; private set; }

    /// <summary>
    /// Needs both the finished load and the visible flag, which change independently and in either
    /// order.
    /// </summary>
    public bool BannerVisible => m_banner is { Loaded: true, Visible: true };

    public AdsSettings Settings => m_settings;

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<MediationPlacement>? RewardedVideoRewarded;
    public event Action<MediationError>? RewardedVideoShowFailed;
    public event Action<MediationPlacement>? RewardedVideoClicked;

    public event Action? InterstitialReady;
    public event Action<MediationError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<MediationError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    public event Action? BannerLoaded;
    public event Action<MediationError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;

    protected override void Awake() => overlayOrder = 1000;

    /// <summary>Starts the mediation for the given ad formats; the app key is kept by the real SDK and never shown.</summary>
    public void Init(string appKey, params string[] adUnits)
    {
        m_settings = SdkDataFile.Read(host.Environment?.DataFolder, host.Log, AdsSettings.FileName, () => new AdsSettings()).Sane();
        Mode = m_settings.Mode(CommandLineMode);
        m_units = adUnits ?? [];
        IsInitialized = true;
        host.Log.Info($"Ad mediation (local stand-in) started: ads {Mode.ToString().ToLowerInvariant()}, formats {string.Join(", ", m_units)}");
        if (m_units.Contains(MediationAdUnits.RewardedVideo)) LoadVideo();
    }

    public void SetConsent(bool consent) => Consent = consent;
    public void SetAdaptersDebug(bool enabled) => AdaptersDebug = enabled;
    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;
    public void OnApplicationPause(bool paused)
    {
        ApplicationPaused = paused;
        // Leaving the app while the banner's page is open is the banner taking the player away.
        if (paused && m_bannerScreenOpen) Notify(() => BannerLeftApplication?.Invoke());
    }

    /// <summary>The integration self-check: says in the log which formats are wired.</summary>
    public void ValidateIntegration() =>
        host.Log.Info($"Ad mediation integration check: {(IsInitialized ? "initialised" : "not initialised")}, formats {string.Join(", ", m_units)}, all adapters local");

    public bool IsRewardedVideoAvailable() => m_videoAvailable;

    public void ShowRewardedVideo() => ShowRewardedVideo(null);

    public void ShowRewardedVideo(string? placementName)
    {
        // A null name means the default placement, and a name the settings lack still plays,
        // paying one "Virtual Item".
        var placement = GetPlacementInfo(placementName ?? "DefaultRewardedVideo")
                        ?? new MediationPlacement(placementName ?? "DefaultRewardedVideo", "Virtual Item", 1);
        // Also refuses while an interstitial is on screen, even if a video is loaded.
        if (Playing != null || !m_videoAvailable)
        {
            Notify(() => RewardedVideoShowFailed?.Invoke(new MediationError(MediationError.NoVideoAvailable, "No rewarded video is available")));
            return;
        }
        // Checked before the video is used up, so in this mode it stays available and the next
        // attempt fails the same way.
        if (Mode == AdsMode.Fail)
        {
            Notify(() => RewardedVideoShowFailed?.Invoke(new MediationError(MediationError.ShowFailed, "The video could not be shown (ads set to fail)")));
            return;
        }
        // Uses up the loaded video. The availability change is queued first, so listeners hear it
        // before the opened and started events; Finish requests the next video.
        SetVideoAvailable(false);
        Playing = new AdPlayback(AdPlaybackKind.RewardedVideo, placement, m_settings.videoSeconds);
        Notify(() => RewardedVideoOpened?.Invoke());
        Notify(() => RewardedVideoStarted?.Invoke());
    }

    public MediationPlacement? GetPlacementInfo(string placementName)
    {
        // The match is exact and case-sensitive, and the first of two placements with the same
        // name wins.
        var p = m_settings.placements.FirstOrDefault(p => p.name == placementName);
        return p == null ? null : new MediationPlacement(p.name, p.rewardName, p.rewardAmount);
    }

    public void LoadInterstitial()
    {
        // A repeated request while one is loading or ready does nothing and raises no event.
        if (m_interstitialReady || m_interstitialLoading) return;
        m_interstitialLoading = true;
        After(m_settings.loadSeconds, () =>
        {
            m_interstitialLoading = false;
            // Fail mode passes this test: the interstitial loads normally and fails only in
            // ShowInterstitial.
            if (Mode == AdsMode.None || !m_units.Contains(MediationAdUnits.Interstitial))
            {
                InterstitialLoadFailed?.Invoke(new MediationError(MediationError.NoFill, "No interstitial to load"));
                return;
            }
            m_interstitialReady = true;
            InterstitialReady?.Invoke();
        });
    }

    public bool IsInterstitialReady() => m_interstitialReady;

    public void ShowInterstitial() => ShowInterstitial(null);

    public void ShowInterstitial(string? placementName)
    {
        if (!m_interstitialReady || Playing != null)
        {
            Notify(() => InterstitialShowFailed?.Invoke(new MediationError(MediationError.InterstitialNotReady, "Interstitial not ready")));
            return;
        }
        // Cleared before the mode check, so a failed show uses up the interstitial and the caller
        // must load again, as it must after a normal one.
        m_interstitialReady = false;
        if (Mode == AdsMode.Fail)
        {
            Notify(() => InterstitialShowFailed?.Invoke(new MediationError(MediationError.ShowFailed, "The interstitial could not be shown (ads set to fail)")));
            return;
        }
        Playing = new AdPlayback(AdPlaybackKind.Interstitial, new MediationPlacement(placementName ?? "DefaultInterstitial", "", 0), m_settings.interstitialSeconds);
        Notify(() => InterstitialOpened?.Invoke());
        Notify(() => InterstitialShowSucceeded?.Invoke());
    }

    public void LoadBanner(MediationBannerSize size, int position)
    {
        // The local reference lets the timer recognise its own request: if LoadBanner runs again
        // within the delay, m_banner differs and the older timer ends without an event.
        var banner = m_banner = new BannerState(size, position);
        After(m_settings.loadSeconds, () =>
        {
            if (m_banner != banner) return; // a newer load replaced it
            // Fail mode is reported at load time here, because DisplayBanner only sets a flag and
            // raises no failure event.
            if (Mode == AdsMode.Fill && m_units.Contains(MediationAdUnits.Banner))
            {
                banner.Loaded = true;
                BannerLoaded?.Invoke();
            }
            else
            {
                BannerLoadFailed?.Invoke(Mode == AdsMode.Fail
                    ? new MediationError(MediationError.ShowFailed, "The banner could not be loaded (ads set to fail)")
                    : new MediationError(MediationError.NoFill, "No banner to show"));
            }
        });
    }

    public void DisplayBanner()
    {
        // Does nothing before the first LoadBanner. While a load is pending the flag is kept and
        // takes effect once Loaded is set.
        if (m_banner != null) m_banner.Visible = true;
    }

    public void HideBanner()
    {
        if (m_banner != null) m_banner.Visible = false;
    }

    /// <summary>
    /// The order matters: the clock moves first, due timers queue their actions, playback advances,
    /// and the queue is drained last. Actions queued by a listener run in the same drain, while an
    /// ad that a listener starts first advances in the next frame.
    /// </summary>
    protected override void Update()
    {
        m_now += Time.unscaledDeltaTime;
        RunDueTimers();
        if (Playing != null) Play(Playing);
        else if (BannerVisible && Input.GetMouseButtonDown(0) && BannerRect(ScreenSize(), m_banner!.Position).Contains(Input.mousePosition)) TapBanner();
        // What happened this frame is told now, so every listener hears it on the main thread.
        while (m_notifications.TryDequeue(out var notify)) notify();
    }

    private void Play(AdPlayback playing)
    {
        // Advanced before the click is examined, so a tap on the close button in the frame that
        // reaches the full duration still counts as watched.
        playing.Elapsed += Time.unscaledDeltaTime;
        var screen = ScreenSize();
        if (Input.GetMouseButtonDown(0))
        {
            var point = Input.mousePosition;
            if (CloseButtonRect(screen).Contains(point))
            {
                Finish(playing, watched: playing.Elapsed >= playing.Duration);
                // Leaves at once, since falling through to the duration test could finish the same
                // ad twice and pay twice.
                return;
            }
            // A click anywhere outside the close button counts as a click on the ad, and playback
            // goes on.
            if (playing.Kind == AdPlaybackKind.RewardedVideo) Notify(() => RewardedVideoClicked?.Invoke(playing.Placement));
            else Notify(() => InterstitialClicked?.Invoke());
        }
        if (playing.Elapsed >= playing.Duration) Finish(playing, watched: true);
    }

    /// <summary>A video watched to the end pays its reward before it closes; one closed early pays nothing.</summary>
    private void Finish(AdPlayback playing, bool watched)
    {
        // Cleared before the closing events go out, so a listener can show another loaded ad from
        // inside its handler.
        Playing = null;
        if (playing.Kind == AdPlaybackKind.RewardedVideo)
        {
            if (watched)
            {
                Notify(() => RewardedVideoEnded?.Invoke());
                Notify(() => RewardedVideoRewarded?.Invoke(playing.Placement));
            }
            Notify(() => RewardedVideoClosed?.Invoke());
            // Runs after an early close as well, since showing the video already used it up.
            LoadVideo();
        }
        else
        {
            Notify(() => InterstitialClosed?.Invoke());
        }
    }

    private void TapBanner()
    {
        Notify(() => BannerClicked?.Invoke());
        Notify(() => BannerScreenPresented?.Invoke());
        m_bannerScreenOpen = true;
        // Stands for the time the banner's page is open; dismissal is reported after half a second
        // of unscaled time, with no further input needed.
        After(0.5, () =>
        {
            m_bannerScreenOpen = false;
            BannerScreenDismissed?.Invoke();
        });
    }

    private void LoadVideo()
    {
        // Lets one load run at a time, so calling Init again during the delay adds no second
        // timer.
        if (m_videoLoading) return;
        m_videoLoading = true;
        After(m_settings.loadSeconds, () =>
        {
            m_videoLoading = false;
            // The event is forced even when the value is unchanged: in none mode availability is
            // already false, and listeners still need to hear that the load ended.
            SetVideoAvailable(Mode != AdsMode.None, always: true);
        });
    }

    private void SetVideoAvailable(bool available, bool always = false)
    {
        // Without always, setting the current value again is silent.
        if (m_videoAvailable == available && !always) return;
        m_videoAvailable = available;
        Notify(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    private void Notify(Action notification) => m_notifications.Enqueue(notification);

    /// <summary>Runs <paramref name="then"/> as a notification once that many seconds of real time have passed.</summary>
    private void After(double seconds, Action then) => m_timers.Add((m_now + seconds, then));

    private void RunDueTimers()
    {
        for (var i = 0; i < m_timers.Count; i++)
        {
            // The small tolerance absorbs rounding in the summed frame times: a timer due at 1.0
            // fires when m_now is 0.9999999999 instead of a frame later.
            if (m_timers[i].At > m_now + 1e-9) continue;
            // Queued rather than run here, so an action that adds timers cannot change the list
            // during the scan. Timers due in the same frame run in the order they were added.
            Notify(m_timers[i].Then);
            // Removal shifts the next timer into this slot, so the index steps back to avoid
            // skipping it.
            m_timers.RemoveAt(i--);
        }
    }

    private static Vector2 ScreenSize() => new(Screen.width, Screen.height);

    private sealed class BannerState(MediationBannerSize size, int position)
    {
        public MediationBannerSize Size { get; } = size;
        public int Position { get; } = position;
        public bool Loaded { get; set; }
        /// <summary>
        /// Starts true, so a banner appears once loaded without DisplayBanner, and a HideBanner
        /// made before LoadBanner does not carry over to the new one.
        /// </summary>
        public bool Visible { get; set; } = true;
    }
}
