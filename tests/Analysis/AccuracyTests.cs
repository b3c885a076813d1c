using Canvasbeat.Analysis.Tests.Benchmark;
using Xunit.Abstractions;

namespace Canvasbeat.Analysis.Tests;

/// <summary>The analysis measured on generated signals whose onsets, tempos and pitches are known.</summary>
public class AccuracyTests(ITestOutputHelper output)
{
    /// <summary>Percussive, tonal and mixed sources, each clean, in noise (20 and 10 dB) and in two rooms (0.6 and 1.2 s).</summary>
    public static IEnumerable<BenchmarkSignals.Labelled> OnsetBenchmark()
    {
        foreach (var seed in new[] { 1, 2 })
        {
            var drums = BenchmarkSignals.Percussive(seed);
            var tones = BenchmarkSignals.Tonal(seed);
            foreach (var clean in new[] { drums, tones, BenchmarkSignals.Mix(drums, BenchmarkSignals.Tonal(seed + 10)) })
            {
                yield return clean;
                yield return BenchmarkSignals.WithNoise(clean, 20, seed);
                yield return BenchmarkSignals.WithNoise(clean, 10, seed);
                yield return BenchmarkSignals.WithReverb(clean, 0.6, seed);
                yield return BenchmarkSignals.WithReverb(clean, 1.2, seed);
            }
        }
    }

    /// <summary>Plucked strings, piano-like tones, sung vowels, slow pads and dense hats, clean, in noise (20 dB) and in a room; and a band.</summary>
    public static IEnumerable<BenchmarkSignals.Labelled> InstrumentBenchmark()
    {
        foreach (var seed in new[] { 1, 2 })
        {
            foreach (var clean in new[] { InstrumentSignals.Plucked(seed), InstrumentSignals.Piano(seed), InstrumentSignals.Vowels(seed),
                InstrumentSignals.Pads(seed), InstrumentSignals.DenseHats(seed) })
            {
                yield return clean;
                yield return BenchmarkSignals.WithNoise(clean, 20, seed);
                yield return BenchmarkSignals.WithReverb(clean, 0.6, seed);
            }
            yield return InstrumentSignals.Band(seed);
        }
    }

    /// <summary>
    /// F at least 0.95, precision and recall at least 0.93 over all kinds (this set scores F 0.964, P 0.980, R 0.948;
    /// other seeds F 0.951 to 0.963, the least recall 0.936). Where the onsets are still weakest: the band in a room
    /// (recall about 0.79: ghost hats right after the snare, soft notes under the wet mix), hats in a room (recall
    /// about 0.90, the ghost hat right after the snare), pads in a room, where a low chord's beating partials can peak
    /// like attacks, and a sung line in a room, whose vibrato ripples the partials through the room's echoes
    /// (precision 0.78 to 0.90). The table shows each kind.
    /// </summary>
    [Fact]
    public void OnsetsOfMoreKindsOfSoundAreFoundWithin_50Ms()
    {
        var (_, total) = ScoreEach(InstrumentBenchmark());
        Assert.True(total.F >= 0.95 && total.Precision >= 0.93 && total.Recall >= 0.93, $"F {total.F:0.000}, P {total.Precision:0.000}, R {total.Recall:0.000}");
    }

    /// <summary>Notes cut mid-decay, released into silence and gated pads, each clean and with light noise (30 dB).</summary>
    public static IEnumerable<BenchmarkSignals.Labelled> EndingBenchmark()
    {
        foreach (var seed in new[] { 1, 2 })
            foreach (var clean in new[] { EndingSignals.CutNotes(seed), EndingSignals.Releases(seed), EndingSignals.GatedPads(seed) })
            {
                yield return clean;
                yield return BenchmarkSignals.WithNoise(clean, 30, seed);
            }
    }

    /// <summary>Where a clean note stops, abruptly or into silence, nothing starts: its end is no onset.</summary>
    [Fact]
    public void NotesThatStopGiveNoOnsetsAtTheirEnds()
    {
        var (_, total) = ScoreEach(EndingBenchmark());
        Assert.True(total.Precision >= 0.93 && total.Recall >= 0.95, $"F {total.F:0.000}, P {total.Precision:0.000}, R {total.Recall:0.000}");
    }

    /// <summary>Each signal's score, printed a line each, and the sum over all of them.</summary>
    private (List<OnsetScore> scores, OnsetScore total) ScoreEach(IEnumerable<BenchmarkSignals.Labelled> signals)
    {
        var scores = new List<OnsetScore>();
        foreach (var signal in signals)
        {
            var tracks = SongAnalyzer.Analyze(signal.Samples, BenchmarkSignals.Rate);
            var score = OnsetScore.Of(signal.Onsets, tracks.Onsets.Select(o => (double)o.Time).ToList());
            output.WriteLine($"{signal.Name,-40} F {score.F:0.000}  P {score.Precision:0.000}  R {score.Recall:0.000}  lag {score.MeanErrorMs:0.0} ms");
            scores.Add(score);
        }
        var total = OnsetScore.Sum(scores);
        output.WriteLine($"{"all",-40} F {total.F:0.000}  P {total.Precision:0.000}  R {total.Recall:0.000}  lag {total.MeanErrorMs:0.0} ms");
        return (scores, total);
    }

    /// <summary>The partials of a held chord beat every few tens of milliseconds, each swell as sharp as an attack.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AHeldPadChordGivesOneOnsetThoughItsPartialsBeat(int seed)
    {
        var pads = InstrumentSignals.Pads(seed);
        var tracks = SongAnalyzer.Analyze(pads.Samples, BenchmarkSignals.Rate);
        var score = OnsetScore.Of(pads.Onsets, tracks.Onsets.Select(o => (double)o.Time).ToList());
        output.WriteLine($"{pads.Name}: {score.Detected} onsets for {score.Truth} chords, F {score.F:0.000}");
        Assert.True(score.Precision >= 0.95 && score.Recall >= 0.95, $"P {score.Precision:0.000}, R {score.Recall:0.000}");
    }

    [Fact]
    public void OnsetsAreFoundWithin_50MsWithAnFMeasureOfAtLeast_0_90()
    {
        var (scores, total) = ScoreEach(OnsetBenchmark());
        Assert.True(total.F >= 0.90, $"F-measure {total.F:0.000}");
        Assert.All(scores, s => Assert.True(s.F >= 0.80, $"a variant scores F {s.F:0.000}"));
    }

    public static TheoryData<double, string> Tempos()
    {
        var data = new TheoryData<double, string>();
        foreach (var bpm in new[] { 84.0, 96, 110, 120, 128, 140, 150, 156 }) data.Add(bpm, "drums");
        foreach (var bpm in new[] { 90.0, 124, 145 })
            foreach (var variant in new[] { "drums+tones", "drums+noise", "drums+room" }) data.Add(bpm, variant);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tempos))]
    public void TempoOfAConstantTempoSongIsWithin_2Percent(double bpm, string variant)
    {
        var drums = new BenchmarkSignals.Labelled("drums", BenchmarkSignals.DrumLoop(bpm, 30, (int)bpm), []);
        var song = variant switch
        {
            "drums+tones" => BenchmarkSignals.Mix(drums, BenchmarkSignals.Tonal((int)bpm, 30)),
            "drums+noise" => BenchmarkSignals.WithNoise(drums, 10, 1),
            "drums+room" => BenchmarkSignals.WithReverb(drums, 1.2, 1),
            _ => drums,
        };
        var tracks = SongAnalyzer.Analyze(song.Samples, BenchmarkSignals.Rate);
        Assert.NotEmpty(tracks.Beats);
        var measured = tracks.Beats.Select(b => (double)b.Bpm).Order().ElementAt(tracks.Beats.Count / 2);
        output.WriteLine($"{bpm} BPM {variant}: measured {measured:0.00} ({100 * (measured - bpm) / bpm:+0.00;-0.00} %), {tracks.Beats.Count} beats");
        Assert.InRange(measured, bpm * 0.98, bpm * 1.02);
    }

    [Theory]
    [InlineData("harmonic")]
    [InlineData("sine")]
    [InlineData("odd harmonics")]
    [InlineData("harmonic in noise")]
    public void DominantPitchClassOfSustainedTonesIsRightOnAtLeast_90PercentOfFrames(string timbre)
    {
        // Every pitch class in four octaves, one second each, in a shuffled order.
        var midis = Enumerable.Range(45, 48).OrderBy(m => (m * 7919) % 48).ToArray();
        double[] harmonics = timbre switch
        {
            "sine" => [1],
            "odd harmonics" => [1, 0, 0.6, 0, 0.4, 0, 0.3],
            _ => [1, 1 / 2.0, 1 / 3.0, 1 / 4.0, 1 / 5.0, 1 / 6.0],
        };
        var samples = new float[(int)((midis.Length + 0.5) * BenchmarkSignals.Rate)];
        for (var i = 0; i < midis.Length; i++)
            BenchmarkSignals.AddTone(samples, i, 1.0, BenchmarkSignals.Frequency(midis[i]), 0.8, decay: 3, harmonics);
        if (timbre.EndsWith("noise")) samples = BenchmarkSignals.WithNoise(new("tones", samples, []), 20, 1).Samples;
        var tracks = SongAnalyzer.Analyze(samples, BenchmarkSignals.Rate);

        int right = 0, frames = 0;
        for (var t = 0.05; t < midis.Length; t += 0.1)
        {
            var expected = ((midis[(int)t] - 69) % 12 + 12) % 12;
            var chroma = tracks.Chromas.LastOrDefault(c => c.Time <= t);
            frames++;
            if (chroma?.Note == expected) right++;
        }
        var share = (double)right / frames;
        output.WriteLine($"{timbre}: pitch class right on {share:P1} of {frames} frames");
        Assert.True(share >= 0.90, $"right on {share:P1}");
    }

    [Theory]
    [InlineData(8000)]
    [InlineData(22050)]
    [InlineData(48000)]
    [InlineData(96000)]
    public void OtherSampleRatesGiveTheSameOnsetsTempoAndNotes(int rate)
    {
        var song = BenchmarkSignals.Mix(new("drums", BenchmarkSignals.DrumLoop(120, 20, 5), []), BenchmarkSignals.Tonal(5));
        var reference = SongAnalyzer.Analyze(song.Samples, BenchmarkSignals.Rate);
        var tracks = SongAnalyzer.Analyze(BenchmarkSignals.Resample(song.Samples, rate), rate);

        var score = OnsetScore.Of(reference.Onsets.Select(o => (double)o.Time).ToList(), tracks.Onsets.Select(o => (double)o.Time).ToList());
        var tempo = tracks.Beats.Select(b => (double)b.Bpm).Order().ElementAt(tracks.Beats.Count / 2);
        var sameNote = Enumerable.Range(0, 190).Count(k => Note(reference, k * 0.1 + 0.05) == Note(tracks, k * 0.1 + 0.05)) / 190.0;
        output.WriteLine($"{rate} Hz: onsets F {score.F:0.000} against 44.1 kHz, tempo {tempo:0.00}, same note on {sameNote:P0} of frames");
        Assert.True(score.F >= 0.9, $"F {score.F:0.000}");
        Assert.InRange(tempo, 120 * 0.98, 120 * 1.02);
        Assert.True(sameNote >= 0.90, $"same note on {sameNote:P0}");
    }

    static int? Note(Canvasbeat.Analysis.Tracks.SongTracks tracks, double time) => tracks.Chromas.LastOrDefault(c => c.Time <= time)?.Note;
}
