using Canvasbeat.Analysis.Features;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis;

/// <summary>Computes the five feature tracks of a song from its mono samples. Runs on one thread.</summary>
public static class SongAnalyzer
{
    /// <summary>Below this peak level (about -80 dBFS) a song counts as silent: it has no onsets, notes or beats.</summary>
    public const float SilenceLevel = 1e-4f;

    /// <summary>
    /// How far the picked flux peak falls behind the attack, measured on the clicks, hits and tones of
    /// the accuracy benchmark; it is taken off every onset and beat time.
    /// </summary>
    const double OnsetLag = 0.001;

    public static SongTracks Analyze(float[] mono, int sampleRate, IProgress<double>? progress = null)
        => AnalyzeDetailed(mono, sampleRate, progress).Tracks;

    public static AnalysisResult AnalyzeDetailed(float[] mono, int sampleRate, IProgress<double>? progress = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var length = (double)mono.Length / sampleRate;
        var peak = 0f;
        var damaged = false;
        foreach (var s in mono)
        {
            if (float.IsFinite(s)) peak = MathF.Max(peak, MathF.Abs(s));
            else damaged = true;
        }
        var silent = peak < SilenceLevel;
        // Working on a peak-normalised copy makes every threshold independent of the recording level;
        // samples that are not numbers (a damaged float WAV) count as silence.
        var signal = mono;
        if (damaged || (!silent && peak < 0.999f))
        {
            signal = new float[mono.Length];
            var gain = silent ? 1f : 1f / peak;
            for (var i = 0; i < mono.Length; i++) signal[i] = float.IsFinite(mono[i]) ? mono[i] * gain : 0f;
        }

        // Onset frames every 10 ms with a window of about 46 ms.
        var hop = Math.Max(1, (int)Math.Round(sampleRate * 0.01));
        var frameRate = (double)sampleRate / hop;
        var onsetFrames = new FftFrames(NearestPowerOfTwo(sampleRate * 0.046), hop);
        var bandOfBin = OnsetDetector.BandOfBin(onsetFrames.Size, sampleRate);
        var envelope = new float[onsetFrames.FrameCount(signal.Length)];
        var beatEnvelope = new float[envelope.Length];
        var state = new OnsetDetector.BandState();
        onsetFrames.Run(signal, (f, magnitude) => (envelope[f], beatEnvelope[f]) = OnsetDetector.FluxOfFrame(magnitude, bandOfBin, state),
            p => progress?.Report(0.6 * p));
        OnsetDetector.GateQuietFrames(envelope, mono, hop, onsetFrames.Size);
        var onsets = OnsetDetector.Pick(envelope, frameRate, -OnsetLag, silent);
        progress?.Report(0.6);

        // Chroma frames every 100 ms with a window of about 200 ms, long enough to tell semitones apart at 110 Hz.
        var chromaHop = Math.Max(1, (int)Math.Round(sampleRate * 0.1));
        var chromaFrames = new FftFrames(NearestPowerOfTwo(sampleRate * 0.2), chromaHop);
        var chroma = new ChromaTracker(chromaFrames.Size, sampleRate);
        var notes = new int[chromaFrames.FrameCount(signal.Length)];
        var classes = new float[notes.Length][];
        var floor = silent ? float.MaxValue : 1e-3f;
        chromaFrames.Run(signal, (f, magnitude) =>
        {
            notes[f] = chroma.NoteOfFrame(magnitude, floor);
            classes[f] = notes[f] >= 0 ? (float[])chroma.Classes.Clone() : new float[12];
        }, p => progress?.Report(0.6 + 0.3 * p));
        var chromas = ChromaTracker.Merge(notes, chromaHop / (double)sampleRate, length);
        progress?.Report(0.9);

        var beats = BeatTracker.Track(beatEnvelope, frameRate, -OnsetLag, onsets);
        var rms = VolumeMeter.Rms(signal, sampleRate, VolumeMeter.Window);
        var volumes = VolumeMeter.Volumes(rms, length, silent);
        var segments = SegmentFinder.Find(SegmentVectors(classes, volumes), length, silent);
        progress?.Report(1.0);

        var tracks = new SongTracks(onsets, chromas, beats, segments, volumes);
        return new AnalysisResult(tracks, envelope, frameRate, length);
    }

    /// <summary>One vector per half second: the mean pitch-class energies and the mean loudness.</summary>
    static List<float[]> SegmentVectors(float[][] classes, List<ValueFeature> volumes)
    {
        var perStep = (int)Math.Round(SegmentFinder.Step / 0.1);
        var count = Math.Max(classes.Length, volumes.Count) / perStep;
        var result = new List<float[]>(count);
        for (var s = 0; s < count; s++)
        {
            var v = new float[13];
            for (var k = s * perStep; k < (s + 1) * perStep; k++)
            {
                if (k < classes.Length) for (var i = 0; i < 12; i++) v[i] += classes[k][i] / perStep;
                if (k < volumes.Count) v[12] += volumes[k].Value / perStep;
            }
            result.Add(v);
        }
        return result;
    }

    /// <summary>The FFT size nearest to the wanted window, so every sample rate gets about the same window in time.</summary>
    static int NearestPowerOfTwo(double samples) => 1 << Math.Clamp((int)Math.Round(Math.Log2(samples)), 8, 16);
}

/// <summary>The tracks with the onset envelope they were picked from, for the plot.</summary>
public sealed record AnalysisResult(SongTracks Tracks, float[] OnsetEnvelope, double FrameRate, double Length);
