namespace Canvasbeat.Audio;

/// <summary>
/// Where the MPEG audio (layer III) frames of a file start, found by walking from header to header, so the
/// file can be cut at frame boundaries and the pieces decoded apart.
/// </summary>
public sealed class Mp3FrameIndex
{
    static readonly int[] Mpeg1Rates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    static readonly int[] Mpeg2Rates = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    static readonly int[] BaseRates = [44100, 48000, 32000];

    Mp3FrameIndex(long[] offsets, long end, int samplesPerFrame, int sampleRate, int channels)
    {
        Offsets = offsets;
        End = end;
        SamplesPerFrame = samplesPerFrame;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The byte offset of every frame.</summary>
    public long[] Offsets { get; }
    /// <summary>Where the last frame ends.</summary>
    public long End { get; }
    public int SamplesPerFrame { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    public long OffsetOf(int frame) => frame < Offsets.Length ? Offsets[frame] : End;

    /// <summary>
    /// The frames of a plain file: one MPEG version, sample rate and layer throughout, no free-format
    /// frames, and nothing but tags after the last frame. Null for anything else, which is then left to a
    /// decoder that reads the file front to back.
    /// </summary>
    public static Mp3FrameIndex? Of(string path)
    {
        using var file = File.OpenRead(path);
        var length = file.Length;
        var reader = new BufferedReader(file);
        long position = 0;
        Span<byte> h = stackalloc byte[10];
        if (reader.Read(0, h[..10]) == 10 && h[..3].SequenceEqual("ID3"u8))
            position = 10 + (h[6] << 21 | h[7] << 14 | h[8] << 7 | h[9]) + ((h[5] & 0x10) != 0 ? 10 : 0);
        // Sized for the most frames the file can hold at 128 kb/s, so the list seldom grows on a long song.
        var offsets = new List<long>((int)Math.Min(1 << 20, length / 417 + 16));
        int version = -1, rateIndex = -1, channels = 0;
        while (position + 4 <= length)
        {
            if (reader.Read(position, h[..4]) < 4) break;
            var size = FrameSize(h, out var v, out var r, out var mono);
            if (size <= 0 || (version >= 0 && (v != version || r != rateIndex)))
            {
                if (offsets.Count > 0) break;
                return null;
            }
            version = v;
            rateIndex = r;
            channels = mono ? 1 : 2;
            offsets.Add(position);
            position += size;
        }
        if (offsets.Count < 2 || position > length) return null;
        // Only an ID3v1 or APE tag (or a few stray bytes) may follow the last frame.
        if (length - position > 8192) return null;
        var sampleRate = BaseRates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        return new Mp3FrameIndex([.. offsets], position, version == 3 ? 1152 : 576, sampleRate, channels);
    }

    /// <summary>The frame's length in bytes from its header, or 0 when the bytes are no layer III header.</summary>
    static int FrameSize(ReadOnlySpan<byte> h, out int version, out int rateIndex, out bool mono)
    {
        version = (h[1] >> 3) & 3;
        rateIndex = (h[2] >> 2) & 3;
        mono = h[3] >> 6 == 3;
        var bitrateIndex = h[2] >> 4;
        if (h[0] != 0xFF || (h[1] & 0xE0) != 0xE0 || version == 1 || ((h[1] >> 1) & 3) != 1 || bitrateIndex is 0 or 15 || rateIndex == 3) return 0;
        var sampleRate = BaseRates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        var padding = (h[2] >> 1) & 1;
        return version == 3
            ? 144000 * Mpeg1Rates[bitrateIndex] / sampleRate + padding
            : 72000 * Mpeg2Rates[bitrateIndex] / sampleRate + padding;
    }

    /// <summary>Reads small pieces at any offset through one 64 KB window.</summary>
    sealed class BufferedReader(FileStream file)
    {
        readonly byte[] m_window = new byte[1 << 16];
        long m_start = -1;
        int m_count;

        public int Read(long offset, Span<byte> target)
        {
            if (m_start < 0 || offset < m_start || offset + target.Length > m_start + m_count)
            {
                file.Position = offset;
                m_count = file.ReadAtLeast(m_window, m_window.Length, throwOnEndOfStream: false);
                m_start = offset;
            }
            var n = (int)Math.Clamp(m_start + m_count - offset, 0, target.Length);
            m_window.AsSpan((int)(offset - m_start), n).CopyTo(target);
            return n;
        }
    }
}
