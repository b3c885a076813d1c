namespace Canvasbeat.Analysis.Features.Onsets;

/// <summary>
/// A peak over the moving mean counts only if the bands stay up after it by at least <see cref="Share"/> of its
/// height: the swell of beating partials in a held pad rises as sharply as a note's attack but falls straight back.
/// </summary>
internal sealed class SustainedRiseGate(bool[] sustained) : IPeakGate
{
    const float Share = 0.4f;

    public bool Confirms(in Peak peak) => sustained[peak.Frame];

    /// <summary>
    /// Whether the flux <paramref name="flux"/> of frame <paramref name="k"/> is followed by a sustained rise of at least
    /// <see cref="Share"/> of it; <paramref name="rises"/> holds <paramref name="levels"/> rises a frame from frame 0 on.
    /// </summary>
    public static bool IsSustained(float flux, float[] rises, int k, int level, int levels)
    {
        var rise = MathF.Max(rises[(k + BandFlux.Stretch - 1) * levels + level], rises[(k + BandFlux.Stretch) * levels + level]);
        return rise >= Share * flux;
    }
}

/// <summary>
/// A soft hit just after a loud one (a ghost hat after the snare) stays under the moving mean the loud one
/// raised; it still counts when the envelope is near zero on both sides of it, as a hit's is and the steady
/// ripple of a held chord's is not: at least <see cref="Share"/> of the typical peak, and <see cref="Factor"/>
/// times the mean of the envelope from 80 to 30 ms before it or from 30 to 80 ms after, whichever is higher.
/// </summary>
internal sealed class LoneHitGate(double frameRate) : IPeakGate
{
    const float Share = 0.03f;
    const float Factor = 6f;
    readonly int m_near = (int)Math.Round(0.03 * frameRate);
    readonly int m_far = (int)Math.Round(0.08 * frameRate);

    public bool Rescues(in Peak peak)
    {
        if (peak.Value < Share * peak.Scale) return false;
        var envelope = peak.Envelope;
        var t = peak.Frame;
        double before = 0, after = 0;
        int countBefore = 0, countAfter = 0;
        for (var k = Math.Max(0, t - m_far); k <= t - m_near; k++) { before += envelope[k]; countBefore++; }
        for (var k = t + m_near; k <= Math.Min(envelope.Length - 1, t + m_far); k++) { after += envelope[k]; countAfter++; }
        var around = Math.Max(countBefore > 0 ? before / countBefore : 0, countAfter > 0 ? after / countAfter : 0);
        return peak.Value >= Factor * around;
    }
}

/// <summary>
/// A slow attack in a room can peak twice as it swells; a second peak within 100 ms of a picked one is the
/// same onset when the envelope between them stays on average above <see cref="Share"/> of it.
/// </summary>
internal sealed class SwellGate(double frameRate) : IPeakGate
{
    const float Share = 0.65f;
    readonly int m_time = (int)Math.Round(0.1 * frameRate);

    public bool Separates(in Peak peak)
    {
        var (t, last) = (peak.Frame, peak.Last);
        if (t - last >= m_time) return true;
        double between = 0;
        for (var k = last + 1; k < t; k++) between += peak.Envelope[k];
        return between / (t - last - 1) < Share * peak.Value;
    }
}

/// <summary>
/// Adds the hits that only the high bands' envelope shows: a soft hat under the tail of a snare or a room, or in
/// a loud mix, rises far above what the high bands held just before while the whole spectrum's flux hardly moves.
/// They count only where the high bands carry hits of their own (their typical peak at least
/// <see cref="ScaleShare"/> of the whole envelope's: hats, a drum kit; not a voice, pads or strings) and
/// not within the wait of an onset already picked.
/// </summary>
internal static class HighBandPass
{
    const float ScaleShare = 0.3f;

    public static void Add(List<int> frames, List<(int frame, float value)> highPicked, float highScale, float scale, int wait)
    {
        if (highScale < ScaleShare * scale) return;
        foreach (var (frame, _) in highPicked)
        {
            var at = frames.BinarySearch(frame);
            if (at >= 0) continue;
            at = ~at;
            if (at > 0 && frame - frames[at - 1] < wait) continue;
            if (at < frames.Count && frames[at] - frame < wait) continue;
            frames.Insert(at, frame);
        }
    }
}

/// <summary>
/// Where a clean note stops (cut off mid-decay, released into silence, a pad's gate shutting) the window that
/// slides over the stop sees a click across the spectrum, which the flux reads as a rise. Nothing starts
/// there: the level after such a peak falls far below the level before it, while after an onset it holds or
/// grows. A peak whose following stretch is <see cref="Fall"/> quieter than its preceding one is dropped.
/// </summary>
internal sealed class EndGate(FineLevel.Pieces levels, double hopSeconds, double frameRate, double offset)
{
    /// <summary>The stretches compared: from <see cref="Near"/> to <see cref="Far"/> seconds either side of the peak.</summary>
    const double Near = 0.015, Far = 0.045;
    /// <summary>A hundredth of the power (20 dB): a new note is seldom that much softer than the one it follows.</summary>
    const double Fall = 0.01;

    static readonly double[] Power = Enumerable.Range(0, 256).Select(b => Math.Pow(10, (b / 2.0 - 120) / 10)).ToArray();

    public bool IsEnd(int frame)
    {
        var t = frame / frameRate + offset;
        return MeanPower(t + Near, t + Far) < Fall * MeanPower(t - Far, t - Near);
    }

    double MeanPower(double from, double to)
    {
        var first = Math.Max(0, (int)Math.Floor(from / hopSeconds));
        var last = Math.Min(levels.Length - 1, (int)Math.Ceiling(to / hopSeconds));
        if (last < first) return 0;
        double sum = 0;
        for (var i = first; i <= last; i++) sum += Power[levels[i]];
        return sum / (last - first + 1);
    }
}
