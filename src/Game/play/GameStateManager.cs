using Canvasbeat.Engine;

/// <summary>The run controller, so far only what the scheduler reports to it: the end of the song.</summary>
public class GameStateManager : MonoBehaviour
{
    /// <summary>Finish reports received; the scheduler repeats it on every step once the song has ended.</summary>
    public int finishCalls;

    public void GameFinish()
    {
        // Logged once: the repeats come 50 times a second and would flood the log.
        if (finishCalls == 0) host.Log.Info("Plovex: GAME FINISH");
        finishCalls++;
    }
}
