using Canvasbeat.Audio;
using Canvasbeat.Analysis.Features;
using Canvasbeat.Analysis.Features.Onsets;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis;

/// <summary>
/// Computes the five feature tracks of a song. The song is read in blocks and each block's per-frame
/// features are worked out on a free core while the next one is decoded; only those features are kept,
/// and the onsets, beats, notes and segments are then picked from them.
/// </summary>
public static class SongAnalyzer
{
    /// <summary>Below this peak level (about -80 dBFS) a song counts as silent: it has no onsets, notes or beats.</summary>
    public const float SilenceLevel = 1e-4f;

    /// <summary>
    /// How far the picked flux peak falls behind the attack, measured on the clicks, hits and tones of
    /// the accuracy benchmark; it is taken off every onset and beat time.
    /// </summary>
    const double OnsetLag = 0.001;

    /// <summary>Chroma frames whose strongest bin is below this share of full scale, after normalising, hold no tone.</summary>
    const float ToneFloor = 1e-3f;

    public static SongTracks Analyze(float[] mono, int sampleRate, IProgress<double>? progress = null)
        => AnalyzeDetailed(mono, sampleRate, progress).Tracks;

    public static AnalysisResult AnalyzeDetailed(float[] mono, int sampleRate, IProgress<double>? progress = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        using var stream = new ArrayAudioStream(mono, sampleRate);
        return AnalyzeDetailed(stream, progress);
    }

    public static SongTracks Analyze(AudioStream stream, IProgress<double>? progress = null) => AnalyzeDetailed(stream, progress).Tracks;

    /// <param name="waveform">whether the result carries the waveform, which only the plot draws; without it it is empty</param>
    public static AnalysisResult AnalyzeDetailed(AudioStream stream, IProgress<double>? progress = null, int? threads = null, bool waveform = true)
    {
        AnalysisWarmUp.Begin();
        var layout = new FrameLayout(stream.SampleRate);
        var (blocks, samples, peak) = BlockPipeline.Run(stream, layout, threads ?? Environment.ProcessorCount, progress, waveform);
        // The decoder's buffers and the blocks' sample copies are large objects, which only a full collection
        // returns; one now, handing the freed memory back to the system, keeps them from lying under a long
        // song's features and tracks until the end.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var result = Tracks(layout, blocks, samples, peak, waveform);
        progress?.Report(1.0);
        return result;
    }

    /// <summary>
    /// The tracks on one thread and without the full collections, which would stop every other thread of the
    /// process: for an analysis that runs beside a song's own.
    /// </summary>
    internal static SongTracks AnalyzeAside(AudioStream stream)
    {
        var layout = new FrameLayout(stream.SampleRate);
        var (blocks, samples, peak) = BlockPipeline.Run(stream, layout, 1, null, false);
        return Tracks(layout, blocks, samples, peak, false, collect: false).Tracks;
    }

    static AnalysisResult Tracks(FrameLayout layout, List<BlockFeatures> blocks, long samples, float peak, bool wantWaveform, bool collect = true)
    {
        var rate = layout.SampleRate;
        var length = (double)samples / rate;
        var silent = peak < SilenceLevel;
        // Every threshold is set for a peak-normalised song, so the recording level does not matter.
        var gain = silent || peak >= 0.999f ? 1f : 1f / peak;
        var level = GainLadder.LevelOf(gain);

        var frames = blocks.Sum(b => b.OnsetCount);
        var envelope = new float[frames];
        var beatEnvelope = new float[frames];
        var sustained = new bool[frames];
        var highEnvelope = new float[frames];
        var waveform = wantWaveform ? new float[2 * frames] : [];
        var chromaCount = blocks.Sum(b => b.ChromaCount);
        var notes = new int[chromaCount];
        // The segments' mean pitch-class energies are summed as the blocks go by: a long song has tens of
        // thousands of chroma frames, twelve energies each, and they are not kept.
        var perStep = SegmentFrames;
        var steps = new List<float[]>();
        var volumeRms = new double[blocks.Sum(b => b.VolumeRms.Length)];
        var fine = new FineLevel.Pieces();
        var toneFloor = silent ? float.MaxValue : ToneFloor / gain;
        for (var b = 0; b < blocks.Count; b++)
        {
            var block = blocks[b];
            // Each block's features go as soon as they are copied out, so a long song does not hold them twice.
            blocks[b] = null!;
            for (var k = 0; k < block.OnsetCount; k++)
            {
                var f = (int)block.OnsetFirst + k;
                envelope[f] = block.Onset[k * block.Levels + level];
                beatEnvelope[f] = block.Beat[k * block.Levels + level];
                sustained[f] = (block.Sustained[k] >> level & 1) != 0;
                highEnvelope[f] = block.High[k * block.Levels + level];
                if (!wantWaveform) continue;
                waveform[2 * f] = block.WaveLow[k] * gain;
                waveform[2 * f + 1] = block.WaveHigh[k] * gain;
            }
            for (var k = 0; k < block.ChromaCount; k++)
            {
                var f = (int)block.ChromaFirst + k;
                var tone = block.Notes[k] >= 0 && block.ChromaPeaks[k] >= toneFloor;
                notes[f] = tone ? block.Notes[k] : -1;
                if (!tone) continue;
                while (steps.Count <= f / perStep) steps.Add(new float[13]);
                var v = steps[f / perStep];
                for (var i = 0; i < 12; i++) v[i] += block.Classes[k * 12 + i] / perStep;
            }
            block.VolumeRms.CopyTo(volumeRms, (int)block.VolumeFirst);
            fine.Add(block.FineFirst, block.Fine);
        }

        // The blocks' features, copied out but for the fine levels, lived long enough to need a full collection;
        // made now (and given back to the system), the picking's arrays take their place rather than add to them.
        if (collect) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var frameRate = layout.FrameRate;
        var fineHop = layout.FineHop / (double)rate;
        var onsets = OnsetDetector.Pick(envelope, sustained, highEnvelope, frameRate, -OnsetLag, silent, new EndGate(fine, fineHop, frameRate, -OnsetLag))
            .Select(o => o with { Time = (float)Math.Max(0, FineLevel.Refine(o.Time, fine, fineHop)) }).ToList();
        var chromas = ChromaTracker.Merge(notes, layout.ChromaHop / (double)rate, length);
        var beats = BeatTracker.Track(beatEnvelope, frameRate, -OnsetLag, onsets);
        var volumes = VolumeMeter.Volumes(volumeRms, length, silent);
        var segments = SegmentFinder.Find(SegmentVectors(steps, chromaCount, volumes), length, silent);
        var tracks = new SongTracks(onsets, chromas, beats, segments, volumes);
        return new AnalysisResult(tracks, envelope, frameRate, length, waveform);
    }

    /// <summary>Chroma frames (and volume windows) a segment step.</summary>
    static readonly int SegmentFrames = (int)Math.Round(SegmentFinder.Step / 0.1);

    /// <summary>
    /// One vector per half second: the mean pitch-class energies, summed already into <paramref name="steps"/>
    /// (missing at the end where no tone sounded), and the mean loudness.
    /// </summary>
    static List<float[]> SegmentVectors(List<float[]> steps, int frames, List<ValueFeature> volumes)
    {
        var perStep = SegmentFrames;
        var count = Math.Max(frames, volumes.Count) / perStep;
        var result = new List<float[]>(count);
        for (var s = 0; s < count; s++)
        {
            var v = s < steps.Count ? steps[s] : new float[13];
            for (var k = s * perStep; k < (s + 1) * perStep; k++)
                if (k < volumes.Count) v[12] += volumes[k].Value / perStep;
            result.Add(v);
        }
        return result;
    }
}

/// <summary>
/// The tracks with what they were picked from, for the plot: the onset envelope (<see cref="FrameRate"/>
/// frames a second) and the normalised waveform's lowest and highest sample of each frame, in pairs.
/// </summary>
public sealed record AnalysisResult(SongTracks Tracks, float[] OnsetEnvelope, double FrameRate, double Length, float[] Waveform);
