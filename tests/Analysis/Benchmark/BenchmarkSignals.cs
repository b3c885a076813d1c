using NWaves.Operations;
using NWaves.Signals;

namespace Canvasbeat.Analysis.Tests.Benchmark;

/// <summary>Test signals with known onsets, tempos and pitches, made in code so no audio files are committed.</summary>
public static class BenchmarkSignals
{
    public const int Rate = 44100;

    public sealed record Labelled(string Name, float[] Samples, double[] Onsets);

    /// <summary>Random drum-like hits: noise bursts, kick sweeps and clicks at random loudness.</summary>
    public static Labelled Percussive(int seed, double seconds = 20)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        for (var t = 0.3 + random.NextDouble() * 0.2; t < seconds - 0.5; t += 0.15 + random.NextDouble() * 0.45)
        {
            onsets.Add(t);
            var gain = 0.3 + 0.7 * random.NextDouble();
            var start = (int)(t * Rate);
            switch (random.Next(3))
            {
                case 0: // snare or hat: a noise burst
                    var decay = 0.03 + random.NextDouble() * 0.12;
                    for (var i = 0; i < Rate * decay * 5 && start + i < samples.Length; i++)
                        samples[start + i] += (float)(gain * (random.NextDouble() * 2 - 1) * Math.Exp(-i / (decay * Rate)));
                    break;
                case 1: // kick: a falling sine
                    double phase = 0;
                    for (var i = 0; i < Rate * 0.4 && start + i < samples.Length; i++)
                    {
                        var f = 50 + 100 * Math.Exp(-i / (0.04 * Rate));
                        phase += 2 * Math.PI * f / Rate;
                        samples[start + i] += (float)(gain * Math.Sin(phase) * Math.Exp(-i / (0.12 * Rate)));
                    }
                    break;
                default: // a click with a short ring
                    for (var i = 0; i < Rate * 0.05 && start + i < samples.Length; i++)
                        samples[start + i] += (float)(gain * Math.Sin(2 * Math.PI * 3000 * i / Rate) * Math.Exp(-i / (0.008 * Rate)));
                    break;
            }
        }
        return new Labelled($"percussive-{seed}", Normalise(samples), [.. onsets]);
    }

    /// <summary>Legato harmonic notes at random pitches (no pitch repeated in a row), each with a short attack.</summary>
    public static Labelled Tonal(int seed, double seconds = 20)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        var previous = -1;
        var t = 0.3;
        while (t < seconds - 1)
        {
            var length = 0.2 + random.NextDouble() * 0.6;
            int midi;
            do midi = 45 + random.Next(40); while (midi == previous);
            previous = midi;
            onsets.Add(t);
            AddTone(samples, t, length - 0.02, Frequency(midi), 0.3 + 0.7 * random.NextDouble(), decay: 0.5 + random.NextDouble());
            t += length;
        }
        return new Labelled($"tonal-{seed}", Normalise(samples), [.. onsets]);
    }

    /// <summary>Two sources played together; onsets of both that fall within 50 ms of each other count as one.</summary>
    public static Labelled Mix(Labelled a, Labelled b)
    {
        var onsets = new List<double>();
        foreach (var t in a.Onsets.Concat(b.Onsets).Order())
            if (onsets.Count == 0 || t - onsets[^1] > 0.05) onsets.Add(t);
        var samples = a.Samples.Zip(b.Samples, (x, y) => x + y).ToArray();
        return new Labelled($"mix-{a.Name}-{b.Name}", Normalise(samples), [.. onsets]);
    }

    public static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A tone of the given harmonics (by default six falling as 1/n), with a 10 ms attack, an exponential decay and a 20 ms release.</summary>
    public static void AddTone(float[] samples, double start, double length, double frequency, double gain, double decay, double[]? harmonics = null)
    {
        harmonics ??= [1, 1 / 2.0, 1 / 3.0, 1 / 4.0, 1 / 5.0, 1 / 6.0];
        var from = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var i = 0; i < count && from + i < samples.Length; i++)
        {
            var time = (double)i / Rate;
            var envelope = Math.Min(1, time / 0.01) * Math.Exp(-time / decay) * Math.Min(1, (length - time) / 0.02);
            double v = 0;
            for (var h = 1; h <= harmonics.Length; h++)
                if (frequency * h < Rate / 2) v += harmonics[h - 1] * Math.Sin(2 * Math.PI * frequency * h * time);
            samples[from + i] += (float)(gain * envelope * v * 0.4);
        }
    }

    /// <summary>White noise at the given signal-to-noise ratio.</summary>
    public static Labelled WithNoise(Labelled s, double snrDb, int seed)
    {
        var random = new Random(seed);
        var rms = Math.Sqrt(s.Samples.Average(x => (double)x * x));
        var noise = rms / Math.Pow(10, snrDb / 20) * Math.Sqrt(3);
        var result = s.Samples.Select(x => (float)(x + noise * (random.NextDouble() * 2 - 1))).ToArray();
        return new Labelled($"{s.Name}+noise{snrDb}dB", Normalise(result), s.Onsets);
    }

    /// <summary>A room: convolution with exponentially decaying noise of the given reverberation time, mixed with the dry sound.</summary>
    public static Labelled WithReverb(Labelled s, double rt60, int seed)
    {
        var random = new Random(seed);
        var ir = new float[(int)(rt60 * Rate)];
        for (var i = 0; i < ir.Length; i++)
            ir[i] = (float)((random.NextDouble() * 2 - 1) * Math.Pow(10, -3.0 * i / ir.Length) * 0.05);
        ir[0] = 1;
        var wet = Operation.Convolve(new DiscreteSignal(Rate, s.Samples), new DiscreteSignal(Rate, ir)).Samples;
        return new Labelled($"{s.Name}+reverb{rt60}s", Normalise(wet[..s.Samples.Length]), s.Onsets);
    }

    /// <summary>A constant-tempo drum loop: kick on 1 and 3, snare on 2 and 4, hats on the eighths.</summary>
    public static float[] DrumLoop(double bpm, double seconds, int seed)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var beat = 60 / bpm;
        for (var (t, k) = (0.2, 0); t < seconds - 0.5; t += beat / 2, k++)
        {
            var start = (int)(t * Rate);
            if (k % 4 == 0)
            {
                double phase = 0;
                for (var i = 0; i < Rate * 0.3 && start + i < samples.Length; i++)
                {
                    phase += 2 * Math.PI * (50 + 90 * Math.Exp(-i / (0.03 * Rate))) / Rate;
                    samples[start + i] += (float)(0.9 * Math.Sin(phase) * Math.Exp(-i / (0.1 * Rate)));
                }
            }
            if (k % 4 == 2)
                for (var i = 0; i < Rate * 0.2 && start + i < samples.Length; i++)
                    samples[start + i] += (float)(0.6 * (random.NextDouble() * 2 - 1) * Math.Exp(-i / (0.05 * Rate)));
            for (var i = 0; i < Rate * 0.05 && start + i < samples.Length; i++)
                samples[start + i] += (float)(0.2 * (random.NextDouble() * 2 - 1) * Math.Exp(-i / (0.01 * Rate)));
        }
        return Normalise(samples);
    }

    /// <summary>Linear interpolation to another rate: good enough for hits and tones below the new Nyquist limit.</summary>
    public static float[] Resample(float[] samples, int rate)
    {
        var result = new float[(int)((long)samples.Length * rate / Rate)];
        for (var i = 0; i < result.Length; i++)
        {
            var position = (double)i * Rate / rate;
            var k = (int)position;
            var f = (float)(position - k);
            result[i] = k + 1 < samples.Length ? samples[k] * (1 - f) + samples[k + 1] * f : samples[^1];
        }
        return result;
    }

    public static float[] Normalise(float[] samples)
    {
        var peak = samples.Max(MathF.Abs);
        return peak > 0 ? samples.Select(x => x / peak * 0.9f).ToArray() : samples;
    }
}
