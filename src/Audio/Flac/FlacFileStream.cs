namespace Canvasbeat.Audio.Flac;

/// <summary>
/// A FLAC file read frame by frame into interleaved samples, holding only the frame at hand and a window of
/// the file's bytes; it can seek, through the frame index it builds on the first seek. The music stream plays
/// FLAC from one of these, and whole-file decoding is one read through it.
/// </summary>
public sealed class FlacFileStream : ISeekableAudio
{
    readonly Stream m_file;
    readonly FlacInfo m_info;
    readonly byte[] m_window;
    int m_start, m_end;
    int[][] m_block;
    int m_blockSize, m_blockOffset;
    long m_position;
    FlacIndex? m_index;

    public FlacFileStream(string path) : this(File.OpenRead(path)) { }

    /// <param name="file">a seekable stream, which the decoder owns from now on</param>
    public FlacFileStream(Stream file)
    {
        m_file = file;
        try { m_info = FlacInfo.Read(file); }
        catch { file.Dispose(); throw; }
        m_window = new byte[Math.Max(1 << 16, 2 * m_info.FrameBound)];
        m_block = new int[m_info.Channels][];
        MoveTo(m_info.AudioStart);
    }

    public int SampleRate => m_info.SampleRate;
    public int Channels => m_info.Channels;
    /// <summary>The length in samples a channel, when the file tells it.</summary>
    public long? Length => m_info.TotalSamples > 0 ? m_info.TotalSamples : null;
    internal FlacInfo Info => m_info;

    /// <summary>Fills <paramref name="interleaved"/> with whole sample frames; fewer only at the end, 0 after it.</summary>
    public int Read(Span<float> interleaved)
    {
        var channels = m_info.Channels;
        var scale = 1f / (1L << (m_info.BitsPerSample - 1));
        var filled = 0;
        var want = interleaved.Length / channels;
        while (filled < want)
        {
            if (m_blockOffset == m_blockSize && !NextFrame()) break;
            var n = Math.Min(want - filled, m_blockSize - m_blockOffset);
            for (var i = 0; i < n; i++)
                for (var c = 0; c < channels; c++) interleaved[(filled + i) * channels + c] = m_block[c][m_blockOffset + i] * scale;
            m_blockOffset += n;
            filled += n;
            m_position += n;
        }
        return filled * channels;
    }

    /// <summary>Goes to sample <paramref name="sample"/> of each channel (clamped to the song).</summary>
    public void Seek(long sample)
    {
        m_index ??= FlacIndex.Build(m_file, m_info);
        var index = m_index;
        sample = Math.Clamp(sample, 0, index.Samples[index.Count]);
        var frame = index.FrameOf(sample);
        MoveTo(index.OffsetOf(frame));
        m_position = index.Count == 0 ? 0 : index.Samples[frame];
        while (m_position < sample && (m_blockOffset < m_blockSize || NextFrame()))
        {
            var skip = (int)Math.Min(sample - m_position, m_blockSize - m_blockOffset);
            m_blockOffset += skip;
            m_position += skip;
        }
    }

    void MoveTo(long offset)
    {
        m_start = m_end = 0;
        m_blockSize = m_blockOffset = 0;
        m_file.Position = offset;
    }

    bool NextFrame()
    {
        var total = m_info.TotalSamples;
        if (total > 0 && m_position >= total) return false;
        // A whole frame must be in the window: it is topped up once less than the largest frame is left.
        if (m_end - m_start < m_info.FrameBound)
        {
            m_window.AsSpan(m_start, m_end - m_start).CopyTo(m_window);
            m_end -= m_start;
            m_start = 0;
            m_end += m_file.ReadAtLeast(m_window.AsSpan(m_end), m_window.Length - m_end, throwOnEndOfStream: false);
        }
        if (m_end - m_start < 2)
        {
            if (total > 0 && m_position < total) throw new AudioFormatException("the FLAC stream is cut short");
            return false;
        }
        var header = FlacFrame.Decode(m_window, m_start, m_end, m_info, ref m_block, out var next);
        m_start = next;
        m_blockSize = total > 0 ? (int)Math.Min(header.BlockSize, total - m_position) : header.BlockSize;
        m_blockOffset = 0;
        return m_blockSize > 0;
    }

    public void Dispose() => m_file.Dispose();
}
