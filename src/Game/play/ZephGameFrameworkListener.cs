using Canvasbeat.Engine;
using Canvasbeat.Game.Scenes;

namespace Quorvel.Framework;

/// <summary>
/// The game scene as the app shell sees it: starts the song of the intent, reports the end of the run and
/// its outcome. Until the run controller handles misses, a run here never dies; its stars count the drops
/// sent to the canvas against the onsets the scheduler has gone through.
/// </summary>
public class ZephGameFrameworkListener : MonoBehaviour, IGame
{
    public MusicManager? musicManager;
    public GameStateManager? gameStateManager;
    public RhytmizationManager? rhytmizationManager;
    public DemoAutoHit? autoHit;
    private SongData? songData;

    public void Play(StateIntentData data)
    {
        Debug.Log("GAME PLAY START________");
        songData = data.getData(StatePlay.SONG_DATA) as SongData;
        if (musicManager == null || songData == null) return;
        Time.timeScale = 1;
        musicManager.UpdateSongDatas(musicManager.GetSongDataBySongTitle(songData.Name), songData);
        musicManager.StartMusic();
        if (Quorvel.Tessaro.Core.Bootstrap.GetService<UserData>() is { } userData) userData.CurrentLevel = songData.Level;
    }

    public void PlayTutorial() => musicManager?.StartMusic();

    public void Pause()
    {
        Debug.Log("________PAUSE________");
        musicManager?.PauseMusic();
    }

    public void Resume() => Debug.Log("RESUME");

    public void Quit() => Debug.Log("QUIT");

    public bool IsDie() => false;

    public bool IsFinish() => gameStateManager != null && gameStateManager.finishCalls > 0;

    public SongPerformance GetPerformance()
    {
        var perf = new SongPerformance();
        var hits = autoHit?.hits ?? 0;
        perf.Score = hits * 10;
        perf.Reward = new SongReward(perf);
        perf.FailedReason = new SongFailedReason(perf);
        var onsets = Math.Max(1, rhytmizationManager?.onsetsId ?? 0);
        var completion = hits / (float)onsets;
        perf.Stars = completion > 0.7f ? 3 : completion > 0.4f ? 2 : completion >= 0.1f ? 1 : 0;
        return perf;
    }
}
