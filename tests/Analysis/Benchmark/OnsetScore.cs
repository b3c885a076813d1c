/*
 * Matches detected onset times to true ones and reduces the result to counts and a mean error. Sum
 * adds the counts of several scores, so the ratios of the pooled score weigh each onset equally,
 * not each song.
 */
namespace Canvasbeat.Analysis.Tests.Benchmark;

/// <summary>Precision, recall and F-measure of detected onsets against the truth, one-to-one within a tolerance.</summary>
public sealed record OnsetScore(int Hits, int Detected, int Truth, double MeanErrorMs)
{
    public double Precision => Detected == 0 ? (Truth == 0 ? 1 : 0) : (double)Hits / Detected;
    public double Recall => Truth == 0 ? 1 : (double)Hits / Truth;
    public double F => Precision + Recall == 0 ? 0 : 2 * Precision * Recall / (Precision + Recall);

    public static OnsetScore Of(IReadOnlyList<double> truth, IReadOnlyList<double> detected, double tolerance = 0.05)
    {
        var used = new bool[detected.Count];
        var hits = 0;
        double error = 0;
        // Truths claim in list order: each takes the nearest unused detection, even if a later
        // truth lies closer to it.
        foreach (var t in truth)
        {
            var best = -1;
            for (var i = 0; i < detected.Count; i++)
                if (!used[i] && Math.Abs(detected[i] - t) <= tolerance && (best < 0 || Math.Abs(detected[i] - t) < Math.Abs(detected[best] - t)))
                    best = i;
            if (best < 0) continue;
            used[best] = true;
            hits++;
            // The error keeps its sign, positive for late, so early and late hits cancel out.
            error += detected[best] - t;
        }
        return new OnsetScore(hits, detected.Count, truth.Count, hits > 0 ? 1000 * error / hits : 0);
    }

    public static OnsetScore Sum(IEnumerable<OnsetScore> scores)
    {
        var list = scores.ToList();
        var hits = list.Sum(s => s.Hits);
        return new OnsetScore(hits, list.Sum(s => s.Detected), list.Sum(s => s.Truth),
            hits > 0 ? list.Sum(s => s.MeanErrorMs * s.Hits) / hits : 0);
    }
}
