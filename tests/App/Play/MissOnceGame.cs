using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.App.Tests.Play;

/// <summary>
/// The real game scene with one miss put in at a set time, so the revive screen can be seen over the
/// paused game: the run freezes as a miss freezes it, and goes on at the next touch after a resume.
/// </summary>
public class MissOnceGame : MonoBehaviour, IGame
{
    public IGame? inner;
    public MusicManager? music;
    public float missAt = 5;
    private float m_played;
    private bool m_missed, m_die, m_waitingForTouch;

    /// <summary>The game scene, with this in front of the scene's own run controller.</summary>
    public static Action<Scene> Scene(Action<Scene> realScene, float missAt) => scene =>
    {
        var game = new GameObject("Game").AddComponent<MissOnceGame>();
        game.missAt = missAt;
        realScene(scene);
        game.inner = EngineObject.FindObjectsOfType<ZephGameFrameworkListener>().FirstOrDefault();
        game.music = EngineObject.FindObjectsOfType<MusicManager>().FirstOrDefault();
    };

    public void Play(StateIntentData data) => inner?.Play(data);
    public void PlayTutorial() => inner?.PlayTutorial();
    public void Pause() => inner?.Pause();
    public void Quit() => inner?.Quit();
    public bool IsFinish() => inner?.IsFinish() ?? false;
    public bool IsDie() => m_die;
    public SongPerformance GetPerformance() => inner?.GetPerformance() ?? new SongPerformance();

    public void Resume()
    {
        m_die = false;
        m_waitingForTouch = true;
    }

    protected override void Update()
    {
        if (m_waitingForTouch && Input.GetMouseButtonDown(0))
        {
            m_waitingForTouch = false;
            Time.timeScale = 1;
            music?.UnpauseMusic();
        }
        m_played += Time.deltaTime;
        if (!m_missed && m_played >= missAt)
        {
            m_missed = true;
            m_die = true;
            Time.timeScale = 0;
        }
    }
}
