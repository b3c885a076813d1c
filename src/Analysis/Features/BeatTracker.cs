using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// Beats by dynamic programming over the onset envelope: the tempo comes from the envelope's
/// autocorrelation weighted towards 120 BPM, then the best chain of strong frames spaced about one
/// period apart is found. Each beat's tempo is measured over the beats around it.
/// </summary>
internal static class BeatTracker
{
    const double MinBpm = 50;
    const double MaxBpm = 220;
    const double Tightness = 100;
    const double PriorWidth = 0.5; // octaves around 120 BPM: songs of 85 to 170 BPM keep their own metrical level

    public static List<Beat> Track(float[] envelope, double frameRate, double offset, IReadOnlyList<Onset> onsets)
    {
        var beats = new List<Beat>();
        if (onsets.Count < 4) return beats;
        var period = EstimatePeriod(envelope, frameRate);
        if (period <= 0) return beats;

        var n = envelope.Length;
        var std = StandardDeviation(envelope);
        if (std <= 0) return beats;

        var score = new double[n];
        var back = new int[n];
        var minLag = Math.Max(1, (int)Math.Round(period / 2));
        var maxLag = (int)Math.Round(period * 2);
        // The cost of a gap depends only on its length, so it is worked out once per lag.
        var penalty = new double[maxLag + 1];
        for (var lag = minLag; lag <= maxLag; lag++) penalty[lag] = Tightness * Math.Pow(Math.Log(lag / period), 2);
        for (var t = 0; t < n; t++)
        {
            var best = 0.0;
            var from = -1;
            for (var lag = minLag; lag <= maxLag && t - lag >= 0; lag++)
            {
                var candidate = score[t - lag] - penalty[lag];
                if (from < 0 || candidate > best) { best = candidate; from = t - lag; }
            }
            // The envelope over its spread, worked out where it is used rather than kept a second time.
            score[t] = envelope[t] / std + (from >= 0 ? Math.Max(0, best) : 0);
            back[t] = from >= 0 && best > 0 ? from : -1;
        }
        // End on the best-scoring frame among the last period, then walk back.
        var end = n - 1;
        for (var t = Math.Max(0, n - (int)period); t < n; t++) if (score[t] > score[end]) end = t;
        var frames = new List<int>();
        for (var t = end; t >= 0; t = back[t]) frames.Add(t);
        frames.Reverse();

        // Beats stand only where the music plays: from the first onset to the last.
        var first = onsets[0].Time - 0.5 * period / frameRate;
        var last = onsets[^1].Time + 0.5 * period / frameRate;
        var times = frames.Select(f => f / frameRate + offset).Where(t => t >= first && t <= last && t >= 0).ToList();
        for (var i = 0; i < times.Count; i++)
        {
            var lo = Math.Max(0, i - 4);
            var hi = Math.Min(times.Count - 1, i + 4);
            var bpm = hi > lo ? 60.0 * (hi - lo) / (times[hi] - times[lo]) : 60.0 * frameRate / period;
            beats.Add(new Beat((float)times[i], (float)bpm));
        }
        return beats;
    }

    /// <summary>The beat period in frames, sub-frame accurate.</summary>
    public static double EstimatePeriod(float[] envelope, double frameRate)
    {
        var n = envelope.Length;
        var minLag = (int)Math.Floor(60 * frameRate / MaxBpm);
        var maxLag = Math.Min(n / 2, (int)Math.Ceiling(60 * frameRate / MinBpm));
        if (maxLag <= minLag + 2) return 0;
        var mean = envelope.Average();
        var acf = new double[maxLag + 2];
        // Centred as it is read: a long song's envelope is not copied.
        for (var lag = 0; lag < acf.Length && lag < n; lag++)
        {
            double sum = 0;
            for (var i = lag; i < n; i++) sum += (envelope[i] - mean) * (envelope[i - lag] - mean);
            acf[lag] = sum / (n - lag);
        }
        var bestLag = 0;
        var bestScore = double.MinValue;
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            var bpm = 60 * frameRate / lag;
            var octaves = Math.Log2(bpm / 120);
            var weight = Math.Exp(-0.5 * octaves * octaves / (PriorWidth * PriorWidth));
            var s = weight * acf[lag];
            if (s > bestScore) { bestScore = s; bestLag = lag; }
        }
        if (bestLag <= minLag || bestLag >= maxLag) return bestLag;
        double y0 = acf[bestLag - 1], y1 = acf[bestLag], y2 = acf[bestLag + 1];
        var denominator = y0 - 2 * y1 + y2;
        return bestLag + (denominator < 0 ? 0.5 * (y0 - y2) / denominator : 0);
    }

    static float StandardDeviation(float[] values)
    {
        var mean = values.Average();
        var variance = values.Sum(v => (v - mean) * (v - mean)) / values.Length;
        return MathF.Sqrt(variance);
    }
}
