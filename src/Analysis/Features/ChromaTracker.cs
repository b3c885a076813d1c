using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// The dominant pitch class of each frame: every spectral peak between 50 Hz and 5 kHz, placed at its
/// interpolated frequency, adds its power to its pitch class. Power favours the fundamental and its
/// octaves over the weaker fifth and third harmonics.
/// </summary>
internal sealed class ChromaTracker(int size, int sampleRate)
{
    const float MinFrequency = 50f;
    const float MaxFrequency = 5000f;

    readonly float[] m_classes = new float[12];
    readonly int m_firstBin = Math.Max(2, (int)(MinFrequency * size / sampleRate));
    readonly int m_lastBin = Math.Min(size / 2 - 2, (int)(MaxFrequency * size / sampleRate));

    /// <summary>The pitch-class energies of the last frame, summing to 1 (all 0 for a toneless frame).</summary>
    public float[] Classes => m_classes;

    /// <summary>The strongest bin of the last frame, so a floor can still be set once the song's level is known.</summary>
    public float Peak { get; private set; }

    /// <summary>The frame's pitch class, or -1 when the frame holds no tone above the floor.</summary>
    public int NoteOfFrame(float[] magnitude, float floor)
    {
        Array.Clear(m_classes);
        var peak = 0f;
        for (var b = m_firstBin; b <= m_lastBin; b++) peak = MathF.Max(peak, magnitude[b]);
        Peak = peak;
        if (peak < floor) return -1;
        var threshold = peak * 0.01f;
        for (var b = m_firstBin; b <= m_lastBin; b++)
        {
            var m = magnitude[b];
            if (m < threshold || m < magnitude[b - 1] || m <= magnitude[b + 1]) continue;
            // Parabolic interpolation on the log magnitude finds the peak between bins.
            var a = MathF.Log(magnitude[b - 1] + 1e-12f);
            var c = MathF.Log(m + 1e-12f);
            var d = MathF.Log(magnitude[b + 1] + 1e-12f);
            var denominator = a - 2 * c + d;
            var shift = denominator < 0 ? 0.5f * (a - d) / denominator : 0f;
            var frequency = (b + shift) * sampleRate / size;
            var midi = 69 + 12 * Math.Log2(frequency / 440.0);
            var note = ((int)Math.Round(midi) - 69) % 12;
            if (note < 0) note += 12;
            m_classes[note] += m * m;
        }
        var best = 0;
        var total = 0f;
        for (var i = 0; i < 12; i++)
        {
            total += m_classes[i];
            if (m_classes[i] > m_classes[best]) best = i;
        }
        if (total <= 0) return -1;
        for (var i = 0; i < 12; i++) m_classes[i] /= total;
        return best;
    }

    /// <summary>Merges per-frame notes into chroma features; toneless frames take the note before them (or after, at the start).</summary>
    public static List<Chroma> Merge(int[] notes, double hopSeconds, double songLength)
    {
        var result = new List<Chroma>();
        var firstTone = Array.FindIndex(notes, n => n >= 0);
        if (firstTone < 0) return result;
        var filled = (int[])notes.Clone();
        for (var i = 0; i < filled.Length; i++)
            if (filled[i] < 0) filled[i] = i == 0 ? notes[firstTone] : filled[i - 1];
        // A lone frame between two equal neighbours is a blip, not a note change.
        for (var i = 1; i < filled.Length - 1; i++)
            if (filled[i - 1] == filled[i + 1] && filled[i] != filled[i - 1]) filled[i] = filled[i - 1];
        var start = 0;
        for (var i = 1; i <= filled.Length; i++)
        {
            if (i < filled.Length && filled[i] == filled[start]) continue;
            var time = start * hopSeconds;
            var end = Math.Min(i * hopSeconds, songLength);
            if (end > time) result.Add(new Chroma((float)time, (float)(end - time), filled[start]));
            start = i;
        }
        return result;
    }
}
