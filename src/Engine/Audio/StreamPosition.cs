namespace Canvasbeat.Engine.Audio;

/// <summary>
/// A playing stream's position between the device's reports. The device moves its position in steps
/// (of about 19 ms here): each report is the position of the last block handed over, which the device then
/// plays over the following step. The estimate is the line through the middle of those steps, fitted on
/// the monotonic clock over about half a second of reports, so it runs smoothly at the clock's rate with
/// no sawtooth of the steps in it, follows a slow change (a new latency) without a jump, and never goes
/// backwards. Read at any instant, it gives the position to the millisecond.
/// </summary>
public sealed class StreamPosition
{
    /// <summary>How far past the last report the estimate may run when reports stop (a stalled device).</summary>
    public const double MaxLead = 0.1;

    /// <summary>A report this far behind the last one is a loop starting over, not jitter.</summary>
    public const double WrapJump = 0.25;

    /// <summary>How long the fit remembers its reports.</summary>
    public const double Memory = 0.5;

    /// <summary>
    /// A report this far off the fit is the device itself moving (it caught up after a stall, or slipped),
    /// not its steps; so is a device silent this long: the fit starts over from its next report.
    /// </summary>
    public const double Jump = 0.1;

    private double m_lastReport;
    private double m_lastChange;
    // The fit: position minus clock, through the middle of the device's steps, and how many seconds of
    // reports it holds. Until the device first moves after a reset the estimate runs on from the anchor.
    private double m_offset;
    private double m_seen;
    private bool m_moving;
    private double m_lastClock;
    private double m_lastRead;

    /// <summary>The last position read (where a paused stream stands).</summary>
    public double Last => m_lastRead;

    /// <summary>Starts over at a position the device reports too, e.g. on play, after a seek or a stop; it may be behind earlier reads.</summary>
    public void Reset(double position, double now)
    {
        m_lastRead = position;
        Anchor(position, position, now);
    }

    /// <summary>Holds the position where it was last read, from <paramref name="now"/> on: on pause and again on resume.</summary>
    public void Hold(double reported, double now) => Anchor(reported, m_lastRead, now);

    private void Anchor(double reported, double position, double now)
    {
        m_lastReport = reported;
        m_lastChange = now;
        m_offset = position - now;
        m_seen = 0;
        m_moving = false;
        m_lastClock = now;
    }

    /// <summary>The position at <paramref name="now"/> given what the device reports right now.</summary>
    public double Read(double reported, double now)
    {
        if (reported < m_lastReport - WrapJump) Reset(reported, now);
        var changed = reported != m_lastReport;
        if (changed)
        {
            m_lastReport = reported;
            m_lastChange = now;
        }
        Fit(reported, now, changed);
        var estimate = Math.Min(now + m_offset, m_lastReport + MaxLead);
        if (estimate > m_lastRead) m_lastRead = estimate;
        return m_lastRead;
    }

    private void Fit(double reported, double now, bool changed)
    {
        var elapsed = now - m_lastClock;
        m_lastClock = now;
        // The first move after a start or a pause is the device under way: from then on every read counts,
        // between the steps as much as on them, or the fit would lean towards the steps' tops.
        if (!m_moving)
        {
            if (!changed) return;
            m_moving = true;
            m_offset = reported - now;
            m_seen = Math.Max(elapsed, 1e-3);
            return;
        }
        if (now - m_lastChange > Jump || elapsed <= 0) return;
        var sample = reported - now;
        if (Math.Abs(sample - m_offset) > Jump)
        {
            m_offset = sample;
            m_seen = 0;
            return;
        }
        m_seen = Math.Min(m_seen + elapsed, Memory);
        m_offset += (sample - m_offset) * (elapsed / m_seen);
    }
}
