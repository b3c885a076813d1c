using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// Onsets from the spectral flux of a log-compressed, log-frequency band spectrum: a rise in any band
/// over the neighbouring bands of a frame shortly before (so vibrato and slow glides do not count), peaks picked
/// against a moving mean. Strengths are divided by the song's strongest onset, so they compare across the song.
/// </summary>
internal static class OnsetDetector
{
    public const int BandCount = 64;
    const float MinFrequency = 30f;
    const float MaxFrequency = 16000f;
    const float Compression = 100f;
    const float BeatCompression = 1f;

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
    /// The song's level is known only once it has been read, so the flux is worked out for a ladder of
    /// gains, a factor of <see cref="LevelStep"/> apart, and the one nearest the song's peak normalisation is kept.
    /// </summary>
    public const int Levels = 7;
    const float LevelStep = 4f;

    public static float LevelGain(int level) => MathF.Pow(LevelStep, level);

    public static int LevelOf(double gain) => Math.Clamp((int)Math.Round(Math.Log(Math.Max(gain, 1)) / Math.Log(LevelStep)), 0, Levels - 1);

    /// <summary>
    /// The flux of one frame at the first gains of the ladder (as many as <paramref name="onset"/> holds), strongly compressed for onsets (quiet notes count)
    /// and weakly for the beat (loud drums outweigh soft hats); <paramref name="state"/> keeps the previous frames' bands.
    /// </summary>
    public static void FluxOfFrame(float[] magnitude, int[] bandOfBin, int highBand, BandState state, Span<float> onset, Span<float> high, Span<float> beat, Span<float> sustain)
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
            var gain = LevelGain(level);
            onset[level] = Flux(raw, Compression * gain, state.Onset[level], state.Frame, highBand, out high[level]);
            sustain[level] = Sustain(state.Onset[level], state.Mean[level], state.Frame);
            beat[level] = Flux(raw, BeatCompression * gain, state.Beat[level], state.Frame, BandCount, out _);
        }
        state.Frame++;
    }

    /// <summary>Comparing with two frames back sums an attack that is spread over neighbouring frames, while noise does not add up.</summary>
    public const int Lag = 2;
    /// <summary>How far back the high bands' fall is read: over the lag before the one the flux compares with.</summary>
    const int TailBack = 2 * Lag;
    /// <summary>
    /// A high band that fell over the lag before (a snare's or a room's tail) is taken to go on falling, by at
    /// most this much (log units a lag), so a soft hat under the tail counts by how far it rises over where
    /// the tail would be, even when the tail still masks it and the band ends up lower than a lag before...
    /// </summary>
    const float TailFall = 0.2f;
    /// <summary>...where the band holds a tail: its level a lag back at least this, well above an empty band's.</summary>
    const float TailLevel = 1f;
    /// <summary>How far above the moving mean a peak must stand, as a share of the typical peak height.</summary>
    const float Delta = 0.15f;

    /// <summary>
    /// The rise of each band over the frame <see cref="Lag"/> frames before, where the ring keeps the last frames;
    /// <paramref name="high"/> is the rise of the bands from <paramref name="highBand"/> up, weighted by the root of
    /// the share of them that rise: a hat lifts them all at once, while a partial wavering in a room's tail lifts one or two.
    /// </summary>
    static float Flux(float[] raw, float compression, float[][] ring, long frame, int highBand, out float high)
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
            var reference = previous[i];
            if (i > 0 && previous[i - 1] > reference) reference = previous[i - 1];
            if (i < BandCount - 1 && previous[i + 1] > reference) reference = previous[i + 1];
            var rise = bands[i] - reference;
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

    /// <summary>Frames in each of the two stretches whose mean levels <see cref="Sustain"/> compares.</summary>
    public const int Stretch = 3;
    /// <summary>
    /// The sustained rise after the flux of frame t is worked out at frames t + <see cref="Stretch"/> - 1 and
    /// t + <see cref="Stretch"/>: a block runs this many frames past its own.
    /// </summary>
    public const int SustainAhead = Stretch;
    /// <summary>The frames before a frame that its flux, its high bands' fall (<see cref="TailBack"/>) and its sustained rise read.</summary>
    public const int History = 2 * Stretch + Lag - 2;
    const int RingLength = 8;

    /// <summary>
    /// The rise of each band's mean level over the last <see cref="Stretch"/> frames above the neighbouring bands' mean over
    /// the stretch that ends <see cref="Lag"/> frames before those: what a flux peak leaves behind once it has passed.
    /// A new note or hit keeps its bands up; the partials of a held chord that beat ripple up and back down, so their rise averages out.
    /// </summary>
    static float Sustain(float[][] ring, float[][] means, long frame)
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
            var reference = previous[i];
            if (i > 0 && previous[i - 1] > reference) reference = previous[i - 1];
            if (i < BandCount - 1 && previous[i + 1] > reference) reference = previous[i + 1];
            var r = mean[i] - reference;
            if (r > 0) rise += r;
        }
        return rise;
    }

    /// <summary>
    /// The bands of the last frames; <see cref="Frame"/> is the song's frame index the next frame has. One per
    /// thread, reused from block to block: a block starts <see cref="History"/> frames early, so what is left
    /// from the last block is overwritten before any flux that is kept reads it.
    /// </summary>
    public sealed class BandState(long frame = 0)
    {
        public readonly float[] Raw = new float[BandCount];
        public readonly float[][][] Onset = Rings();
        public readonly float[][][] Beat = Rings();
        public readonly float[][][] Mean = Rings();
        public long Frame = frame;

        static float[][][] Rings() => Enumerable.Range(0, Levels).Select(_ => Enumerable.Range(0, RingLength).Select(_ => new float[BandCount]).ToArray()).ToArray();
    }

    /// <summary>
    /// Frames whose window is quieter than this RMS level (-60 dBFS) of the recording as it is, before any
    /// scaling, hold no onsets: dither or hiss under a near-silent recording would otherwise rise to full scale.
    /// </summary>
    public const float QuietLevel = 1e-3f;

    /// <summary>
    /// Picks onsets from the envelope, and adds the hits that only the high bands' envelope
    /// (<paramref name="high"/>) shows: a soft hat under the tail of a snare or a room, or in a loud mix, rises
    /// far above what the high bands held just before while the whole spectrum's flux hardly moves.
    /// <paramref name="frameRate"/> frames a second, frame 0 at time <paramref name="offset"/>;
    /// <paramref name="sustained"/> tells for each frame whether its flux is followed by a sustained rise.
    /// </summary>
    public static List<Onset> Pick(float[] envelope, bool[] sustained, float[] high, double frameRate, double offset, bool silent)
    {
        var onsets = new List<Onset>();
        if (silent || envelope.Length < 3) return onsets;
        var picked = PickFrames(envelope, sustained, frameRate, NoiseFloorFactor, out var scale);
        if (picked.Count == 0) return onsets;
        var frames = picked.Select(p => p.frame).ToList();
        var highPicked = PickFrames(high, null, frameRate, HighNoiseFloorFactor, out var highScale);
        if (highScale >= HighScaleShare * scale)
        {
            var minGap = (int)Math.Round(MinGap * frameRate);
            foreach (var (frame, _) in highPicked)
            {
                var at = frames.BinarySearch(frame);
                if (at >= 0) continue;
                at = ~at;
                if (at > 0 && frame - frames[at - 1] < minGap) continue;
                if (at < frames.Count && frames[at] - frame < minGap) continue;
                frames.Insert(at, frame);
            }
        }
        var strongest = picked.Max(p => p.value);
        foreach (var frame in frames)
            onsets.Add(new Onset((float)Math.Max(0, frame / frameRate + offset), Math.Min(1, envelope[frame] / strongest)));
        return onsets;
    }

    /// <summary>Two onsets are at least this far apart, in seconds.</summary>
    const double MinGap = 0.05;

    /// <summary>
    /// The high bands' own hits count only where the high bands carry hits of their own: their typical peak
    /// is at least this share of the whole envelope's (hats, a drum kit; not a voice, pads or strings)...
    /// </summary>
    const float HighScaleShare = 0.3f;
    /// <summary>...and each such hit stands further clear of the high bands' median: steady hiss up there spikes more, over fewer bands.</summary>
    const float HighNoiseFloorFactor = 8f;

    /// <summary>
    /// Peaks of <paramref name="envelope"/> that stand above its moving mean (or alone) and its noise floor; <paramref name="scale"/> is its typical peak height.
    /// Where <paramref name="sustained"/> is given, a peak over the moving mean must also leave the bands raised, and a swell's second peak is dropped;
    /// the high bands' hits are too short-lived for either.
    /// </summary>
    static List<(int frame, float value)> PickFrames(float[] envelope, bool[]? sustained, double frameRate, float floorFactor, out float scale)
    {
        var picked = new List<(int frame, float value)>();
        var around = (int)Math.Round(0.03 * frameRate);
        var before = (int)Math.Round(0.1 * frameRate);
        var after = (int)Math.Round(0.07 * frameRate);
        var minGap = (int)Math.Round(MinGap * frameRate);
        var swell = (int)Math.Round(SwellTime * frameRate);
        var near = (int)Math.Round(0.03 * frameRate);
        var far = (int)Math.Round(0.08 * frameRate);
        var sorted = (float[])envelope.Clone();
        Array.Sort(sorted);
        scale = RobustScale(sorted);
        if (scale <= 0) return picked;
        var delta = Delta * scale;
        // Steady noise fills the envelope up to its median; a peak must stand well clear of that floor.
        var floor = floorFactor * sorted[sorted.Length / 2];
        var last = -1_000_000;
        for (var t = 1; t < envelope.Length - 1; t++)
        {
            var v = envelope[t];
            if (v <= 0) continue;
            var isMax = true;
            for (var k = Math.Max(0, t - around); k <= Math.Min(envelope.Length - 1, t + around) && isMax; k++)
                if (envelope[k] > v || (envelope[k] == v && k < t)) isMax = false;
            if (!isMax) continue;
            double sum = 0;
            var lo = Math.Max(0, t - before);
            var hi = Math.Min(envelope.Length - 1, t + after);
            for (var k = lo; k <= hi; k++) sum += envelope[k];
            var mean = (float)(sum / (hi - lo + 1));
            if (v < floor) continue;
            if (!(v >= mean + delta && (sustained == null || sustained[t])) && !(v >= LoneShare * scale && StandsAlone(envelope, t, v, near, far))) continue;
            if (t - last < minGap) continue;
            if (sustained != null && t - last < swell)
            {
                double between = 0;
                for (var k = last + 1; k < t; k++) between += envelope[k];
                if (between / (t - last - 1) >= SwellShare * v) continue;
            }
            picked.Add((t, v));
            last = t;
        }
        return picked;
    }

    /// <summary>
    /// A soft hit just after a loud one (a ghost hat after the snare) stays under the moving mean the loud one
    /// raised; it still counts when the envelope is near zero on both sides of it, as a hit's is and the
    /// steady ripple of a held chord's is not: at least this share of the typical peak...
    /// </summary>
    const float LoneShare = 0.03f;
    /// <summary>...and this many times the mean of the envelope a little before and a little after.</summary>
    const float LoneFactor = 6f;

    static bool StandsAlone(float[] envelope, int t, float v, int near, int far)
    {
        double before = 0, after = 0;
        int countBefore = 0, countAfter = 0;
        for (var k = Math.Max(0, t - far); k <= t - near; k++) { before += envelope[k]; countBefore++; }
        for (var k = t + near; k <= Math.Min(envelope.Length - 1, t + far); k++) { after += envelope[k]; countAfter++; }
        var around = Math.Max(countBefore > 0 ? before / countBefore : 0, countAfter > 0 ? after / countAfter : 0);
        return v >= LoneFactor * around;
    }

    /// <summary>
    /// A peak over the moving mean counts only if the bands stay up after it by at least this share of its height:
    /// the swell of beating partials in a held pad rises as sharply as a note's attack but falls straight back.
    /// </summary>
    const float SustainShare = 0.4f;

    /// <summary>
    /// A slow attack in a room can peak twice as it swells; a second peak this many seconds after a picked one...
    /// </summary>
    const double SwellTime = 0.1;
    /// <summary>...is the same onset when the envelope between them stays on average above this share of it.</summary>
    const float SwellShare = 0.65f;

    /// <summary>
    /// Whether the flux <paramref name="flux"/> of frame <paramref name="k"/> is followed by a sustained rise of at least
    /// <see cref="SustainShare"/> of it; <paramref name="rises"/> holds <paramref name="levels"/> rises a frame from frame 0 on.
    /// </summary>
    public static bool IsSustained(float flux, float[] rises, int k, int level, int levels)
    {
        var rise = MathF.Max(rises[(k + Stretch - 1) * levels + level], rises[(k + Stretch) * levels + level]);
        return rise >= SustainShare * flux;
    }

    /// <summary>How many times the envelope's median a peak must reach; steady noise's own peaks stay below about three times.</summary>
    const float NoiseFloorFactor = 4f;

    /// <summary>The typical height of the envelope's peaks: the mean of its top 5 percent, robust to a single outlier.</summary>
    static float RobustScale(float[] sorted)
    {
        var from = (int)(sorted.Length * 0.95);
        double sum = 0;
        for (var i = from; i < sorted.Length; i++) sum += sorted[i];
        return (float)(sum / Math.Max(1, sorted.Length - from));
    }
}
