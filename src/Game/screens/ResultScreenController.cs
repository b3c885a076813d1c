/*
 * Fills the result screen once, in Start, and turns its taps into callbacks. Start takes the
 * SongPerformance that the current state's intent data holds under StatePlay.SONG_PERF, so that
 * state and its data must be in place before Start runs. It shows the score and keepsake, then
 * gives the song list the other songs with StartGame and OnItemPreviewClick as handlers. Taps log
 * analytics where a song is involved and raise the public actions; starting a song or leaving the
 * screen is up to the subscribers.
 */
using System.Globalization;
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The result of a run: its stars and score, other songs to play next, home and replay.</summary>
public class ResultScreenController : MonoBehaviour
{
    public StateIntentData? stateIntentData;
    public Text? m_ScoreText;
    public StarList? m_starList;
    public SongList? m_SongList;
    protected IUserData? m_UserData;
    public Action<ISongData>? OnPreviewClick;
    public Action<ISongData>? OnStartGame;
    public Action? OnRestart;
    public Action? OnHomeClick;

    /// <summary>The title of the song just played (optional).</summary>
    public Text? m_songTitleText;
    public RawImage? m_painting;
    public Text? m_bestText;
    public GameObject? m_newBest;
    public Text? m_statsText;

    private static IEngagementAnalyticService? Analytics => Bootstrap.GetService<IEngagementAnalyticService>();

    protected override void Start()
    {
        Analytics?.UpdateContext(SongSource.Suggestion);
        m_UserData = Bootstrap.GetService<IUserData>();
        stateIntentData = Bootstrap.GetService<CStateMachine>()?.CurrentState?.IntentData;
        var value = stateIntentData?.getData(StatePlay.SONG_PERF);
        // A missing performance is accepted and leaves stars and score untouched, but a value of
        // another type throws here instead of passing for a missing one in the cast below.
        if (value != null && value is not SongPerformance)
            throw new InvalidCastException($"\"{StatePlay.SONG_PERF}\" holds a {value.GetType().Name}, not a SongPerformance.");
        var perf = value as SongPerformance;
        if (perf != null)
        {
            m_starList?.SetStar(perf.Stars);
            if (m_ScoreText != null) m_ScoreText.text = string.Format(CultureInfo.InvariantCulture, "{0}", perf.Score);
            ShowKeepsake(perf);
        }
        else m_newBest?.SetActive(false);
        // The title comes from the user's current song, while the suggestions below leave out
        // perf.SongName, so the two agree only while CurrentSong is still the song played.
        if (m_songTitleText != null) m_songTitleText.text = m_UserData?.CurrentSong?.Name ?? "";
        var songs = Bootstrap.GetService<ISongRepository>()?.GetEntities() ?? [];
        // Songs are matched by name, not Id, so another song with the same name drops out too.
        // With no performance or no song name, the whole list stays.
        var suggestions = songs.Where(s => perf?.SongName == null || s.Name != perf.SongName).ToList();
        if (m_SongList != null)
        {
            m_SongList.onPlayClick = StartGame;
            m_SongList.onPreviewClick = OnItemPreviewClick;
            m_SongList.ShowSong(suggestions);
        }
    }

    /// <summary>The painting, the best score and the run's streak and catches.</summary>
    private void ShowKeepsake(SongPerformance perf)
    {
        if (m_painting != null) m_painting.texture = perf.Painting;
        m_newBest?.SetActive(perf.NewBest);
        // On a new best, BestScore is worded as the score to beat before this run: 1200 gives
        // "Best before: 1200" and 0 gives "Your first score for this song". Otherwise 1200 gives
        // "Best: 1200".
        if (m_bestText != null)
            m_bestText.text = perf.NewBest
                ? (perf.BestScore > 0 ? string.Format(CultureInfo.InvariantCulture, "Best before: {0}", perf.BestScore) : "Your first score for this song")
                : string.Format(CultureInfo.InvariantCulture, "Best: {0}", perf.BestScore);
        if (m_statsText != null)
            m_statsText.text = string.Format(CultureInfo.InvariantCulture, "Longest streak {0}  ·  Caught {1} of {2}", perf.LongestStreak, perf.Caught, perf.Launched);
    }

    public void OnItemPreviewClick(ISongData song)
    {
        Analytics?.UpdateContext(song).LogEventSongPreview();
        OnPreviewClick?.Invoke(song);
    }

    public void StartGame(ISongData song)
    {
        // One tap logs two events, the suggestion click and the general song click, both before
        // the callback, which may leave this screen.
        Analytics?.UpdateContext(song).LogEventSongSuggestClick();
        Analytics?.UpdateContext(song).LogEventSongClick();
        OnStartGame?.Invoke(song);
    }

    public void Home() => OnHomeClick?.Invoke();
    public void Restart() => OnRestart?.Invoke();
    public void Unlock() { }
}
