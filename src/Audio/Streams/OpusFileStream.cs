using Concentus;
using Microsoft.Win32.SafeHandles;

namespace Canvasbeat.Audio.Streams;

/// <summary>
/// An Ogg Opus file decoded packet by packet into interleaved samples at 48 kHz, from any sample: a move starts the
/// decoder on a page at least 80 ms before the place and throws that lead-in away, by which time its state has
/// settled, as the format lays down for seeking. Holds one page and one packet's samples, never the song.
/// </summary>
public sealed class OpusFileStream : ISeekableAudio
{
    const int PreRoll = OpusStream.Rate * 80 / 1000;
    const int MaxFrame = OpusStream.Rate * 120 / 1000;

    readonly SafeFileHandle m_handle;
    readonly bool m_ownsHandle;
    readonly OpusPages m_pages;
    readonly float[] m_pcm;
    IOpusDecoder m_decoder = null!;
    OggPacketReader m_reader = null!;
    // In the stream's own count, which starts before the pre-skip: where the next packet's samples begin, and the first sample wanted.
    long m_position, m_wanted;
    int m_pcmStart, m_pcmCount;
    // The song's next sample handed out.
    long m_produced;

    internal OpusFileStream(SafeFileHandle handle, OpusPages pages, bool ownsHandle, long start = 0)
    {
        m_handle = handle;
        m_ownsHandle = ownsHandle;
        m_pages = pages;
        m_pcm = new float[MaxFrame * pages.Channels];
        Seek(start);
    }

    /// <summary>The file as a seekable stream; null when its pages do not add up (chained, cut), so it can only be read front to back.</summary>
    public static OpusFileStream? Open(string path)
    {
        var handle = File.OpenHandle(path);
        try
        {
            if (OpusPages.Of(path, handle) is { } pages) return new OpusFileStream(handle, pages, ownsHandle: true);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        handle.Dispose();
        return null;
    }

    public int SampleRate => OpusStream.Rate;
    public int Channels => m_pages.Channels;
    public long? Length => m_pages.Length;

    public void Seek(long sample)
    {
        sample = Math.Clamp(sample, 0, m_pages.Length);
        m_wanted = sample + m_pages.PreSkip;
        var start = m_pages.StartFor(m_wanted - PreRoll);
        m_decoder = OpusCodecFactory.CreateDecoder(OpusStream.Rate, m_pages.Channels, null);
        m_reader = new OggPacketReader(m_handle, m_pages.Pages[start].Offset);
        // What the first page completes was made before its granule; an unfinished packet at its end is the first one kept.
        m_reader.SkipCompletedOnFirstPage();
        m_position = m_pages.Pages[start].Granule;
        m_pcmStart = m_pcmCount = 0;
        m_produced = sample;
    }

    public int Read(Span<float> interleaved)
    {
        var channels = m_pages.Channels;
        var filled = 0;
        while (filled + channels <= interleaved.Length && m_produced < m_pages.Length)
        {
            if (m_pcmCount == 0 && !DecodeNext()) break;
            var frames = (int)Math.Min(Math.Min(m_pcmCount, (interleaved.Length - filled) / channels), m_pages.Length - m_produced);
            m_pcm.AsSpan(m_pcmStart * channels, frames * channels).CopyTo(interleaved[filled..]);
            m_pcmStart += frames;
            m_pcmCount -= frames;
            m_produced += frames;
            filled += frames * channels;
        }
        return filled;
    }

    bool DecodeNext()
    {
        while (m_reader.Next() is { } packet)
        {
            if (packet.Length == 0) continue;
            int frames;
            try { frames = m_decoder.Decode(packet.Span, m_pcm, MaxFrame, false); }
            // The decoder meets damaged packets with errors of every kind, its own and others (an index out of range).
            catch (Exception e) when (e is not OutOfMemoryException) { throw new AudioFormatException($"a damaged Opus packet: {e.Message}"); }
            var keepFrom = (int)Math.Clamp(m_wanted - m_position, 0, frames);
            m_position += frames;
            m_pcmStart = keepFrom;
            m_pcmCount = frames - keepFrom;
            if (m_pcmCount > 0) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (m_ownsHandle) m_handle.Dispose();
    }
}
