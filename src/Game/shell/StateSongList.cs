/*
 * Decides whether a picked song starts at once or goes through StateAds first. StartGame makes the
 * song current, then either changes to StatePlay or pushes StateAds with the song and the ad
 * context. When this state resumes with the success code, a coroutine claims the reward for the
 * current song and calls StartGame again, which then finds the claim and goes on to play.
 */
using Canvasbeat.Engine;
using System.Collections;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>
/// A screen that lists songs (home, result). Picking a song plays it at once, or first asks for a
/// rewarded video when it is locked behind one; a granted reward claims the song and then starts it.
/// </summary>
public abstract class StateSongList : SceneBaseState
{
    public const string TYPE_UNLOCK_SONG = "unlocksong";

    /// <summary>The screen name written into ad contexts.</summary>
    public abstract string Screen { get; }

    protected static IUserData? UserDataService => Bootstrap.GetService<IUserData>();

    public virtual void Preview(ISongData data)
    {
        UserDataService?.SetCurrentSong(data);
        StateMachine?.Push<StatePreview>(null);
    }

    public virtual void Restart()
    {
        var song = UserDataService?.CurrentSong;
        if (song != null) StartGame(song);
    }

    public virtual void StartGame(ISongData data)
    {
        var userData = UserDataService;
        // Must come before StateAds is pushed: Resume takes the song to claim from CurrentSong,
        // not from the data handed back.
        userData?.SetCurrentSong(data);
        // An existing claim or the Default condition is enough to skip the ad. A missing user data
        // service counts as no claim, since the lookup then gives null.
        var needsAd = userData?.GetClaim(data.Id) == null
                      && data.UnlockCondition != UnlockType.Default
                      && CustomUserData.CheckIfTheSongIsUnlocked(data.Name);
        if (needsAd)
        {
            if (data.UnlockCondition != UnlockType.Ads)
            {
                Debug.LogError("Unsupported");
                return;
            }
            var intent = new StateIntentData();
            intent.putData(StateAds.SONG, data);
            intent.putData(StateAds.CONTEXT_SCREEN, Screen);
            intent.putData(StateAds.CONTEXT_TYPE, TYPE_UNLOCK_SONG);
            StateMachine?.Push<StateAds>(intent);
            return;
        }
        var play = new StateIntentData();
        play.putData(StatePlay.SONG_DATA, data);
        StateMachine?.ChangeState<StatePlay>(play);
    }

    public override void Resume(StateIntentData? data)
    {
        Debug.Log("OnResume ...SongList");
        data ??= new StateIntentData();
        if (data.Code == StateAds.CODE_ADS_SUCCESS && UserDataService?.CurrentSong is { } song)
        {
            var rewardName = data.getString(StateAds.REWARD_NAME) ?? "";
            // A missing amount, or one not boxed as an int, becomes 0.
            var amount = data.getData(StateAds.REWARD_AMOUNT) is int n ? n : 0;
            StartCoroutine(ClaimAdsAndStartGame(song, rewardName, amount));
        }
        Debug.Log("OnResume");
    }

    private IEnumerator ClaimAdsAndStartGame(ISongData song, string rewardName, int amount)
    {
        var userData = UserDataService;
        if (userData == null) yield break;
        // Stepped by hand so that what the claim yields reaches the coroutine runner and the check
        // below waits for its end.
        var claim = userData.ClaimSongAdsReward(song, rewardName, amount);
        while (claim.MoveNext()) yield return claim.Current;
        // Starting without a claim could push the ad again, so the list stays instead.
        if (userData.GetClaim(song.Id) != null) StartGame(song);
    }
}
