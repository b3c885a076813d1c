/*
 * Runs the choice after a miss: the countdown begun in Start reveals the refusing button when it
 * ends, while Continue and Quit log analytics and pass the decision on through callbacks. Continue
 * only gets that far when a rewarded video is available.
 */
using System.Collections;
using System.Globalization;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Canvasbeat.Engine.UI;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;

namespace Quorvel.Framework;

/// <summary>After a miss: continue by watching a video, or, once the countdown has run out, no thanks.</summary>
public class ReviveController : MonoBehaviour
{
    public Text? m_countDownText;
    public float m_CountDownDuration = 2;
    public Button? m_noThanks;
    public Text? m_songTitleText;
    public Action? OnContinueClick;
    public Action? OnQuitClick;
    public Animator? noInternetAnimation;

    protected override void Start()
    {
        if (noInternetAnimation != null) noInternetAnimation.enabled = false;
        // Hidden before the countdown starts, because CountDown is what shows it again.
        m_noThanks?.gameObject.SetActive(false);
        StartCoroutine(CountDown(m_CountDownDuration));
        var song = Bootstrap.GetService<IUserData>()?.CurrentSong;
        if (song != null && m_songTitleText != null) m_songTitleText.text = song.Name;
    }

    /// <summary>
    /// Shows the number, then waits a second and takes one off. A duration of 2 shows 2, 1 and 0,
    /// and the button appears with the 0, after two seconds; a duration of 0 shows it without
    /// waiting.
    /// </summary>
    private IEnumerator CountDown(float remaining)
    {
        while (true)
        {
            if (m_countDownText != null) m_countDownText.text = string.Format(CultureInfo.InvariantCulture, "{0}", remaining);
            if (remaining <= 0)
            {
                m_noThanks?.gameObject.SetActive(true);
                yield break;
            }
            // Real time: the game beneath is paused with the time scale at 0.
            yield return new WaitForSecondsRealtime(1);
            remaining -= 1;
        }
    }

    public void Continue()
    {
        var song = Bootstrap.GetService<IUserData>()?.CurrentSong;
        var analytics = Bootstrap.GetService<IEngagementAnalyticService>();
        if (analytics != null && song != null)
        {
            analytics.UpdateContext(song).LogEventSongRevive();
            analytics.UpdateContext(song).LogEventContinueImpression();
        }
        // Comparing with true also covers a missing ad service. In either case the animation
        // plays, OnContinueClick is not raised, and the player can try again or quit.
        if (Bootstrap.GetService<IVideoAds>()?.RewardedVideoAvailability != true)
        {
            CustomEventListener.PlayNoVideo(noInternetAnimation);
            return;
        }
        OnContinueClick?.Invoke();
    }

    public void Quit()
    {
        var song = Bootstrap.GetService<IUserData>()?.CurrentSong;
        var analytics = Bootstrap.GetService<IEngagementAnalyticService>();
        // Quitting logs the same impression event as continuing, but no revive event.
        if (analytics != null && song != null) analytics.UpdateContext(song).LogEventContinueImpression();
        OnQuitClick?.Invoke();
    }
}
