/// <summary>Finds where the song's samples lie in the recording, first as a whole, then around each onset.</summary>
sealed class Aligner(float[] song, float[] recording, int rate)
{
    private readonly int m_block = Math.Max(1, rate / 1000);
    private readonly float[] m_songEnvelope = Envelope(song, Math.Max(1, rate / 1000));
    private readonly float[] m_recordingEnvelope = Envelope(recording, Math.Max(1, rate / 1000));
    private float[]? m_coarseSong, m_coarseRecording;
    private float[] CoarseSong => m_coarseSong ??= Decimate(m_songEnvelope, 10);
    private float[] CoarseRecording => m_coarseRecording ??= Decimate(m_recordingEnvelope, 10);

    /// <summary>Mean magnitude over blocks of about a millisecond.</summary>
    private static float[] Envelope(float[] x, int block)
    {
        var e = new float[x.Length / block];
        for (var i = 0; i < e.Length; i++)
        {
            float sum = 0;
            for (var k = 0; k < block; k++) sum += Math.Abs(x[i * block + k]);
            e[i] = sum / block;
        }
        return e;
    }

    /// <summary>The recording's sample where the song's sample 0 lies, from the envelopes of the song's first 20 s.</summary>
    public long Global()
    {
        // Only the start is matched: a pause later on (a death, a revive's video) splits the song in the
        // recording, and the whole song would as well match its second part.
        // Coarse on blocks of 10 ms over every lag, then to the millisecond, then to the sample.
        var coarseSong = Decimate(m_songEnvelope, 10);
        var coarseRec = Decimate(m_recordingEnvelope, 10);
        var start = Math.Min(coarseSong.Length, 2000);
        var (best, _) = Best(coarseSong, 0, start, coarseRec, 0, coarseRec.Length - start / 2);
        var (ms, _) = Best(m_songEnvelope, 0, start * 10, m_recordingEnvelope, best * 10 - 20, best * 10 + 20);
        return Fine(0, Math.Min(song.Length, 20 * rate), (long)ms * m_block, 2 * m_block);
    }

    /// <summary>Where the song's sample <paramref name="at"/> lies, searched near the lag found last; null where the song is quiet.</summary>
    public long? Local(long at, long lag, bool afar = true)
    {
        var from = (int)Math.Max(0, at / m_block - 300);
        var length = Math.Min(800, m_songEnvelope.Length - from);
        if (length < 100) return null;
        var expected = (int)((at + lag) / m_block) - (int)(at / m_block);
        var (ms, score) = Best(m_songEnvelope, from, length, m_recordingEnvelope, expected - 150, expected + 150, expected);
        // A pause (a death, a lost focus) moves the song by seconds: looked for afar when not found near,
        // and past a revive's video anywhere later in the recording, first on 10 ms blocks.
        if (score < 0.6 && afar) (ms, score) = Best(m_songEnvelope, from, length, m_recordingEnvelope, expected - 15000, expected + 15000);
        if (score < 0.3 && afar && length >= 500)
        {
            var (coarse, _) = Best(CoarseSong, from / 10, length / 10, CoarseRecording, expected / 10, CoarseRecording.Length);
            (ms, score) = Best(m_songEnvelope, from, length, m_recordingEnvelope, coarse * 10 - 20, coarse * 10 + 20);
            // Anywhere is a wide net: only a close match counts.
            if (score < 0.6) return null;
        }
        if (score < 0.3) return null;
        // The envelope can settle a beat's width off on a repeating pattern; the waveform cannot, so it
        // decides over a wider reach (on every fourth sample first, then to the sample).
        var start = (int)(from * (long)m_block);
        var near = (long)(from + ms) * m_block - from * (long)m_block;
        near = Fine(start, length * m_block, near, 12 * m_block, stride: 4);
        return Fine(start, length * m_block, near, 2 * m_block);
    }

    private static float[] Decimate(float[] x, int factor)
    {
        var y = new float[x.Length / factor];
        for (var i = 0; i < y.Length; i++)
        {
            float sum = 0;
            for (var k = 0; k < factor; k++) sum += x[i * factor + k];
            y[i] = sum;
        }
        return y;
    }

    /// <summary>
    /// The lag of <paramref name="b"/> against <paramref name="a"/>[from..from+length] with the best normalised
    /// correlation, in [lo, hi]; nearer <paramref name="prefer"/> wins a near tie, so a repeating beat does not jump.
    /// </summary>
    private static (int lag, double score) Best(float[] a, int from, int length, float[] b, int lo, int hi, int? prefer = null)
    {
        var bestLag = lo;
        var bestScore = double.MinValue;
        var bestPearson = 0.0;
        double meanA = 0, saa = 0;
        for (var i = 0; i < length; i++) meanA += a[from + i];
        meanA /= length;
        for (var i = 0; i < length; i++) saa += (a[from + i] - meanA) * (a[from + i] - meanA);
        for (var lag = lo; lag <= hi; lag++)
        {
            if (from + lag < 0 || from + lag + length > b.Length) continue;
            double meanB = 0;
            for (var i = 0; i < length; i++) meanB += b[from + lag + i];
            meanB /= length;
            double sab = 0, sbb = 0;
            for (var i = 0; i < length; i++)
            {
                var db = b[from + lag + i] - meanB;
                sab += (a[from + i] - meanA) * db;
                sbb += db * db;
            }
            var pearson = sbb > 0 && saa > 0 ? sab / Math.Sqrt(sbb * saa) : 0;
            var score = pearson;
            if (prefer is { } p) score *= 1 - 0.05 * Math.Abs(lag - p) / 150.0;
            if (score > bestScore) { bestScore = score; bestLag = lag; bestPearson = pearson; }
        }
        return (bestLag, bestPearson);
    }

    /// <summary>How well the song's samples [from, from+length) agree with the recording's at <paramref name="lag"/>: their normalised correlation.</summary>
    public double Score(long from, int length, long lag)
    {
        double sab = 0, saa = 0, sbb = 0;
        for (var i = Math.Max(0, from); i < Math.Min(song.Length, from + length); i++)
        {
            if (i + lag < 0 || i + lag >= recording.Length) continue;
            var r = recording[i + lag];
            sab += song[i] * r;
            saa += song[i] * song[i];
            sbb += r * r;
        }
        return saa > 0 && sbb > 0 ? sab / Math.Sqrt(saa * sbb) : 0;
    }

    /// <summary>The sample lag within <paramref name="reach"/> of <paramref name="near"/> where the waveforms agree best.</summary>
    private long Fine(int from, int length, long near, int reach, int stride = 1)
    {
        var best = near;
        var bestScore = double.MinValue;
        for (var lag = near - reach; lag <= near + reach; lag++)
        {
            if (from + lag < 0 || from + lag + length > recording.Length) continue;
            double sab = 0, sbb = 0;
            for (var i = 0; i < length; i += stride)
            {
                var r = recording[from + lag + i];
                sab += song[from + i] * r;
                sbb += r * r;
            }
            var score = sbb > 0 ? sab / Math.Sqrt(sbb) : 0;
            if (score > bestScore) { bestScore = score; best = lag; }
        }
        return best;
    }
}
