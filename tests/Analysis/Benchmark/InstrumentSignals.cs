/*
 * Synthesises instrument-like signals for measuring onset detection, each returned with the exact
 * times at which its sounds start. Every generator seeds its own Random, adds its sounds into one
 * buffer so that tails may overlap, notes each start time once, and scales the sum to a fixed
 * peak. Band layers four of these signals and puts them in a room. The order and number of random
 * draws are part of each signal: an added, removed or moved draw changes everything generated
 * after it for the same seed, and with it the measured scores.
 */
namespace Canvasbeat.Analysis.Tests.Benchmark;

/// <summary>More kinds of sound with known onsets: plucked strings, piano-like tones, sung vowels, slow pads and dense hats.</summary>
public static class InstrumentSignals
{
    const int Rate = BenchmarkSignals.Rate;

    /// <summary>Karplus-Strong strings at random pitches; each rings on under the next.</summary>
    public static BenchmarkSignals.Labelled Plucked(int seed, double seconds = 20)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        for (var t = 0.3; t < seconds - 1; t += 0.2 + random.NextDouble() * 0.5)
        {
            onsets.Add(t);
            // One trip round the delay line is one cycle of the note. Notes 40 to 75 give 535 down
            // to 70 samples; truncating to whole samples makes the pitch slightly sharp.
            var period = (int)(Rate / BenchmarkSignals.Frequency(40 + random.Next(36)));
            var line = Enumerable.Range(0, period).Select(_ => random.NextDouble() * 2 - 1).ToArray();
            var gain = 0.3 + 0.7 * random.NextDouble();
            var start = (int)(t * Rate);
            // A string rings for 1.5 s while the next starts after 0.2 to 0.7 s, so new attacks
            // land on older notes still sounding.
            for (var i = 0; i < Rate * 1.5 && start + i < samples.Length; i++)
            {
                var k = i % period;
                var next = line[k];
                // Averaging neighbours damps high partials faster than low ones, and 0.996 adds a
                // loss on each pass. The old value must be read into next first, since this line
                // overwrites it.
                line[k] = 0.996 * 0.5 * (line[k] + line[(k + 1) % period]);
                samples[start + i] += (float)(gain * 0.5 * next);
            }
        }
        return new($"plucked-{seed}", BenchmarkSignals.Normalise(samples), [.. onsets]);
    }

    /// <summary>Piano-like notes and chords: slightly stretched partials, a hammer's thump, a long decay.</summary>
    public static BenchmarkSignals.Labelled Piano(int seed, double seconds = 20)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        for (var t = 0.3; t < seconds - 1; t += 0.25 + random.NextDouble() * 0.6)
        {
            onsets.Add(t);
            var gain = 0.3 + 0.7 * random.NextDouble();
            // A third of the events are three-note chords. All their notes start on the same
            // sample, so a chord counts as one onset.
            var notes = random.Next(3) == 0 ? 3 : 1;
            var root = 40 + random.Next(36);
            for (var n = 0; n < notes; n++)
            {
                // The draw is made for the root too, where n = 0 cancels it. Each upper note draws
                // its own step, so they lie 3 or 4 and 6 or 8 semitones above the root.
                var f = BenchmarkSignals.Frequency(root + n * (3 + random.Next(2)));
                var start = (int)(t * Rate);
                for (var i = 0; i < Rate * 2 && start + i < samples.Length; i++)
                {
                    var time = (double)i / Rate;
                    double v = 0;
                    // The square root stretches the partials: the eighth lies about 1.3 % above a
                    // true harmonic. Higher partials also start weaker and die faster, at 2.1 per
                    // second for the first and 6.3 for the eighth.
                    for (var h = 1; h <= 8 && f * h < Rate / 2; h++)
                        v += Math.Sin(2 * Math.PI * f * h * Math.Sqrt(1 + 0.0004 * h * h) * time) * Math.Exp(-time * (1.5 + 0.6 * h)) / h;
                    var thump = time < 0.01 ? (random.NextDouble() * 2 - 1) * Math.Exp(-time / 0.002) * 0.3 : 0;
                    samples[start + i] += (float)(gain * 0.3 * (Math.Min(1, time / 0.002) * v + thump));
                }
            }
        }
        return new($"piano-{seed}", BenchmarkSignals.Normalise(samples), [.. onsets]);
    }

    /// <summary>A sung line: legato vowels with vibrato through formants, each new note a new pitch.</summary>
    public static BenchmarkSignals.Labelled Vowels(int seed, double seconds = 20)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        // Each row is one vowel, given as the centre frequencies in Hz of its three resonances.
        double[][] formants = [[730, 1090, 2440], [270, 2290, 3010], [570, 840, 2410], [530, 1840, 2480], [300, 870, 2240]];
        var t = 0.3;
        var previous = -1;
        // Kept across notes, so the oscillator runs on without a jump in phase where one note
        // follows another.
        double phase = 0;
        while (t < seconds - 1)
        {
            var length = 0.35 + random.NextDouble() * 0.6;
            int midi;
            // Redraws repeats and semitone neighbours, so every labelled onset moves the pitch by
            // at least two semitones. The starting -1 lets any first note through.
            do midi = 50 + random.Next(20); while (Math.Abs(midi - previous) < 2);
            previous = midi;
            onsets.Add(t);
            var vowel = formants[random.Next(formants.Length)];
            var f0 = BenchmarkSignals.Frequency(midi);
            var start = (int)(t * Rate);
            var count = (int)(length * Rate);
            for (var i = 0; i < count && start + i < samples.Length; i++)
            {
                var time = (double)i / Rate;
                // The divisions come to a single one by 12, so the pitch swings at most 0.025
                // semitone either way, 5.5 times a second. The swing grows over the first 0.2 s,
                // so a note starts on its plain pitch.
                var f = f0 * Math.Pow(2, 0.025 * Math.Sin(2 * Math.PI * 5.5 * time) * Math.Min(1, time / 0.2) / 12 * 12 / 12);
                phase += 2 * Math.PI * f / Rate;
                double v = 0;
                // Partials stop below 5 kHz, so their number depends on the pitch: a 440 Hz note
                // has 11.
                for (var h = 1; h * f < 5000; h++)
                {
                    // Each resonance peaks at 1 and falls to a half 90 Hz from its centre;
                    // partials between resonances stay faint.
                    var weight = vowel.Sum(formant => 1 / (1 + Math.Pow((h * f - formant) / 90, 2)));
                    v += weight * Math.Sin(h * phase) / Math.Sqrt(h);
                }
                var envelope = Math.Min(1, time / 0.04) * Math.Min(1, (length - time) / 0.03);
                samples[start + i] += (float)(0.2 * envelope * v);
            }
            // A breath between some notes, as a singer takes.
            t += length + (random.Next(3) == 0 ? 0.1 : 0);
        }
        return new($"vowels-{seed}", BenchmarkSignals.Normalise(samples), [.. onsets]);
    }

    /// <summary>Pad chords that swell in over 60 to 120 ms and hold for a second or two.</summary>
    public static BenchmarkSignals.Labelled Pads(int seed, double seconds = 20)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        var t = 0.3;
        while (t < seconds - 1.5)
        {
            var length = 1.0 + random.NextDouble();
            var attack = 0.06 + random.NextDouble() * 0.06;
            // The label marks where the swell begins, not where it reaches full level 60 to 120 ms
            // later.
            onsets.Add(t);
            var root = 45 + random.Next(24);
            foreach (var interval in new[] { 0, 4, 7 })
            {
                var f = BenchmarkSignals.Frequency(root + interval);
                var start = (int)(t * Rate);
                for (var i = 0; i < length * Rate && start + i < samples.Length; i++)
                {
                    var time = (double)i / Rate;
                    var envelope = Math.Min(1, time / attack) * Math.Min(1, (length - time) / 0.1);
                    double v = 0;
                    // The stretch makes partials of different chord notes nearly coincide and
                    // beat. On a 220 Hz root, its third partial and the fifth's second lie about 2
                    // Hz apart.
                    for (var h = 1; h <= 5; h++) v += Math.Sin(2 * Math.PI * f * h * (1 + 0.002 * h) * time) / (h * h);
                    samples[start + i] += (float)(0.25 * envelope * v);
                }
            }
            t += length;
        }
        return new($"pads-{seed}", BenchmarkSignals.Normalise(samples), [.. onsets]);
    }

    /// <summary>Sixteenth-note hats at 120 to 140 BPM with accents and ghost notes, over kick and snare.</summary>
    public static BenchmarkSignals.Labelled DenseHats(int seed, double seconds = 20)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var onsets = new List<double>();
        // A quarter of a beat: 0.125 s at 120 BPM, about 0.107 s at 140. A hat lasts 0.06 s, so
        // hats never overlap each other.
        var sixteenth = 60 / (120 + random.NextDouble() * 20) / 4;
        var k = 0;
        for (var t = 0.3; t < seconds - 0.5; t += sixteenth, k++)
        {
            // Kick and snare fall on steps that already have a hat, so this one entry per step
            // labels them too.
            onsets.Add(t);
            var start = (int)(t * Rate);
            // Beats are loudest, the eighths between them softer, and odd sixteenths are ghost
            // notes at 0.12 to 0.20.
            var gain = k % 4 == 0 ? 0.5 : k % 2 == 0 ? 0.3 : 0.12 + 0.08 * random.NextDouble();
            double previous = 0;
            for (var i = 0; i < Rate * 0.06 && start + i < samples.Length; i++)
            {
                // High-passed noise: the difference of successive noise samples.
                var noise = random.NextDouble() * 2 - 1;
                samples[start + i] += (float)(gain * (noise - previous) * Math.Exp(-i / (0.012 * Rate)));
                previous = noise;
            }
            if (k % 8 == 0)
            {
                double phase = 0;
                for (var i = 0; i < Rate * 0.3 && start + i < samples.Length; i++)
                {
                    // The pitch falls from 140 towards 50 Hz, so phase is summed sample by sample;
                    // multiplying the current frequency by the time would give a different sweep.
                    phase += 2 * Math.PI * (50 + 90 * Math.Exp(-i / (0.03 * Rate))) / Rate;
                    samples[start + i] += (float)(0.9 * Math.Sin(phase) * Math.Exp(-i / (0.1 * Rate)));
                }
            }
            if (k % 8 == 4)
                for (var i = 0; i < Rate * 0.2 && start + i < samples.Length; i++)
                    samples[start + i] += (float)(0.6 * (random.NextDouble() * 2 - 1) * Math.Exp(-i / (0.05 * Rate)));
        }
        return new($"hats-{seed}", BenchmarkSignals.Normalise(samples), [.. onsets]);
    }

    /// <summary>A band in a room: drums with hats, a plucked bass, piano chords and a sung line.</summary>
    public static BenchmarkSignals.Labelled Band(int seed)
    {
        // Different seeds keep the parts from sharing random draws. Mix rescales each pair before
        // the outer mix and merges onsets within 50 ms, so parts that strike together count once.
        var mix = BenchmarkSignals.Mix(BenchmarkSignals.Mix(DenseHats(seed), Plucked(seed + 1)), BenchmarkSignals.Mix(Piano(seed + 2), Vowels(seed + 3)));
        // The short name replaces the nested mix name before WithReverb adds its suffix; the
        // onsets stay those of the dry mix.
        return BenchmarkSignals.WithReverb(mix with { Name = $"band-{seed}" }, 0.6, seed);
    }
}
