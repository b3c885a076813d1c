namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// Turns the sound server's latency reports into the figure the song clock uses. A fresh stream's first
/// reports fall from hundreds of milliseconds as the server settles; until three in a row agree (or two
/// seconds of reports have come) the figure follows the newest at once, and the server is asked often. After that each report is one look at a
/// buffer that fills and drains by a block, so the figure is the median of the last fifteen, moved a few
/// milliseconds at a time; the server is asked every second until fifteen have come (a median of a few
/// wanders by a millisecond or two from one song to the next), then every few seconds.
/// </summary>
public sealed class LatencyFollower
{
    /// <summary>Reports this close together, three in a row, are a settled server.</summary>
    public const double SettledSpread = 0.015;

    /// <summary>How far one settled report may move the figure.</summary>
    public const double MaxStep = 0.003;

    private const int Kept = 15;
    private const int MostSettlingReports = 10;
    private int m_taken;
    private readonly double[] m_reports = new double[Kept];
    private readonly double[] m_sorted = new double[Kept];
    private int m_count;
    private int m_next;

    public bool Settled { get; private set; }

    /// <summary>The latency to use, in seconds; 0 before the first report.</summary>
    public double Latency { get; private set; }

    /// <summary>How long to wait before asking the server again.</summary>
    /// <remarks>
    /// Spread at random by a quarter either way: the buffer fills and drains on the server's own period, and
    /// looks taken on a steady beat of their own can keep catching it at the same point of that period.
    /// </remarks>
    public TimeSpan Interval => TimeSpan.FromSeconds((!Settled ? 0.2 : m_count < Kept ? 1 : 3) * (0.75 + 0.5 * m_random.NextDouble()));
    private readonly Random m_random = new();

    public void Take(double report)
    {
        if (!double.IsFinite(report) || report < 0) return;
        m_reports[m_next] = report;
        m_next = (m_next + 1) % Kept;
        m_count = Math.Min(m_count + 1, Kept);
        m_taken++;
        if (!Settled)
        {
            Latency = report;
            if (m_count >= 3 && (Spread(3) <= SettledSpread || m_taken >= MostSettlingReports))
            {
                Settled = true;
                // Only the settled reports count from here on.
                KeepLast(3);
                Latency = Median();
            }
            return;
        }
        Latency += Math.Clamp(Median() - Latency, -MaxStep, MaxStep);
    }

    private double Spread(int last)
    {
        double lo = double.MaxValue, hi = double.MinValue;
        for (var i = 1; i <= last; i++)
        {
            var r = m_reports[(m_next - i + Kept) % Kept];
            lo = Math.Min(lo, r);
            hi = Math.Max(hi, r);
        }
        return hi - lo;
    }

    private void KeepLast(int last)
    {
        for (var i = 0; i < last; i++) m_sorted[i] = m_reports[(m_next - last + i + Kept) % Kept];
        for (var i = 0; i < last; i++) m_reports[i] = m_sorted[i];
        m_next = last % Kept;
        m_count = last;
    }

    private double Median()
    {
        for (var i = 0; i < m_count; i++) m_sorted[i] = m_reports[i];
        Array.Sort(m_sorted, 0, m_count);
        return m_sorted[m_count / 2];
    }
}
