/*
 * Cuts a song into consecutive segments and rates each by loudness. Find unit-scales the feature
 * vectors through Normalise, scores each interior step for change with Dot, and keeps strong,
 * well-spaced peaks as boundaries. It then averages the raw, unscaled RMS between neighbouring
 * boundaries. Silent or short input skips the search, leaving step 0 as the sole boundary.
 */
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// Sections of the song (verse, chorus, break): boundaries where a checkerboard kernel over the
/// self-similarity of half-second loudness-and-chroma vectors peaks. A segment's value is its mean
/// loudness relative to the loudest segment.
/// </summary>
internal static class SegmentFinder
{
    public const double Step = 0.5;
    const int HalfKernel = 8;      // 4 s on each side of a boundary
    const double MinLength = 6.0;

    /// <param name="features">one vector per <see cref="Step"/>: chroma energies and, last, the RMS</param>
    public static List<ValueFeature> Find(IReadOnlyList<float[]> features, double songLength, bool silent)
    {
        var n = features.Count;
        var boundaries = new List<int> { 0 };
        if (!silent && n > 2 * HalfKernel)
        {
            var vectors = features.Select(Normalise).ToArray();
            var novelty = new double[n];
            // The kernel needs 8 vectors on either side, so novelty stays 0 near both ends.
            for (var t = HalfKernel; t < n - HalfKernel; t++)
            {
                double sum = 0;
                for (var i = -HalfKernel; i < HalfKernel; i++)
                    for (var j = -HalfKernel; j < HalfKernel; j++)
                    {
                        // Pairs on the same side of t add, pairs across it subtract. A uniform
                        // passage gives 128 - 128 = 0; two sides alike within but orthogonal to
                        // each other give 128.
                        var sign = (i < 0) == (j < 0) ? 1 : -1;
                        sum += sign * Dot(vectors[t + i], vectors[t + j]);
                    }
                novelty[t] = Math.Max(0, sum);
            }
            var mean = novelty.Average();
            var std = Math.Sqrt(novelty.Sum(v => (v - mean) * (v - mean)) / n);
            var minGap = (int)(MinLength / Step);
            var candidates = Enumerable.Range(1, n - 2)
                .Where(t => novelty[t] > mean + std && novelty[t] >= novelty[t - 1] && novelty[t] >= novelty[t + 1])
                .OrderByDescending(t => novelty[t]);
            // Strongest peaks claim their place first, and weaker ones under 12 steps (6 s) away
            // are dropped. Boundary 0 and the end check hold the outer segments to the same
            // minimum.
            foreach (var t in candidates)
                if (boundaries.All(b => Math.Abs(b - t) >= minGap) && n - t >= minGap) boundaries.Add(t);
            boundaries.Sort();
        }
        var loudness = new List<double>();
        for (var k = 0; k < boundaries.Count; k++)
        {
            var from = boundaries[k];
            var to = k + 1 < boundaries.Count ? boundaries[k + 1] : n;
            double sum = 0;
            for (var t = from; t < to; t++) sum += features[t][^1];
            loudness.Add(to > from ? sum / (to - from) : 0);
        }
        var loudest = loudness.DefaultIfEmpty(0).Max();
        var result = new List<ValueFeature>();
        for (var k = 0; k < boundaries.Count; k++)
        {
            var time = boundaries[k] * Step;
            // The last segment runs to the true song length, which need not be a multiple of Step.
            var end = k + 1 < boundaries.Count ? boundaries[k + 1] * Step : songLength;
            if (end <= time) continue;
            result.Add(new ValueFeature((float)time, (float)(end - time), loudest > 0 ? (float)(loudness[k] / loudest) : 0f));
        }
        return result;
    }

    static float[] Normalise(float[] v)
    {
        var length = MathF.Sqrt(v.Sum(x => x * x));
        // An all-zero vector is returned unscaled, avoiding NaN; its dot products are then 0.
        return length > 0 ? v.Select(x => x / length).ToArray() : v;
    }

    static double Dot(float[] a, float[] b)
    {
        double sum = 0;
        for (var i = 0; i < a.Length; i++) sum += a[i] * b[i];
        return sum;
    }
}
