/*
 * Feeds generated signals to SongAnalyzer.Analyze and checks the tracks that come back, from
 * silence and noise to a drum loop mixed with tones. The signals are built in memory and the noise
 * generators have fixed seeds, so a failing case can be repeated. Where TracksJson.Validate is
 * called it has no result to assert on: it fails the test by throwing.
 */
using Canvasbeat.Analysis.Tests.Benchmark;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Tests;

public class SongAnalyzerTests
{
    [Theory]
    [InlineData(0.0, 30)]
    [InlineData(0.0, 0.01)]
    [InlineData(1e-6, 5)]
    public void ASilentSongIsValidAndHasNoOnsetsNotesOrBeats(double level, double seconds)
    {
        var random = new Random(1);
        // Level 1e-6 gives samples of at most 0.0000005 either way, which must count as silence
        // just like exact zeros. The 0.01 s case is only about 441 samples long.
        var samples = new float[(int)(seconds * 44100)].Select(_ => (float)(level * (random.NextDouble() - 0.5))).ToArray();
        var tracks = SongAnalyzer.Analyze(samples, 44100);
        TracksJson.Validate(tracks);
        Assert.Empty(tracks.Onsets);
        Assert.Empty(tracks.Beats);
        Assert.Empty(tracks.Chromas);
        Assert.All(tracks.Volumes, v => Assert.Equal(0f, v.Value));
        Assert.InRange(tracks.Volumes.Sum(v => v.Length), seconds - 0.01, seconds + 0.01);
    }

    /// <summary>Dither under a near-silent recording (-75 dBFS) and steady hiss at any level are no music to tap to.</summary>
    [Theory]
    [InlineData(-75, 0)]
    [InlineData(-40, 2)]
    [InlineData(-10, 2)]
    public void NearSilenceAndSteadyNoiseGiveNoOrHardlyAnyOnsets(double dbfs, int most)
    {
        var random = new Random(7);
        var rms = Math.Pow(10, dbfs / 20);
        // Uniform noise between -1 and 1 has an RMS of 1/√3, so the factor √3 brings it to the
        // wanted level. At -10 dBFS the RMS is 0.316 and the peak 0.548, so nothing exceeds full
        // scale.
        var samples = new float[44100 * 20].Select(_ => (float)(rms * Math.Sqrt(3) * (2 * random.NextDouble() - 1))).ToArray();
        var onsets = SongAnalyzer.Analyze(samples, 44100).Onsets;
        Assert.True(onsets.Count <= most, $"{onsets.Count} onsets in noise at {dbfs} dBFS");
    }

    [Fact]
    public void TracksCoverTheSongAndKeepToTheRules()
    {
        var song = BenchmarkSignals.DrumLoop(120, 40, 3);
        var tones = BenchmarkSignals.Tonal(4, 40);
        var mix = song.Zip(tones.Samples, (a, b) => 0.5f * (a + b)).ToArray();
        var tracks = SongAnalyzer.Analyze(mix, BenchmarkSignals.Rate);
        TracksJson.Validate(tracks);
        var length = mix.Length / (double)BenchmarkSignals.Rate;
        Assert.Equal(0, tracks.Segments[0].Time);
        Assert.Equal(length, tracks.Segments.Sum(s => s.Length), 0.01);
        Assert.Equal(length, tracks.Chromas[^1].Time + tracks.Chromas[^1].Length, 0.01);
        Assert.Contains(tracks.Onsets, o => o.Strength == 1f);
        Assert.All(tracks.Onsets, o => Assert.InRange(o.Strength, 0f, 1f));
    }

    [Fact]
    public void SamplesThatAreNotNumbersCountAsSilence()
    {
        var samples = BenchmarkSignals.DrumLoop(120, 10, 1);
        // Index 0 and every 3000th become NaN, the other multiples of 1000 infinity. One of them
        // reaching a sum would spoil it, yet the drum hits must still be found.
        for (var i = 0; i < samples.Length; i += 1000) samples[i] = i % 3000 == 0 ? float.NaN : float.PositiveInfinity;
        var tracks = SongAnalyzer.Analyze(samples, BenchmarkSignals.Rate);
        TracksJson.Validate(tracks);
        Assert.NotEmpty(tracks.Onsets);
    }

    [Fact]
    public void StrengthFollowsLoudnessAcrossTheSong()
    {
        // The same hit at full and at a tenth of the level: the quiet ones must come out weaker.
        var samples = new float[10 * BenchmarkSignals.Rate];
        for (var k = 0; k < 16; k++)
        {
            var gain = k < 8 ? 1f : 0.1f;
            // The last hit starts at 0.5 + 15 * 0.55 = 8.75 s, inside the ten-second buffer.
            var start = (int)((0.5 + k * 0.55) * BenchmarkSignals.Rate);
            for (var i = 0; i < 2000; i++) samples[start + i] += gain * MathF.Sin(i * 0.3f) * MathF.Exp(-i / 400f);
        }
        var onsets = SongAnalyzer.Analyze(samples, BenchmarkSignals.Rate).Onsets;
        // The count comes first because the next line splits the onsets by position: one missed or
        // extra hit would shift quiet ones into the loud half.
        Assert.Equal(16, onsets.Count);
        Assert.True(onsets.Take(8).Min(o => o.Strength) > onsets.Skip(8).Max(o => o.Strength));
    }
}
