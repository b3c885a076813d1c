namespace Canvasbeat.Engine.Audio;

/// <summary>
/// A playing stream's position between the device's reports. The device moves its position in steps
/// of about 19 ms; between two reports the position runs on the monotonic clock, each new report
/// re-anchors it, and it never goes backwards, so a fixed step reads it to the millisecond.
/// </summary>
public sealed class StreamPosition
{
    /// <summary>How far past the last report the estimate may run when reports stop (a stalled device).</summary>
    public const double MaxLead = 0.1;

    /// <summary>A report this far behind the last one is a loop starting over, not jitter.</summary>
    public const double WrapJump = 0.25;

    private double m_lastReport;
    private double m_anchorPosition;
    private double m_anchorClock;
    private double m_lastRead;
    private double m_lastReadClock;

    /// <summary>The last position read (where a paused stream stands).</summary>
    public double Last => m_lastRead;

    /// <summary>Starts over at a position the device reports too, e.g. on play, after a seek or a stop; it may be behind earlier reads.</summary>
    public void Reset(double position, double now)
    {
        m_lastReport = position;
        m_anchorPosition = position;
        m_anchorClock = now;
        m_lastRead = position;
        m_lastReadClock = now;
    }

    /// <summary>Holds the position where it was last read, from <paramref name="now"/> on: on pause and again on resume.</summary>
    public void Hold(double reported, double now)
    {
        m_lastReport = reported;
        m_anchorPosition = m_lastRead;
        m_anchorClock = now;
        m_lastReadClock = now;
    }

    /// <summary>The position at <paramref name="now"/> given what the device reports right now.</summary>
    public double Read(double reported, double now)
    {
        if (reported < m_lastReport - WrapJump) Reset(reported, now);
        if (reported != m_lastReport)
        {
            // The device stepped to `reported` some time since the previous read, so the true position lies
            // between it and it plus that interval; the running estimate is kept where it falls inside.
            var running = m_anchorPosition + Math.Max(0, now - m_anchorClock);
            var window = Math.Max(0, now - m_lastReadClock);
            m_anchorPosition = Math.Clamp(running, reported, reported + window);
            m_anchorClock = now;
            m_lastReport = reported;
        }
        m_lastReadClock = now;
        var estimate = m_anchorPosition + Math.Max(0, now - m_anchorClock);
        estimate = Math.Min(estimate, m_lastReport + MaxLead);
        if (estimate > m_lastRead) m_lastRead = estimate;
        return m_lastRead;
    }
}
