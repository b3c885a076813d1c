using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;

namespace Quorvel.Framework;

/// <summary>
/// Reacts to a song being picked after the state has: the first four songs are free, a playable song
/// shows the loading overlay, and a locked one without a video to unlock it plays the no-video animation.
/// </summary>
public class CustomEventListener : MonoBehaviour
{
    public const string NoInternetAnimation = "NoInternetAnimation";

    public HomeUI? homeUI;
    public ResultScreenController? resultScreenController;
    public GameObject? loadingScreen;
    public Animator? noInternetAnimation;

    /// <summary>Real seconds the screen's state must be back before a loading overlay left by a video without reward goes.</summary>
    public const float OverlayReleaseSeconds = 0.5f;

    private CState? m_screenState;
    private CStateMachine? m_machine;
    private bool m_leftForVideo;
    private double m_backSince = -1;

    protected override void Start()
    {
        m_machine = Bootstrap.GetService<CStateMachine>();
        m_screenState = m_machine?.CurrentState;
        if (m_machine != null) m_machine.CurrentStateChanged += OnStateChanged;
        if (CustomUserData.TutorialCompleted() == 0) loadingScreen?.SetActive(true);
        if (noInternetAnimation != null) noInternetAnimation.enabled = false;
        if (homeUI != null) homeUI.OnSongItemClick += SongItemClickListener;
        if (resultScreenController != null) resultScreenController.OnStartGame += SongItemClickListener;
    }

    protected override void OnDestroy()
    {
        if (m_machine != null) m_machine.CurrentStateChanged -= OnStateChanged;
    }

    // Without any video the ads state comes and goes between two frames, unseen by Update: the change is heard instead.
    private void OnStateChanged(CState state)
    {
        if (state == m_screenState) return;
        m_leftForVideo = true;
        m_backSince = -1;
    }

    // The overlay is meant to stay until the screen goes. When a video ends without reward the screen
    // stays, and an overlay kept over it would take every touch for good: it goes once the screen's
    // state has been back a moment (long enough for a granted reward to start the song).
    protected override void Update()
    {
        if (loadingScreen == null || !loadingScreen.activeSelf || m_screenState == null) return;
        var current = Bootstrap.GetService<CStateMachine>()?.CurrentState;
        if (current != m_screenState)
        {
            m_leftForVideo = true;
            m_backSince = -1;
            return;
        }
        if (!m_leftForVideo) return;
        if (m_backSince < 0) m_backSince = Time.unscaledTimeAsDouble;
        else if (Time.unscaledTimeAsDouble - m_backSince >= OverlayReleaseSeconds)
        {
            loadingScreen.SetActive(false);
            m_leftForVideo = false;
        }
    }

    public void SongItemClickListener(ISongData song)
    {
        if (song.Id is "0" or "1" or "2" or "3") CustomUserData.SaveSongUnlocked(song.Name);
        if (!CustomUserData.CheckIfTheSongIsUnlocked(song.Name))
        {
            loadingScreen?.SetActive(true);
            return;
        }
        if (Bootstrap.GetService<IVideoAds>()?.RewardedVideoAvailability == true)
        {
            loadingScreen?.SetActive(true);
            CustomUserData.SaveSongUnlocked(song.Name);
            return;
        }
        PlayNoVideo(noInternetAnimation);
    }

    internal static void PlayNoVideo(Animator? animator)
    {
        if (animator == null) return;
        animator.enabled = true;
        animator.Play(NoInternetAnimation, -1, 0);
    }
}
