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

    protected override void Start()
    {
        if (CustomUserData.TutorialCompleted() == 0) loadingScreen?.SetActive(true);
        if (noInternetAnimation != null) noInternetAnimation.enabled = false;
        if (homeUI != null) homeUI.OnSongItemClick += SongItemClickListener;
        if (resultScreenController != null) resultScreenController.OnStartGame += SongItemClickListener;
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
