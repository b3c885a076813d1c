using Canvasbeat.Engine;
using Quorvel.Framework;

namespace Canvasbeat.Game.Play;

/// <summary>
/// Pauses a run: Esc, the pause button or the window losing the focus freeze the game (time scale 0, music
/// paused) under an overlay with Resume and Home. Resume brings up the hold-to-play hint, as after a revive,
/// so the run goes on at the player's next touch and the song clock has lost nothing.
/// </summary>
public class PauseController : MonoBehaviour
{
    public GameObject? overlay;
    public GameObject? pauseButton;
    public MusicManager? musicManager;
    public TutManager? tutManager;
    public GameStateManager? gameStateManager;
    private bool m_wasFocused = true;

    public bool IsPaused { get; private set; }

    /// <summary>The run is the screen in front: after a death or the finish the revive, ad or result screen is over it.</summary>
    public bool RunInFront => !GameStateManager.die && !GameStateManager.finish && gameStateManager?.loadingCanvas?.activeSelf != true;

    /// <summary>Only a run under way pauses.</summary>
    public bool CanPause => !IsPaused && RunInFront;

    protected override void Start() => overlay?.SetActive(false);

    protected override void Update()
    {
        // The moment the focus goes, not its absence: a window that never had it (a bare X server) plays on.
        var focused = Application.isFocused;
        if (m_wasFocused && !focused && CanPause) Pause();
        m_wasFocused = focused;
    }

    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (!CanPause) return;
        host.Log.Info("Run paused");
        IsPaused = true;
        Time.timeScale = 0;
        musicManager?.PauseMusic();
        overlay?.SetActive(true);
        pauseButton?.SetActive(false);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        host.Log.Info("Run resumed: hold to play");
        IsPaused = false;
        overlay?.SetActive(false);
        pauseButton?.SetActive(true);
        // The hint keeps the game frozen until the touch, then lets the time and the music go together.
        if (tutManager != null) tutManager.ShowTut();
        else
        {
            Time.timeScale = 1;
            musicManager?.UnpauseMusic();
        }
    }

    public void Home()
    {
        overlay?.SetActive(false);
        gameStateManager?.GoBackHome();
    }

    protected override void OnDestroy()
    {
        // A run left while paused gives the time back to the screens that follow.
        if (IsPaused) Time.timeScale = 1;
    }
}
