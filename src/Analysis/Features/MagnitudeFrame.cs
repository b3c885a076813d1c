using NWaves.Windows;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// The magnitude spectrum of one Hann-windowed frame; buffers are reused, so a song's worth of frames
/// allocates nothing. One per thread.
/// </summary>
internal sealed class MagnitudeFrame
{
    readonly MagnitudeFft m_fft;
    readonly float[] m_window;
    readonly float[] m_magnitude;

    public MagnitudeFrame(int size)
    {
        Size = size;
        m_fft = new MagnitudeFft(size);
        // A full-scale sine then has a peak magnitude of about 1; the scale rides on the window.
        var scale = 4f / size;
        m_window = Window.OfType(WindowType.Hann, size);
        for (var i = 0; i < size; i++) m_window[i] *= scale;
        m_magnitude = new float[size / 2 + 1];
    }

    public int Size { get; }

    /// <summary>The spectrum of <paramref name="samples"/>, exactly <see cref="Size"/> long; valid until the next call.</summary>
    public float[] Of(ReadOnlySpan<float> samples)
    {
        m_fft.Magnitudes(samples[..Size], m_window, m_magnitude);
        return m_magnitude;
    }

    /// <summary>The FFT size nearest to the wanted window, so every sample rate gets about the same window in time.</summary>
    public static int NearestPowerOfTwo(double samples) => 1 << Math.Clamp((int)Math.Round(Math.Log2(samples)), 8, 16);
}
