using Canvasbeat.Engine;

namespace Quorvel.Framework.Driving;

/// <summary>
/// The least a run needs from a player: when the game waits for a touch (time stands still after a
/// revive), touch the screen. The game scene catches the drops itself while it has no paddle of its own.
/// </summary>
public sealed class TouchToResumePlayer : IRunPlayer
{
    private int m_cooldown;

    public void Frame(ShellDriver driver)
    {
        if (m_cooldown > 0) { m_cooldown--; return; }
        if (Time.timeScale > 0 || driver.PointerBusy) return;
        driver.StartTap(driver.ScreenCentre);
        m_cooldown = 30;
    }
}
