namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// A playing stream's position between the device's reports. The device moves its position in steps
/// of about 19 ms; between two reports the position runs on the monotonic clock, each new report
/// re-anchors it, and it never goes backwards, so a fixed step reads it to the millisecond.
/// </summary>
public sealed class StreamPosition
{
    /// <summary>How far past the last report the estimate may run when reports stop (a stalled device).</summary>
    public const double MaxLead = 0.1;

    private double m_lastReport = double.NaN;
    private double m_anchorPosition;
    private double m_anchorClock;
    private double m_lastRead;

    /// <summary>A report this far behind the last one is a loop starting over, not jitter.</summary>
    public const double WrapJump = 0.25;

    /// <summary>The last position read (where a paused stream stands).</summary>
    public double Last => m_lastRead;

    /// <summary>Starts over at a position, e.g. after a seek or a stop; the next read may be behind earlier ones.</summary>
    public void Reset(double position, double now)
    {
        m_lastReport = double.NaN;
        m_anchorPosition = position;
        m_anchorClock = now;
        m_lastRead = position;
    }

    /// <summary>Re-anchors the clock at a paused position so time spent paused does not count.</summary>
    public void Hold(double now)
    {
        m_anchorPosition = m_lastRead;
        m_anchorClock = now;
        m_lastReport = double.NaN;
    }

    /// <summary>The position at <paramref name="now"/> given what the device reports right now.</summary>
    public double Read(double reported, double now)
    {
        if (reported < m_lastReport - WrapJump) Reset(reported, now);
        if (reported != m_lastReport)
        {
            m_lastReport = reported;
            m_anchorPosition = reported;
            m_anchorClock = now;
        }
        var estimate = m_anchorPosition + Math.Max(0, now - m_anchorClock);
        estimate = Math.Min(estimate, m_lastReport + MaxLead);
        if (estimate > m_lastRead) m_lastRead = estimate;
        return m_lastRead;
    }
}
