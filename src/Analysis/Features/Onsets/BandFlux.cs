namespace Canvasbeat.Analysis.Features.Onsets;

/// <summary>
/// The onset detection function: the spectral flux of a log-compressed, log-frequency band spectrum. Each band's
/// rise is taken over the highest of the neighbouring bands (<see cref="Width"/> either side) of the frame
/// <see cref="Lag"/> frames before, so vibrato and slow glides do not count. Alongside it come the high bands'
/// own flux and the sustained rise a peak leaves behind, which the onset gates read.
/// </summary>
internal sealed class BandFlux
{
    public const int BandCount = 64;
    const float MinFrequency = 30f;
    const float MaxFrequency = 16000f;
    const float Compression = 100f;
    const float BeatCompression = 1f;

    /// <param name="lag">the frames back each frame's bands are compared with</param>
    /// <param name="width">the neighbouring bands, either side, whose highest level a band's rise is taken over</param>
    public BandFlux(int lag, int width)
    {
        if (lag < 1) throw new ArgumentOutOfRangeException(nameof(lag));
        if (width < 0) throw new ArgumentOutOfRangeException(nameof(width));
        Lag = lag;
        Width = width;
        TailBack = 2 * lag;
        History = Math.Max(TailBack, 2 * Stretch + lag - 2);
        RingLength = Math.Max(TailBack, Stretch + lag - 1) + 1;
    }

    /// <summary>Comparing with two frames back sums an attack that is spread over neighbouring frames, while noise does not add up.</summary>
    public int Lag { get; }
    public int Width { get; }
    /// <summary>How far back the high bands' fall is read: over the lag before the one the flux compares with.</summary>
    int TailBack { get; }
    /// <summary>The frames before a frame that its flux, its high bands' fall and its sustained rise read.</summary>
    public int History { get; }
    /// <summary>
    /// The sustained rise after the flux of frame t is worked out at frames t + <see cref="Stretch"/> - 1 and
    /// t + <see cref="Stretch"/>: a block runs this many frames past its own.
    /// </summary>
    public int SustainAhead => Stretch;
    /// <summary>The frames of band levels a <see cref="State"/> keeps.</summary>
    int RingLength { get; }

    /// <summary>Band index of each spectrum bin (-1 for bins outside the bands).</summary>
    public static int[] BandOfBin(int size, int sampleRate)
    {
        var bins = new int[size / 2 + 1];
        var top = Math.Min(MaxFrequency, sampleRate * 0.45f);
        var ratio = Math.Log(top / MinFrequency);
        for (var b = 0; b < bins.Length; b++)
        {
            var f = (double)b * sampleRate / size;
            bins[b] = f < MinFrequency || f > top ? -1 : Math.Min(BandCount - 1, (int)(BandCount * Math.Log(f / MinFrequency) / ratio));
        }
        return bins;
    }

    /// <summary>Hats and cymbals live above this frequency, where a voice's or an instrument's partials seldom reach.</summary>
    const float HighFrequency = 5000f;

    /// <summary>The first band above <see cref="HighFrequency"/> (<see cref="BandCount"/> when the bands stop below it).</summary>
    public static int HighBandOf(int sampleRate)
    {
        var top = Math.Min(MaxFrequency, sampleRate * 0.45f);
        if (top <= HighFrequency) return BandCount;
        return (int)Math.Ceiling(BandCount * Math.Log(HighFrequency / MinFrequency) / Math.Log(top / MinFrequency));
    }

    /// <summary>
    /// The flux of one frame at the first gains of the ladder (as many as <paramref name="onset"/> holds), strongly compressed for onsets (quiet notes count)
    /// and weakly for the beat (loud drums outweigh soft hats); <paramref name="state"/> keeps the previous frames' bands.
    /// </summary>
    public void OfFrame(float[] magnitude, int[] bandOfBin, int highBand, State state, Span<float> onset, Span<float> high, Span<float> beat, Span<float> sustain)
    {
        var raw = state.Raw;
        Array.Clear(raw);
        for (var b = 0; b < bandOfBin.Length; b++)
        {
            var band = bandOfBin[b];
            if (band >= 0) raw[band] += magnitude[b];
        }
        for (var level = 0; level < onset.Length; level++)
        {
            var gain = GainLadder.Gain(level);
            onset[level] = Flux(raw, Compression * gain, state.Onset[level], state.Frame, highBand, out high[level]);
            sustain[level] = Sustain(state.Onset[level], state.Mean[level], state.Frame);
            beat[level] = Flux(raw, BeatCompression * gain, state.Beat[level], state.Frame, BandCount, out _);
        }
        state.Frame++;
    }

    /// <summary>
    /// A high band that fell over the lag before (a snare's or a room's tail) is taken to go on falling, by at
    /// most this much (log units a lag), so a soft hat under the tail counts by how far it rises over where
    /// the tail would be, even when the tail still masks it and the band ends up lower than a lag before...
    /// </summary>
    const float TailFall = 0.2f;
    /// <summary>...where the band holds a tail: its level a lag back at least this, well above an empty band's.</summary>
    const float TailLevel = 1f;

    /// <summary>
    /// The rise of each band over the frame <see cref="Lag"/> frames before, where the ring keeps the last frames;
    /// <paramref name="high"/> is the rise of the bands from <paramref name="highBand"/> up, weighted by the root of
    /// the share of them that rise: a hat lifts them all at once, while a partial wavering in a room's tail lifts one or two.
    /// </summary>
    float Flux(float[] raw, float compression, float[][] ring, long frame, int highBand, out float high)
    {
        high = 0;
        var rising = 0;
        var bands = ring[frame % ring.Length];
        var previous = frame >= Lag ? ring[(frame - Lag) % ring.Length] : null;
        var earlier = frame >= TailBack ? ring[(frame - TailBack) % ring.Length] : null;
        for (var i = 0; i < BandCount; i++) bands[i] = MathF.Log(1 + compression * raw[i]);
        if (previous == null) return 0;
        float flux = 0;
        for (var i = 0; i < BandCount; i++)
        {
            var rise = bands[i] - Neighbourhood(previous, i);
            if (i >= highBand)
            {
                var highRise = rise;
                if (earlier != null && previous[i] >= TailLevel)
                    highRise += Math.Clamp(earlier[i] - previous[i], 0, TailFall);
                if (highRise > 0) { high += highRise; rising++; }
            }
            if (rise <= 0) continue;
            flux += rise;
        }
        if (highBand < BandCount) high *= MathF.Sqrt((float)rising / (BandCount - highBand));
        return flux;
    }

    /// <summary>The highest level of band <paramref name="i"/> and its <see cref="Width"/> neighbours either side.</summary>
    float Neighbourhood(float[] levels, int i)
    {
        var reference = levels[i];
        var from = Math.Max(0, i - Width);
        var to = Math.Min(BandCount - 1, i + Width);
        for (var k = from; k <= to; k++)
            if (levels[k] > reference) reference = levels[k];
        return reference;
    }

    /// <summary>Frames in each of the two stretches whose mean levels <see cref="Sustain"/> compares.</summary>
    public const int Stretch = 3;

    /// <summary>
    /// The rise of each band's mean level over the last <see cref="Stretch"/> frames above the neighbouring bands' mean over
    /// the stretch that ends <see cref="Lag"/> frames before those: what a flux peak leaves behind once it has passed.
    /// A new note or hit keeps its bands up; the partials of a held chord that beat ripple up and back down, so their rise averages out.
    /// </summary>
    float Sustain(float[][] ring, float[][] means, long frame)
    {
        var mean = means[frame % means.Length];
        var count = (int)Math.Min(Stretch, frame + 1);
        for (var i = 0; i < BandCount; i++)
        {
            float sum = 0;
            for (var k = 0; k < count; k++) sum += ring[(frame - k) % ring.Length][i];
            mean[i] = sum / count;
        }
        // Before the song's first frame there is silence, whose level is 0.
        var back = frame - Stretch - (Lag - 1);
        var previous = back >= 0 ? means[back % means.Length] : null;
        float rise = 0;
        for (var i = 0; i < BandCount; i++)
        {
            if (previous == null)
            {
                rise += mean[i];
                continue;
            }
            var r = mean[i] - Neighbourhood(previous, i);
            if (r > 0) rise += r;
        }
        return rise;
    }

    public State NewState() => new(RingLength);

    /// <summary>
    /// The bands of the last frames; <see cref="Frame"/> is the song's frame index the next frame has. One per
    /// thread, reused from block to block: a block starts <see cref="History"/> frames early, so what is left
    /// from the last block is overwritten before any flux that is kept reads it.
    /// </summary>
    internal sealed class State(int ringLength)
    {
        public readonly float[] Raw = new float[BandCount];
        public readonly float[][][] Onset = Rings(ringLength);
        public readonly float[][][] Beat = Rings(ringLength);
        public readonly float[][][] Mean = Rings(ringLength);
        public long Frame;

        static float[][][] Rings(int length) =>
            Enumerable.Range(0, GainLadder.Levels).Select(_ => Enumerable.Range(0, length).Select(_ => new float[BandCount]).ToArray()).ToArray();
    }
}
