namespace Canvasbeat.Game.Screens;

/// <summary>
/// The taps of a calibration against a steady click track: each tap's error is its distance to the
/// nearest click, and the audio offset is the median error. Stray taps (a double tap, a late start)
/// are left out, so one slip does not move the result.
/// </summary>
public sealed class CalibrationTaps(double firstClick, double interval)
{
    public const int MinimumTaps = 8;
    /// <summary>A tap further than this from the median of all taps is a slip, not timing.</summary>
    public const double OutlierSeconds = 0.08;

    private readonly List<double> m_errors = new();

    public double FirstClick => firstClick;
    public double Interval => interval;

    /// <summary>Every tap's error in seconds, in tap order.</summary>
    public IReadOnlyList<double> Errors => m_errors;

    /// <summary>Records a tap at an audio position; a tap before the clicks start is ignored (false).</summary>
    public bool Add(double audioTime)
    {
        if (audioTime < firstClick - interval / 2) return false;
        var phase = (audioTime - firstClick) % interval;
        // The nearest click may be the next one: errors lie in [-interval/2, interval/2).
        m_errors.Add(phase >= interval / 2 ? phase - interval : phase);
        return true;
    }

    public void Clear() => m_errors.Clear();

    /// <summary>The taps that count: those within <see cref="OutlierSeconds"/> of the median of all.</summary>
    public IReadOnlyList<double> Kept()
    {
        if (m_errors.Count == 0) return [];
        var centre = Median(m_errors);
        return m_errors.Where(e => Math.Abs(e - centre) <= OutlierSeconds).ToList();
    }

    /// <summary>The offset in whole milliseconds, or null while fewer than <see cref="MinimumTaps"/> taps count.</summary>
    public int? OffsetMs()
    {
        var kept = Kept();
        if (kept.Count < MinimumTaps) return null;
        return (int)Math.Round(Median(kept) * 1000, MidpointRounding.AwayFromZero);
    }

    public static double Median(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) throw new ArgumentException("No values.", nameof(values));
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
