using System.Collections;
using Canvasbeat.Engine;

namespace Canvasbeat.Game.Driving;

/// <summary>Runs a driver's steps inside the game's own frames (the window's autoplay demo, a launch by song title).</summary>
public class DriverRunner : MonoBehaviour
{
    private ShellDriver? m_driver;
    private StepRunner? m_runner;
    private Action? m_done;

    /// <summary>Why the steps stopped before their end, or null.</summary>
    public string? Failure { get; private set; }

    public void Begin(ShellDriver driver, IEnumerator steps, Action? done = null)
    {
        m_driver = driver;
        m_runner = new StepRunner(steps);
        m_done = done;
    }

    protected override void Update()
    {
        if (m_driver == null || m_runner == null || m_runner.Done) return;
        m_driver.Tick();
        try { m_runner.Advance(); }
        catch (DriverException e)
        {
            // The app goes on for the player; the log says where the steps stopped.
            Debug.LogError("Autoplay stopped: " + e.Message);
            Failure = e.Message;
            m_runner = null;
            m_done?.Invoke();
            return;
        }
        if (m_runner.Done) m_done?.Invoke();
    }
}
