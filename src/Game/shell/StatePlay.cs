using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>
/// A run: loads the game scene, hands it the song, and watches it every frame. A miss offers a revive;
/// the end of the run stores the stars when they beat the record and shows the result.
/// </summary>
public class StatePlay : SceneBaseState
{
    public const string SONG_DATA = "song_data";
    public const string SONG_PERF = "song_perf";
    public const string TYPE_CONTINUE = "continue";

    /// <summary>
    /// Real seconds between a miss and the revive card, so the player sees the drop shatter and the edge
    /// flash first. Shorter than the run's death flag, which the game raises for 0.5 s.
    /// </summary>
    public const double ReviveCardDelay = 0.45;

    public IGame? game { get; set; }
    protected StateIntentData? intent;
    protected ISongData? songData;
    // Real time at which the revive card comes up after a miss; NaN while none is due.
    private double m_reviveCardAt = double.NaN;

    private static IEngagementAnalyticService? Analytics => Bootstrap.GetService<IEngagementAnalyticService>();
    private static IUserData? UserDataService => Bootstrap.GetService<IUserData>();

    public override void Enter(StateIntentData? i)
    {
        base.Enter(i);
        intent = i;
        songData = i?.getData(SONG_DATA) as ISongData;
        var analytics = Analytics;
        if (analytics != null && songData != null)
        {
            if (analytics.Context.ItemSource == nameof(SongSource.Suggestion))
                analytics.UpdateContext(songData).LogEventSongSuggestShow();
            analytics.UpdateContext(songData).LogEventSongAp();
        }
        if (songData != null) UserDataService?.SetCurrentSong(songData);
    }

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        base.OnSceneLoaded(scene, mode);
        // What the run creates at run time belongs to the game scene and goes with it.
        SceneManager.SetActiveScene(scene);
        var holder = GameObject.Find("Game");
        if (holder == null) return;
        game = holder.GetComponentInChildren<IGame>();
        if (game != null && intent != null) game.Play(intent);
    }

    public override void Execute()
    {
        if (game == null) return;
        if (!double.IsNaN(m_reviveCardAt))
        {
            // The run already stands still; only the card waits for the miss's feedback to be seen.
            if (Time.unscaledTimeAsDouble < m_reviveCardAt) return;
            m_reviveCardAt = double.NaN;
            StateMachine?.Push<StateRevive>(null);
        }
        else if (game.IsDie())
        {
            var perf = game.GetPerformance();
            var current = UserDataService?.CurrentSong;
            var analytics = Analytics;
            if (analytics != null && current != null) analytics.UpdateContext(current).UpdateContext(perf).LogEventSongFailed();
            game.Pause();
            m_reviveCardAt = Time.unscaledTimeAsDouble + ReviveCardDelay;
        }
        else if (game.IsFinish())
        {
            ChangeResultState();
        }
    }

    public virtual void ChangeResultState()
    {
        if (game == null) return;
        var perf = game.GetPerformance();
        var current = UserDataService?.CurrentSong;
        // The run does not know its song's name; the result's "play next" list leaves out the song it names.
        perf.SongName ??= current?.Name ?? songData?.Name;
        if (current != null)
        {
            var settings = host.Services.Get<AppEnvironment>().Settings;
            var key = SongRepository.StarKey(current.Level);
            if (settings.GetInt(key, 0) < perf.Stars)
            {
                settings.SetInt(key, perf.Stars);
                UserData.Flush(settings);
                current.Star = perf.Stars;
                Bootstrap.GetService<ISongRepository>()?.UpdateEntry(current).Wait();
            }
            var analytics = Analytics;
            if (analytics != null)
            {
                if (perf.Progress == 100) analytics.UpdateContext(current).LogEventSongEnd();
                analytics.UpdateContext(current).UpdateContext(perf).LogEventSongResult();
            }
        }
        Canvasbeat.Game.Paintings.RunKeepsake.Record(host, perf, current, DateTime.UtcNow);
        // A run played to its end completes the tutorial as a miss does; otherwise a player who never
        // misses would be sent back into the tutorial song from every list screen.
        if (CustomUserData.TutorialCompleted() == 0) CustomUserData.AddPlayTimes();
        var result = new StateIntentData();
        result.putData(SONG_PERF, perf);
        StateMachine?.ChangeState<StateResult>(result);
    }

    public override void Resume(StateIntentData? result)
    {
        var code = result?.Code ?? 0;
        if (code == StateRevive.REVIVE_QUIT || code == StateAds.CODE_ADS_FAILED)
        {
            ChangeResultState();
        }
        else if (code == StateRevive.REVIVE_CONTINUE)
        {
            var ads = new StateIntentData();
            ads.putData(StateAds.SONG, songData);
            ads.putData(StateAds.CONTEXT_SCREEN, StateRevive.SCREEN);
            ads.putData(StateAds.CONTEXT_TYPE, TYPE_CONTINUE);
            StateMachine?.Push<StateAds>(ads);
        }
        else if (code == StateAds.CODE_ADS_SUCCESS)
        {
            game?.Resume();
        }
    }

    public override void Exit()
    {
        base.Exit();
        game = null;
        m_reviveCardAt = double.NaN;
    }
}
