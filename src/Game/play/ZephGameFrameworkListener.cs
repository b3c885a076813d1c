/*
 * Passes the shell's calls on to the run controller and music manager, and builds the result from
 * the progress bar's tally. Play must find a song in the intent before it starts a run. The die
 * and finish answers come from static flags on GameStateManager, not from fields here.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The game scene's face to the app shell: <see cref="IGame"/> forwarded to the run controller.</summary>
public class ZephGameFrameworkListener : MonoBehaviour, IGame
{
    public const string SongDataKey = "song_data";

    public bool alreadyDiedThisGame;
    [Inject] public GameStateManager? gameStateManager;
    [Inject(Optional = true)] public MusicManager? musicManager;
    [Inject] public ProgresBar? progres;
    private SongData? songData;
    private bool dead;
    private bool finish;

    public void Play(StateIntentData data)
    {
        host.Log.Info("GAME PLAY START________");
        // A missing entry and one of another type both end as null here, so either throws before
        // the run starts.
        songData = data.getData(SongDataKey) as SongData
            ?? throw new ArgumentException($"The intent carries no \"{SongDataKey}\" song to play.", nameof(data));
        gameStateManager!.GameStart(songData);
        if (Bootstrap.GetService<UserData>() is { } user) user.CurrentLevel = songData.Level;
        else host.Log.Info("No user data service; the current level is not recorded.");
    }

    public void PlayTutorial() => gameStateManager!.StartTutorial();

    public void Pause()
    {
        host.Log.Info("________PAUSE________");
        // Stops the music only; this method sets no time scale itself.
        musicManager?.PauseMusic();
    }

    public void Resume()
    {
        host.Log.Info("RESUME");
        gameStateManager!.GameResume();
    }

    public void Quit() => host.Log.Info("QUIT");

    public bool IsDie() => GameStateManager.die;

    public bool IsFinish() => GameStateManager.finish;

    public SongPerformance GetPerformance()
    {
        var performance = new SongPerformance();
        performance.Score = progres!.mCurrentValue;
        performance.Reward = new SongReward(performance);
        performance.FailedReason = new SongFailedReason(performance);
        // Stars come from catches over the song's onsets, not from Score: 45 catches of 100 onsets
        // score 450, and 0.45 gives two stars. With no onsets and no catches, 0/0 is not a number
        // and gives none.
        performance.Stars = ProgresBar.StarsFor(progres.GetSongComplitionPercentage());
        return performance;
    }
}
