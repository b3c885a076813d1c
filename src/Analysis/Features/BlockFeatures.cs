using Canvasbeat.Analysis.Features.Onsets;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// The per-frame features of one block of the song: everything the tracks are made from, a few floats a
/// frame, so the samples can go as soon as their block is done. Blocks are independent and run on any core.
/// </summary>
internal sealed class BlockFeatures
{
    public long OnsetFirst;
    /// <summary>
    /// Onset and beat flux per frame at the gains of the ladder from 1 up to <see cref="Levels"/> - 1
    /// (<see cref="Levels"/> values a frame): the song's own gain can only be lower than the gain the
    /// samples read so far ask for, so higher ones are never needed.
    /// </summary>
    public float[] Onset = [], Beat = [];
    /// <summary>
    /// Per frame, bit l set when the onset flux at gain l of the ladder is followed by a sustained rise
    /// (<see cref="SustainedRiseGate.IsSustained"/>): one byte a frame for all the gains.
    /// </summary>
    public byte[] Sustained = [];
    /// <summary>The part of the onset flux above the high bands' edge, at the same gains: a hat's own rise, which a loud mix would bury.</summary>
    public float[] High = [];
    public int Levels;
    /// <summary>The onset frames this block holds; the frames' onset flux is already zero where the quiet gate shuts.</summary>
    public int OnsetCount;
    /// <summary>The lowest and highest sample of each hop, for the plot's waveform; empty when no waveform is wanted.</summary>
    public float[] WaveLow = [], WaveHigh = [];

    public long ChromaFirst;
    public int[] Notes = [];
    public float[] ChromaPeaks = [];
    public float[] Classes = [];

    public long FineFirst;
    /// <summary>The level of each fine hop in half decibels above -120 dBFS, unscaled.</summary>
    public byte[] Fine = [];

    public long VolumeFirst;
    public double[] VolumeRms = [];

    public int ChromaCount => Notes.Length;

    /// <summary>
    /// Works out the frames centred in [<paramref name="start"/>, <paramref name="end"/>) from
    /// <paramref name="samples"/>, whose index 0 is song sample <paramref name="start"/> minus the margin;
    /// song samples at or past <paramref name="available"/> are zeros past the end.
    /// </summary>
    public static BlockFeatures Compute(FrameLayout layout, float[] samples, long start, long end, long available, int levels, Workspace work, bool waveform = true)
    {
        var result = new BlockFeatures { Levels = levels };
        var origin = start - layout.Margin;
        OnsetFrames(layout, samples, origin, start, end, available, work, result, waveform);
        ChromaFrames(layout, samples, origin, start, end, work, result);
        VolumeWindows(layout, samples, origin, start, end, available, result);
        FineLevels(layout, samples, origin, start, end, available, result);
        return result;
    }

    static void OnsetFrames(FrameLayout layout, float[] samples, long origin, long start, long end, long available, Workspace work, BlockFeatures result, bool waveform)
    {
        var hop = layout.OnsetHop;
        var first = FrameLayout.FirstFrameAt(start, hop);
        var last = FrameLayout.FirstFrameAt(end, hop); // exclusive
        var count = (int)Math.Max(0, last - first);
        result.OnsetFirst = first;
        var levels = result.Levels;
        result.Onset = new float[count * levels];
        result.Beat = new float[count * levels];
        result.Sustained = new byte[count];
        result.High = new float[count * levels];
        result.OnsetCount = count;
        if (waveform)
        {
            result.WaveLow = new float[count];
            result.WaveHigh = new float[count];
        }
        // Mean square of the samples around a frame's centre, unscaled: below this the frame holds no onset.
        var gateFloor = OnsetDetector.QuietLevel * OnsetDetector.QuietLevel;
        if (count == 0) return;
        // The flux compares with frames before the block, so those are run first and not kept.
        var from = Math.Max(0, first - OnsetDetector.Flux.History);
        var state = work.Bands;
        state.Frame = from;
        Span<float> onset = stackalloc float[levels];
        Span<float> beat = stackalloc float[levels];
        Span<float> highFlux = stackalloc float[levels];
        Span<float> sustain = stackalloc float[levels];
        // The sustained rise of the block's frames and of the few after them, which tell whether the last frames' flux is sustained.
        var ahead = OnsetDetector.Flux.SustainAhead;
        var rises = work.Rises(levels * (count + ahead));
        var half = layout.OnsetSize / 2;
        var reach = FrameLayout.GateReach * hop;
        for (var f = from; f < last + ahead; f++)
        {
            var centre = f * hop;
            var k = (int)(f - first);
            if (f >= last && centre > available)
            {
                // Past the song's last frame the rise cannot be told; it counts as sustained.
                rises.AsSpan(k * levels, levels).Fill(float.MaxValue);
                continue;
            }
            var magnitude = work.Onset.Of(samples.AsSpan((int)(centre - half - origin), layout.OnsetSize));
            OnsetDetector.Flux.OfFrame(magnitude, layout.BandOfBin, layout.HighBand, state, onset, highFlux, beat, sustain);
            if (f < first) continue;
            sustain.CopyTo(rises.AsSpan(k * levels));
            if (f >= last) continue;
            onset.CopyTo(result.Onset.AsSpan(k * levels));
            beat.CopyTo(result.Beat.AsSpan(k * levels));
            highFlux.CopyTo(result.High.AsSpan(k * levels));

            var lo = Math.Max(0, centre - reach);
            var hi = Math.Min(available, centre + reach);
            double sum = 0;
            for (var i = lo; i < hi; i++) { var s = samples[i - origin]; sum += s * s; }
            if ((float)(sum / Math.Max(1, hi - lo)) < gateFloor)
            {
                result.Onset.AsSpan(k * levels, levels).Clear();
                result.High.AsSpan(k * levels, levels).Clear();
            }

            if (!waveform) continue;
            float low = 0, high = 0;
            var waveEnd = Math.Min(available, centre + hop);
            for (var i = centre; i < waveEnd; i++) { var s = samples[i - origin]; low = MathF.Min(low, s); high = MathF.Max(high, s); }
            result.WaveLow[k] = low;
            result.WaveHigh[k] = high;
        }
        for (var k = 0; k < count; k++)
        {
            byte bits = 0;
            for (var level = 0; level < levels; level++)
                if (SustainedRiseGate.IsSustained(result.Onset[k * levels + level], rises, k, level, levels)) bits |= (byte)(1 << level);
            result.Sustained[k] = bits;
        }
    }

    static void ChromaFrames(FrameLayout layout, float[] samples, long origin, long start, long end, Workspace work, BlockFeatures result)
    {
        var hop = layout.ChromaHop;
        var first = FrameLayout.FirstFrameAt(start, hop);
        var count = (int)Math.Max(0, FrameLayout.FirstFrameAt(end, hop) - first);
        result.ChromaFirst = first;
        result.Notes = new int[count];
        result.ChromaPeaks = new float[count];
        result.Classes = new float[count * 12];
        var half = layout.ChromaSize / 2;
        for (var k = 0; k < count; k++)
        {
            var centre = (first + k) * hop;
            var magnitude = work.Chroma.Of(samples.AsSpan((int)(centre - half - origin), layout.ChromaSize));
            result.Notes[k] = work.Tracker.NoteOfFrame(magnitude, 0);
            result.ChromaPeaks[k] = work.Tracker.Peak;
            if (result.Notes[k] >= 0) work.Tracker.Classes.CopyTo(result.Classes.AsSpan(k * 12));
        }
    }

    static void VolumeWindows(FrameLayout layout, float[] samples, long origin, long start, long end, long available, BlockFeatures result)
    {
        var size = layout.VolumeSize;
        var first = FrameLayout.FirstFrameAt(start, size);
        // A window belongs to the block its start is in, and only windows that hold samples count.
        var last = FrameLayout.FirstFrameAt(Math.Min(end, available), size);
        var count = (int)Math.Max(0, last - first);
        result.VolumeFirst = first;
        result.VolumeRms = new double[count];
        for (var k = 0; k < count; k++)
        {
            var from = (first + k) * size;
            var to = Math.Min(available, from + size);
            double sum = 0;
            for (var i = from; i < to; i++) { var s = samples[i - origin]; sum += s * s; }
            result.VolumeRms[k] = Math.Sqrt(sum / (to - from));
        }
    }

    static void FineLevels(FrameLayout layout, float[] samples, long origin, long start, long end, long available, BlockFeatures result)
    {
        var size = layout.FineHop;
        var first = FrameLayout.FirstFrameAt(start, size);
        var count = (int)Math.Max(0, FrameLayout.FirstFrameAt(Math.Min(end, available), size) - first);
        result.FineFirst = first;
        result.Fine = new byte[count];
        for (var k = 0; k < count; k++)
        {
            var from = (first + k) * size;
            var to = Math.Min(available, from + size);
            double sum = 0;
            for (var i = from; i < to; i++) { var s = samples[i - origin]; sum += s * s; }
            result.Fine[k] = FineLevel.Of(sum / (to - from));
        }
    }

    /// <summary>The FFTs, the chroma tracker and the flux's band history of one thread.</summary>
    internal sealed class Workspace(FrameLayout layout)
    {
        public readonly MagnitudeFrame Onset = new(layout.OnsetSize);
        public readonly MagnitudeFrame Chroma = new(layout.ChromaSize);
        public readonly ChromaTracker Tracker = new(layout.ChromaSize, layout.SampleRate);
        public readonly BandFlux.State Bands = OnsetDetector.Flux.NewState();
        float[] m_rises = [];

        /// <summary>Scratch for a block's sustained rises, reused from block to block.</summary>
        public float[] Rises(int length)
        {
            if (m_rises.Length < length) m_rises = new float[length];
            return m_rises;
        }
    }
}
