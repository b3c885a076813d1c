using System.Numerics;
using NWaves.Transforms;
using NWaves.Windows;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// Walks a signal in Hann-windowed frames centred on multiples of the hop and hands each frame's
/// magnitude spectrum to a callback; buffers are reused so a long song allocates nothing per frame.
/// </summary>
internal sealed class FftFrames
{
    readonly RealFft m_fft;
    readonly float[] m_window;
    readonly float[] m_frame;
    readonly float[] m_magnitude;

    public FftFrames(int size, int hop)
    {
        Size = size;
        Hop = hop;
        m_fft = new RealFft(size);
        // A full-scale sine then has a peak magnitude of about 1; the scale rides on the window.
        Scale = 4f / size;
        m_window = Window.OfType(WindowType.Hann, size);
        for (var i = 0; i < size; i++) m_window[i] *= Scale;
        m_frame = new float[size];
        m_magnitude = new float[size / 2 + 1];
    }

    public int Size { get; }
    public int Hop { get; }
    public float Scale { get; }

    public int FrameCount(int samples) => samples / Hop + 1;

    public void Run(float[] signal, Action<int, float[]> onFrame, Action<double>? progress = null)
    {
        var count = FrameCount(signal.Length);
        var half = Size / 2;
        var step = Math.Max(1, count / 20);
        for (var f = 0; f < count; f++)
        {
            var start = f * Hop - half;
            if (start >= 0 && start + Size <= signal.Length)
            {
                var source = signal.AsSpan(start, Size);
                var window = m_window.AsSpan();
                var frame = m_frame.AsSpan();
                var i = 0;
                for (; i <= Size - Vector<float>.Count; i += Vector<float>.Count)
                    (new Vector<float>(source[i..]) * new Vector<float>(window[i..])).CopyTo(frame[i..]);
                for (; i < Size; i++) frame[i] = source[i] * window[i];
            }
            else
            {
                for (var i = 0; i < Size; i++)
                {
                    var k = start + i;
                    m_frame[i] = k >= 0 && k < signal.Length ? signal[k] * m_window[i] : 0f;
                }
            }
            m_fft.MagnitudeSpectrum(m_frame, m_magnitude, false);
            onFrame(f, m_magnitude);
            if (progress != null && f % step == 0) progress((double)f / count);
        }
    }
}
