/*
 * Walks the RIFF chunks of a WAV file in the constructor until it meets the data chunk, and leaves
 * the stream standing on the first sample byte. From then on ReadInterleaved reads forward from
 * that position, turns the raw bytes into floats and counts down m_remaining, the data bytes still
 * to come. The format chunk has to come before the data, because the frame size that the later
 * arithmetic divides by is taken from it. The instance owns the file handle until Dispose.
 */
using System.Buffers.Binary;

namespace Canvasbeat.Audio.Streams;

/// <summary>
/// PCM (8, 16, 24 and 32 bits) and float (32 and 64 bits) WAV files with any number of channels,
/// read in whole sample frames.
/// </summary>
internal sealed class WavStream : InterleavedAudioStream
{
    readonly Stream m_file;
    readonly int m_rate;
    readonly int m_channels;
    readonly int m_bytes;
    readonly bool m_float;
    /// <summary>
    /// Bytes of sample data not yet read; long.MaxValue stands for an unknown size, where the end
    /// of the file ends the song.
    /// </summary>
    long m_remaining;
    byte[] m_raw = [];

    public WavStream(string path)
    {
        m_file = File.OpenRead(path);
        try
        {
            Span<byte> head = stackalloc byte[12];
            m_file.ReadExactly(head);
            if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8)) throw new AudioFormatException("not a RIFF WAVE file");
            var format = -1;
            while (true)
            {
                Span<byte> chunk = stackalloc byte[8];
                if (m_file.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) < 8) throw new AudioFormatException("the WAV file has no audio data");
                var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                if (chunk[..4].SequenceEqual("fmt "u8))
                {
                    // The bit depth, the last field every format needs, ends at byte 16; the upper
                    // bound keeps a damaged size from allocating a huge array.
                    if (size is < 16 or > 1024) throw new AudioFormatException("the WAV format block is damaged");
                    var fmt = new byte[size];
                    m_file.ReadExactly(fmt);
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                    m_channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                    m_rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4)));
                    var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                    // WAVE_FORMAT_EXTENSIBLE keeps the real format code at the start of its sub-format.
                    if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                    m_float = format == 3;
                    if (format is not (1 or 3) || (m_float ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32)))
                        throw new AudioFormatException($"WAV encoding {format} with {bits} bits is not supported (use PCM or float)");
                    m_bytes = bits / 8;
                    // RIFF chunks are padded to an even length, and the padding byte is not
                    // counted in the size.
                    if (size % 2 == 1) m_file.ReadByte();
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    if (format < 0) throw new AudioFormatException("the WAV file has no format block before its data");
                    if (m_channels < 1) throw new AudioFormatException("no audio channels");
                    // A size of 0 or all ones is what streaming writers leave: the data runs to the end of the file.
                    m_remaining = size is 0 or uint.MaxValue ? long.MaxValue : size;
                    return;
                }
                else Skip(size + (size & 1));
            }
        }
        catch
        {
            // A constructor that throws gives its caller nothing to dispose, so the handle is
            // closed here.
            m_file.Dispose();
            throw;
        }
    }

    void Skip(long count)
    {
        if (m_file.CanSeek) { m_file.Seek(count, SeekOrigin.Current); return; }
        Span<byte> sink = stackalloc byte[4096];
        while (count > 0) count -= Math.Max(1, m_file.Read(sink[..(int)Math.Min(count, sink.Length)]));
    }

    public override int SampleRate => m_rate;
    public override int Channels => m_channels;
    public override long? Length => m_remaining == long.MaxValue ? null : m_remaining / (m_bytes * m_channels);

    protected override int ReadInterleaved(float[] interleaved, int count)
    {
        var frame = m_bytes * m_channels;
        // Count is in floats, not frames: 4097 floats of stereo ask for 2048 frames. The minimum
        // is taken as a long, so an unknown size is cut down before the cast.
        var frames = (int)Math.Min(count / m_channels, m_remaining / frame);
        if (frames <= 0) return 0;
        if (m_raw.Length < frames * frame) m_raw = new byte[frames * frame];
        var got = m_file.ReadAtLeast(m_raw.AsSpan(0, frames * frame), frames * frame, throwOnEndOfStream: false);
        // A file cut inside a frame keeps its whole frames; the torn one is dropped.
        var asked = frames * frame;
        // With 4-byte frames, 10 bytes read give 2 frames. A short read also sets the remainder to
        // 0, so the next call returns 0.
        frames = got / frame;
        m_remaining = got < asked ? 0 : m_remaining - asked;
        var n = frames * m_channels;
        // The reused buffer may be longer than this read and hold older bytes past it; n bounds
        // the loops below.
        var raw = m_raw.AsSpan();
        switch (m_bytes, m_float)
        {
            // 8-bit WAV samples are unsigned with silence at 128: 0 becomes -1 and 255 becomes
            // 127/128.
            case (1, _): for (var i = 0; i < n; i++) interleaved[i] = (raw[i] - 128) / 128f; break;
            case (2, _): for (var i = 0; i < n; i++) interleaved[i] = BinaryPrimitives.ReadInt16LittleEndian(raw[(2 * i)..]) / 32768f; break;
            // The three bytes fill the top of an int, so the arithmetic shift back by 8 extends
            // the sign: FF FF FF gives -1, not 16777215.
            case (3, _): for (var i = 0; i < n; i++) interleaved[i] = ((raw[3 * i] << 8 | raw[3 * i + 1] << 16 | raw[3 * i + 2] << 24) >> 8) / 8388608f; break;
            case (4, false): for (var i = 0; i < n; i++) interleaved[i] = BinaryPrimitives.ReadInt32LittleEndian(raw[(4 * i)..]) / 2147483648f; break;
            case (4, true): for (var i = 0; i < n; i++) interleaved[i] = BinaryPrimitives.ReadSingleLittleEndian(raw[(4 * i)..]); break;
            default: for (var i = 0; i < n; i++) interleaved[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(raw[(8 * i)..]); break;
        }
        return n;
    }

    public override void Dispose() => m_file.Dispose();
}
