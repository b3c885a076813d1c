using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Timing;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>
/// One run of the game scene: starts the song, handles a death (one revive per run), resumes, finishes
/// and leaves for home. The two static flags are what the app shell polls.
/// </summary>
public class GameStateManager : MonoBehaviour
{
    /// <summary>Real seconds the death flag stays up for the shell to see it.</summary>
    public const float DeadPulse = 0.5f;

    public static bool die;
    public static bool finish;
    public bool alreadyDiedThisGame;
    [Inject(Optional = true)] public MusicManager? musicManager;
    [Inject(Optional = true)] public PaintingDropsSpawner? paintingDropsSpawner;
    [Inject] public RhytmizationManager? rhytmizationManager;
    [Inject(Optional = true)] public PaintOnCanvas? paintCanvasManager;
    public GameObject? loadingCanvas;
    public GameObject? homeButton;
    [Inject] public TutManager? tutManager;
    public Action? songEnded;
    /// <summary>Finish reports since the run started; the scheduler repeats it on every step once the song has ended.</summary>
    public int finishCalls;

    public void GameStart(SongData songData)
    {
        host.Log.Info("Plovex: GAME START");
        loadingCanvas?.SetActive(false);
        Time.timeScale = 1;
        if (musicManager != null)
        {
            musicManager.UpdateSongDatas(musicManager.GetSongDataBySongTitle(songData.Name), songData);
            musicManager.StartMusic();
        }
        die = false;
        finish = false;
        alreadyDiedThisGame = false;
        finishCalls = 0;
        homeButton?.SetActive(true);
    }

    public void StartTutorial()
    {
        homeButton?.SetActive(true);
        alreadyDiedThisGame = false;
        finish = false;
        die = false;
        finishCalls = 0;
        loadingCanvas?.SetActive(false);
        Time.timeScale = 1;
        musicManager?.StartMusic();
    }

    public void GameDie()
    {
        host.Log.Info("Plovex: GAME DIE");
        if (host.Environment != null) CustomUserData.AddPlayTimes();
        loadingCanvas?.SetActive(true);
        tutManager?.ShTut();
        if (alreadyDiedThisGame) GameFinish();
        else
        {
            die = true;
            paintingDropsSpawner?.ClearAllTheBalls();
            rhytmizationManager?.PauseSpawner();
            musicManager?.PauseMusic();
            alreadyDiedThisGame = true;
        }
        StartCoroutine(DeadReset());
    }

    private IEnumerator DeadReset()
    {
        host.Log.Info("Plovex: PLAYER DEAD RESET");
        yield return new WaitForSecondsRealtime(DeadPulse);
        die = false;
    }

    public void GameResume()
    {
        host.Log.Info("Plovex: GAME RESUME");
        die = false;
        finish = false;
        loadingCanvas?.SetActive(false);
        rhytmizationManager?.UnpauseSpawner();
        homeButton?.SetActive(true);
        tutManager?.ShTut();
    }

    public void GameFinish()
    {
        // The scheduler repeats the finish on every step after the song's end: the line is written
        // once per run rather than 50 times a second.
        if (finishCalls == 0) host.Log.Info("Plovex: GAME FINISH");
        finishCalls++;
        finish = true;
        alreadyDiedThisGame = false;
        loadingCanvas?.SetActive(true);
        musicManager?.PauseMusic();
        homeButton?.SetActive(false);
    }

    public void GoBackHome()
    {
        host.Log.Info("Plovex: GAME HOME");
        alreadyDiedThisGame = false;
        if (Bootstrap.GetService<CStateMachine>() is { } machine) machine.ChangeState<StateHome>(null);
        else host.Log.Warning("No state machine to go home with.");
        homeButton?.SetActive(false);
    }
}
