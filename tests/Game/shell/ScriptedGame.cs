using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>
/// A stand-in for the game scene's run that keeps the run controller's contract: a miss at a set time
/// freezes the game (time scale 0) and raises the die flag for 0.5 s of real time, a second miss or the
/// song's end finishes the run, and after a resume the run goes on when the player touches the screen.
/// </summary>
public class ScriptedGame : MonoBehaviour, IGame
{
    public float missAt = float.MaxValue;
    public float length = 10;
    public int stars = 2;
    public int score = 420;
    public int progress;

    public ISongData? song;
    public float played;
    public bool running, waitingForTouch, paused, alreadyDied;
    private bool m_die, m_finish;
    private double m_dieUntil;
    public List<string> calls = new();

    public static Action<Scene> Scene(float missAt = float.MaxValue, float length = 10, int stars = 2, int progress = 0) => _ =>
    {
        var game = new GameObject("Game").AddComponent<ScriptedGame>();
        game.missAt = missAt;
        game.length = length;
        game.stars = stars;
        game.progress = progress;
    };

    public void Play(StateIntentData data)
    {
        calls.Add("Play");
        song = data.getData(StatePlay.SONG_DATA) as ISongData;
        Time.timeScale = 1;
        played = 0;
        running = true;
        m_die = m_finish = alreadyDied = false;
    }

    public void PlayTutorial() => calls.Add("PlayTutorial");
    public void Pause() { calls.Add("Pause"); paused = true; }
    public void Quit() => calls.Add("Quit");

    public void Resume()
    {
        calls.Add("Resume");
        m_die = m_finish = false;
        waitingForTouch = true;
    }

    public bool IsDie() => m_die;
    public bool IsFinish() => m_finish;

    public SongPerformance GetPerformance()
    {
        var perf = new SongPerformance { Stars = stars, Score = score, Progress = progress };
        perf.Reward = new SongReward(perf);
        perf.FailedReason = new SongFailedReason(perf);
        return perf;
    }

    protected override void Update()
    {
        if (m_die && Time.unscaledTimeAsDouble >= m_dieUntil) m_die = false;
        if (waitingForTouch && Input.GetMouseButtonDown(0))
        {
            waitingForTouch = false;
            paused = false;
            running = true;
            Time.timeScale = 1;
        }
        if (!running) return;
        played += Time.deltaTime;
        if (played >= missAt && !alreadyDied) Miss();
        else if (played >= length) Finish();
    }

    private void Miss()
    {
        alreadyDied = true;
        running = false;
        Time.timeScale = 0;
        m_die = true;
        m_dieUntil = Time.unscaledTimeAsDouble + 0.5;
    }

    private void Finish()
    {
        running = false;
        m_finish = true;
    }
}
