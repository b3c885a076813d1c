using System.Diagnostics;

namespace Canvasbeat.Desktop.Window;

/// <summary>
/// Holds the window to its frame rate by waiting after each buffer swap, rather than inside raylib's
/// end of drawing, so the moment a frame is shown is known to the game, and holds each swap to the same
/// time after its frame's start. It also learns how long a frame takes from the clock read at its start to
/// its swap: the picture of a frame is seen that much after the time it was drawn for.
/// </summary>
public sealed class FramePacer(int framesPerSecond)
{
    /// <summary>How quickly the learnt lead follows a change: about a second of frames.</summary>
    private const double Smoothing = 1.0 / 60;

    /// <summary>The lead is never taken past this: a frame that slow is a stall, not the usual pace.</summary>
    public const double MaxLead = 0.05;

    private readonly long m_period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
    private long m_deadline = Stopwatch.GetTimestamp();
    private long m_frameStart;
    private double m_lead = double.NaN;
    private double m_hold;

    /// <summary>Seconds from the start of a frame to its swap, smoothed over the last second or so.</summary>
    public double Lead => double.IsNaN(m_lead) ? 0 : m_lead;

    /// <summary>Seconds from the start of the last frame shown to its swap.</summary>
    public double LastLead { get; private set; }

    public void FrameStarting() => m_frameStart = Stopwatch.GetTimestamp();

    /// <summary>Whether frames are held for their swap (<see cref="HoldSwap"/>): only when the window keeps a frame rate.</summary>
    public bool Holds => m_period > 0;

    /// <summary>
    /// Called once the frame is drawn, right before its swap: waits until the frame's usual time to be shown,
    /// so frames are shown a steady period apart though the work of each differs. Waiting after the swap
    /// alone shows each frame as late as its own work; a frame that took a millisecond more than the one
    /// before would be seen a millisecond late.
    /// </summary>
    public void HoldSwap()
    {
        if (m_period == 0) return;
        var ready = (Stopwatch.GetTimestamp() - m_frameStart) / (double)Stopwatch.Frequency;
        m_hold = NextHold(m_hold, ready, m_period / (double)Stopwatch.Frequency);
        WaitUntil(m_frameStart + (long)(m_hold * Stopwatch.Frequency));
    }

    /// <summary>Margin over the slowest recent frame, in seconds.</summary>
    public const double HoldMargin = 0.0003;

    /// <summary>How quickly the hold comes down again after a slow frame: 1.2 ms a second at 60 frames a second.</summary>
    public const double HoldEase = 0.00002;

    /// <summary>
    /// The hold after a frame that was drawn <paramref name="ready"/> seconds after its start: up at once to a
    /// slower frame and its margin, down slowly after, and never more than half the period, so a stall leaves
    /// the next frames time to catch up.
    /// </summary>
    public static double NextHold(double hold, double ready, double period) =>
        Math.Min(Math.Max(ready + HoldMargin, hold - HoldEase), period / 2);

    /// <summary>Right after the swap: learns the frame's lead and returns the time it was shown, in seconds.</summary>
    public double Shown()
    {
        var now = Stopwatch.GetTimestamp();
        LastLead = (now - m_frameStart) / (double)Stopwatch.Frequency;
        var lead = Math.Min(LastLead, MaxLead);
        m_lead = double.IsNaN(m_lead) ? lead : m_lead + (lead - m_lead) * Smoothing;
        return now / (double)Stopwatch.Frequency;
    }

    /// <summary>Waits for the next frame's turn; a frame that ran over starts the count again rather than rushing to catch up.</summary>
    public void Wait()
    {
        if (m_period == 0) return;
        m_deadline += m_period;
        var now = Stopwatch.GetTimestamp();
        if (m_deadline <= now - m_period) m_deadline = now;
        WaitUntil(m_deadline);
    }

    private static void WaitUntil(long stamp)
    {
        // Sleep most of the way, then yield the last part: a sleep can overshoot by a millisecond.
        var spare = (stamp - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency - 1;
        if (spare > 0) Thread.Sleep((int)spare);
        while (Stopwatch.GetTimestamp() < stamp) Thread.Yield();
    }
}
