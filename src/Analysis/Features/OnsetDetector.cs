using Canvasbeat.Analysis.Features.Onsets;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// Onsets from the band flux (<see cref="Flux"/>), peaks picked against a moving mean and the noise floor,
/// kept where the bands stay raised after them (or where they stand alone), with the high bands' own hits
/// added, and none where a note stops. Strengths are divided by the song's strongest onset, so they compare across the song.
/// </summary>
internal static class OnsetDetector
{
    /// <summary>The detection function: each band against its neighbours two frames back.</summary>
    public static readonly BandFlux Flux = new(lag: 2, width: 1);

    /// <summary>
    /// A peak is the largest within 30 ms, stands 0.15 of the typical peak over the mean from 100 ms before to
    /// 70 ms after, reaches four times the median (steady noise's own peaks stay below about three times), and
    /// two onsets are at least 50 ms apart.
    /// </summary>
    public static readonly PeakParameters Peaks = new(PreMaxMs: 30, PostMaxMs: 30, PreMeanMs: 100, PostMeanMs: 70, Delta: 0.15f, WaitMs: 50, FloorFactor: 4f);

    /// <summary>The high bands' hits stand further clear of their median: steady hiss up there spikes more, over fewer bands.</summary>
    public static readonly PeakParameters HighPeaks = Peaks with { FloorFactor = 8f };

    /// <summary>
    /// Frames whose window is quieter than this RMS level (-60 dBFS) of the recording as it is, before any
    /// scaling, hold no onsets: dither or hiss under a near-silent recording would otherwise rise to full scale.
    /// </summary>
    public const float QuietLevel = 1e-3f;

    /// <summary>
    /// Picks onsets from the envelope, and adds the hits that only the high bands' envelope (<paramref name="high"/>) shows.
    /// <paramref name="frameRate"/> frames a second, frame 0 at time <paramref name="offset"/>;
    /// <paramref name="sustained"/> tells for each frame whether its flux is followed by a sustained rise;
    /// <paramref name="ends"/>, where given, drops the peaks that are where a note stops.
    /// </summary>
    public static List<Onset> Pick(float[] envelope, bool[] sustained, float[] high, double frameRate, double offset, bool silent, EndGate? ends = null)
    {
        var onsets = new List<Onset>();
        if (silent || envelope.Length < 3) return onsets;
        var lone = new LoneHitGate(frameRate);
        var picked = PeakPicker.Pick(envelope, Peaks, frameRate, [new SustainedRiseGate(sustained), lone, new SwellGate(frameRate)], out var scale);
        if (picked.Count == 0) return onsets;
        var frames = picked.Select(p => p.frame).ToList();
        // The high bands' hits are too short-lived for the sustained rise or a swell.
        var highPicked = PeakPicker.Pick(high, HighPeaks, frameRate, [lone], out var highScale);
        HighBandPass.Add(frames, highPicked, highScale, scale, Peaks.Frames(Peaks.WaitMs, frameRate));
        if (ends != null)
        {
            frames.RemoveAll(ends.IsEnd);
            picked.RemoveAll(p => ends.IsEnd(p.frame));
            if (picked.Count == 0) return onsets;
        }
        var strongest = picked.Max(p => p.value);
        foreach (var frame in frames)
            onsets.Add(new Onset((float)Math.Max(0, frame / frameRate + offset), Math.Min(1, envelope[frame] / strongest)));
        return onsets;
    }
}
