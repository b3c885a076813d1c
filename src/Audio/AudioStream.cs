namespace Canvasbeat.Audio;

/// <summary>
/// A decoded song read front to back in blocks, already mixed down to mono, so nothing ever holds the
/// whole signal. Sample 0 is the first sample the game's player makes heard.
/// </summary>
public abstract class AudioStream : IDisposable
{
    public abstract int SampleRate { get; }

    /// <summary>The channels of the file, before the mix-down.</summary>
    public abstract int Channels { get; }

    /// <summary>The length in samples when the file tells it, for progress; null when it does not.</summary>
    public virtual long? Length => null;

    /// <summary>Fills <paramref name="mono"/> from the front with the next samples; fewer only at the end, 0 after it.</summary>
    public abstract int Read(Span<float> mono);

    public virtual void Dispose() { }

    /// <summary>Mixes interleaved frames down to mono, averaging the channels.</summary>
    public static void Downmix(ReadOnlySpan<float> interleaved, int channels, Span<float> mono)
    {
        var frames = interleaved.Length / channels;
        if (channels == 1) { interleaved[..frames].CopyTo(mono); return; }
        if (channels == 2)
        {
            for (var i = 0; i < frames; i++) mono[i] = 0.5f * (interleaved[2 * i] + interleaved[2 * i + 1]);
            return;
        }
        var scale = 1f / channels;
        for (int i = 0, k = 0; i < frames; i++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++) sum += interleaved[k++];
            mono[i] = sum * scale;
        }
    }
}

/// <summary>Samples already in memory: tests, generated songs and formats decoded whole.</summary>
public sealed class ArrayAudioStream(float[] mono, int sampleRate, int channels = 1) : AudioStream
{
    int m_position;

    public override int SampleRate => sampleRate;
    public override int Channels => channels;
    public override long? Length => mono.Length;

    public static ArrayAudioStream FromInterleaved(float[] interleaved, int channels, int sampleRate)
    {
        if (channels == 1) return new ArrayAudioStream(interleaved, sampleRate);
        var mono = new float[interleaved.Length / channels];
        Downmix(interleaved, channels, mono);
        return new ArrayAudioStream(mono, sampleRate, channels);
    }

    public override int Read(Span<float> target)
    {
        var n = Math.Min(target.Length, mono.Length - m_position);
        mono.AsSpan(m_position, n).CopyTo(target);
        m_position += n;
        return n;
    }
}

/// <summary>A decoder that reads interleaved blocks of whole frames; the mix-down happens here.</summary>
public abstract class InterleavedAudioStream : AudioStream
{
    float[] m_block = [];

    /// <summary>Reads up to <paramref name="interleaved"/>.Length samples, always whole frames.</summary>
    protected abstract int ReadInterleaved(float[] interleaved, int count);

    public override int Read(Span<float> mono)
    {
        var channels = Channels;
        var filled = 0;
        while (filled < mono.Length)
        {
            var want = (mono.Length - filled) * channels;
            var size = Math.Max(channels, Math.Min(want, 1 << 16) / channels * channels);
            if (m_block.Length < size) m_block = new float[size];
            var n = ReadInterleaved(m_block, Math.Min(want, m_block.Length)) / channels;
            if (n <= 0) break;
            Downmix(m_block.AsSpan(0, n * channels), channels, mono[filled..]);
            filled += n;
        }
        return filled;
    }
}

/// <summary>Opens songs for the analysis; a decoder that cannot read a kind returns null and the next is asked.</summary>
public interface IAudioDecoder
{
    AudioStream? TryOpen(string path, AudioKind kind);
}
