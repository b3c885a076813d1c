namespace Canvasbeat.Analysis.Tests.Benchmark;

/// <summary>
/// Clean notes that end abruptly, each followed by silence, so their ends must not read as onsets: notes cut
/// mid-decay, notes released into digital silence, and pads opened and shut by a gate. All are rounded to
/// 16 bits, as a clean recording is, so the silence between notes is exactly zero.
/// </summary>
public static class EndingSignals
{
    const int Rate = BenchmarkSignals.Rate;

    static readonly double[][] Timbres = [[1], [1, 1 / 2.0, 1 / 3.0, 1 / 4.0, 1 / 5.0, 1 / 6.0], [1, 0, 0.6, 0, 0.4, 0, 0.3], [1, 0.8, 0.5, 0.5, 0.3, 0.3, 0.2, 0.2]];

    /// <summary>Struck or softly attacked tones cut off at a random point of their decay, then a gap of silence.</summary>
    public static BenchmarkSignals.Labelled CutNotes(int seed, double seconds = 20) => Notes($"cut-notes-{seed}", seed, seconds, release: false);

    /// <summary>The same kinds of tones, ended by a short release that reaches digital silence.</summary>
    public static BenchmarkSignals.Labelled Releases(int seed, double seconds = 20) => Notes($"releases-{seed}", seed, seconds, release: true);

    static BenchmarkSignals.Labelled Notes(string name, int seed, double seconds, bool release)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        for (var t = 0.3; t < seconds - 1;)
        {
            onsets.Add(t);
            var frequency = BenchmarkSignals.Frequency(40 + random.Next(40));
            var harmonics = Timbres[random.Next(Timbres.Length)];
            var attack = random.Next(3) == 0 ? 0.015 + 0.03 * random.NextDouble() : 0.002;
            var decay = 0.2 + random.NextDouble();
            var length = 0.15 + 0.5 * random.NextDouble();
            var fade = release ? 0.003 + 0.06 * random.NextDouble() : 0;
            var gain = 0.2 + 0.8 * random.NextDouble();
            var from = (int)(t * Rate);
            for (var i = 0; i < (length + fade) * Rate && from + i < samples.Length; i++)
            {
                var time = (double)i / Rate;
                var envelope = Math.Min(1, time / attack) * Math.Exp(-time / decay) * (time <= length ? 1 : 1 - (time - length) / fade);
                samples[from + i] += (float)(gain * envelope * Partials(harmonics, frequency, time, 0));
            }
            t += length + fade + 0.05 + 0.4 * random.NextDouble();
        }
        return new(name, Quantised(samples), [.. onsets]);
    }

    /// <summary>Chords of detuned partials that beat, swelling in over tens of milliseconds and shut off by a gate at full level.</summary>
    public static BenchmarkSignals.Labelled GatedPads(int seed, double seconds = 20)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        for (var t = 0.3; t < seconds - 1.5;)
        {
            onsets.Add(t);
            var root = 45 + random.Next(24);
            int[] chord = [0, 3 + random.Next(2), 7, random.Next(2) == 0 ? 10 : 12];
            var attack = 0.01 + 0.05 * random.NextDouble();
            var length = 0.3 + 0.9 * random.NextDouble();
            var gain = 0.3 + 0.7 * random.NextDouble();
            var from = (int)(t * Rate);
            for (var i = 0; i < length * Rate && from + i < samples.Length; i++)
            {
                var time = (double)i / Rate;
                double v = 0;
                foreach (var step in chord)
                {
                    var f = BenchmarkSignals.Frequency(root + step);
                    // Two voices a few cents apart beat slowly, as a pad's do.
                    v += Partials(Timbres[1], f, time, 0) + Partials(Timbres[1], f * 1.004, time, 1);
                }
                samples[from + i] += (float)(gain * Math.Min(1, time / attack) * v / chord.Length);
            }
            t += length + 0.1 + 0.5 * random.NextDouble();
        }
        return new($"gated-pads-{seed}", Quantised(samples), [.. onsets]);
    }

    static double Partials(double[] harmonics, double frequency, double time, double phase)
    {
        double v = 0;
        for (var h = 1; h <= harmonics.Length; h++)
            if (frequency * h < Rate / 2) v += harmonics[h - 1] * Math.Sin(2 * Math.PI * frequency * h * time + phase * h);
        return 0.4 * v;
    }

    /// <summary>Normalised and rounded to 16-bit steps.</summary>
    static float[] Quantised(float[] samples) =>
        BenchmarkSignals.Normalise(samples).Select(s => MathF.Round(s * 32767) / 32768).ToArray();
}
