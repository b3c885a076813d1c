namespace Canvasbeat.Analysis.Features.Onsets;

/// <summary>
/// How peaks are picked from an onset envelope, the windows in milliseconds: a peak is the largest value from
/// <see cref="PreMaxMs"/> before it to <see cref="PostMaxMs"/> after, stands <see cref="Delta"/> (a share of
/// the envelope's typical peak) above the mean from <see cref="PreMeanMs"/> before to <see cref="PostMeanMs"/>
/// after, reaches <see cref="FloorFactor"/> times the envelope's median, and comes <see cref="WaitMs"/> or more
/// after the last one picked.
/// </summary>
internal sealed record PeakParameters(double PreMaxMs, double PostMaxMs, double PreMeanMs, double PostMeanMs, float Delta, double WaitMs, float FloorFactor)
{
    public int Frames(double ms, double frameRate) => (int)Math.Round(ms / 1000 * frameRate);
}

/// <summary>
/// Picks peaks from an onset envelope against its moving mean and noise floor; the <see cref="IPeakGate"/>s
/// given say which of them are onsets after all.
/// </summary>
internal static class PeakPicker
{
    /// <param name="scale">the envelope's typical peak height, which <see cref="PeakParameters.Delta"/> and the gates are shares of</param>
    public static List<(int frame, float value)> Pick(float[] envelope, PeakParameters parameters, double frameRate, IReadOnlyList<IPeakGate> gates, out float scale)
    {
        var picked = new List<(int frame, float value)>();
        var before = parameters.Frames(parameters.PreMaxMs, frameRate);
        var after = parameters.Frames(parameters.PostMaxMs, frameRate);
        var meanBefore = parameters.Frames(parameters.PreMeanMs, frameRate);
        var meanAfter = parameters.Frames(parameters.PostMeanMs, frameRate);
        var wait = parameters.Frames(parameters.WaitMs, frameRate);
        var sorted = (float[])envelope.Clone();
        Array.Sort(sorted);
        scale = TypicalPeak(sorted);
        if (scale <= 0) return picked;
        var delta = parameters.Delta * scale;
        // Steady noise fills the envelope up to its median; a peak must stand well clear of that floor.
        var floor = parameters.FloorFactor * sorted[sorted.Length / 2];
        var last = -1_000_000;
        for (var t = 1; t < envelope.Length - 1; t++)
        {
            var v = envelope[t];
            if (v <= 0) continue;
            var isMax = true;
            for (var k = Math.Max(0, t - before); k <= Math.Min(envelope.Length - 1, t + after) && isMax; k++)
                if (envelope[k] > v || (envelope[k] == v && k < t)) isMax = false;
            if (!isMax) continue;
            double sum = 0;
            var lo = Math.Max(0, t - meanBefore);
            var hi = Math.Min(envelope.Length - 1, t + meanAfter);
            for (var k = lo; k <= hi; k++) sum += envelope[k];
            var mean = (float)(sum / (hi - lo + 1));
            if (v < floor) continue;
            var peak = new Peak(envelope, t, v, scale, last);
            if (!(v >= mean + delta && Confirmed(gates, peak)) && !Rescued(gates, peak)) continue;
            if (t - last < wait) continue;
            if (!Separate(gates, peak)) continue;
            picked.Add((t, v));
            last = t;
        }
        return picked;
    }

    static bool Confirmed(IReadOnlyList<IPeakGate> gates, in Peak peak)
    {
        foreach (var gate in gates) if (!gate.Confirms(peak)) return false;
        return true;
    }

    static bool Rescued(IReadOnlyList<IPeakGate> gates, in Peak peak)
    {
        foreach (var gate in gates) if (gate.Rescues(peak)) return true;
        return false;
    }

    static bool Separate(IReadOnlyList<IPeakGate> gates, in Peak peak)
    {
        foreach (var gate in gates) if (!gate.Separates(peak)) return false;
        return true;
    }

    /// <summary>The typical height of the envelope's peaks: the mean of its top 5 percent, robust to a single outlier.</summary>
    static float TypicalPeak(float[] sorted)
    {
        var from = (int)(sorted.Length * 0.95);
        double sum = 0;
        for (var i = from; i < sorted.Length; i++) sum += sorted[i];
        return (float)(sum / Math.Max(1, sorted.Length - from));
    }
}

/// <summary>A peak of the envelope under judgement: its frame and value, the envelope's typical peak, and the last frame picked before it.</summary>
internal readonly record struct Peak(float[] Envelope, int Frame, float Value, float Scale, int Last);

/// <summary>
/// A rule of the project's own on top of the moving mean: whether a peak that stands over the mean still
/// counts, whether one that does not counts all the same, and whether one after the wait is an onset of its own.
/// </summary>
internal interface IPeakGate
{
    bool Confirms(in Peak peak) => true;
    bool Rescues(in Peak peak) => false;
    bool Separates(in Peak peak) => true;
}
