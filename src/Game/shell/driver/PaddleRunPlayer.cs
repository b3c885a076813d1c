using Canvasbeat.Engine;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.Game.Driving;

/// <summary>
/// A perfect player for the real game scene: the finger stays down and drags the paddle to each drop's
/// place on the paddle line (through the pointer, as a player's finger would). Under the hold-to-play
/// hint it lifts and touches again; while the run is dying it keeps off the screen. Drops on the
/// let-pass list are dodged, to play a miss.
/// </summary>
public sealed class PaddleRunPlayer(IEnumerable<int>? letPass = null) : IRunPlayer
{
    /// <summary>The drops (counted from 1 in each run) the finger keeps away from, so the run sees a miss.</summary>
    private readonly int[] m_letPass = letPass?.ToArray() ?? [];
    private Autoplayer? m_finger;
    private PaddleController? m_paddle;
    private ZephGameFrameworkListener? m_game;

    public void Frame(ShellDriver driver)
    {
        // Every run loads a new game scene, with a paddle of its own.
        var paddle = EngineObject.FindObjectOfType<PaddleController>();
        if (paddle == null) return;
        if (paddle != m_paddle || m_finger == null)
        {
            m_paddle = paddle;
            m_game = EngineObject.FindObjectOfType<ZephGameFrameworkListener>();
            m_finger = new Autoplayer(driver.Host.Input, driver.Host.Screen, m_letPass);
        }
        if (!m_finger.Attach()) return;
        if (m_game is { } game && (game.IsDie() || game.IsFinish()))
        {
            if (m_finger.Pressed) m_finger.Release();
            return;
        }
        if (Time.timeScale == 0)
        {
            // The hint waits for a new touch: lift, then press on the next frame.
            if (m_finger.Pressed) m_finger.Release();
            else m_finger.Press();
            return;
        }
        if (!m_finger.Pressed) m_finger.Press();
        m_finger.BeforeFrame();
    }

    public void Lift()
    {
        if (m_finger is { Pressed: true }) m_finger.Release();
    }
}
