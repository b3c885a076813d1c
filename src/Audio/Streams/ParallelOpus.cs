using System.Buffers.Binary;
using Concentus;
using Microsoft.Win32.SafeHandles;

namespace Canvasbeat.Audio.Streams;

/// <summary>
/// An Ogg Opus file decoded on several cores for the analysis. An index of its pages (headers only) cuts the song
/// into chunks; each chunk's decoder starts at least 80 ms before the chunk, at a packet boundary a page gives,
/// and throws that lead-in away, by which time its state has settled as the format lays down for seeking.
/// A file whose pages do not add up (cut short, chained) is read front to back instead.
/// </summary>
internal static class ParallelOpus
{
    /// <summary>Ten seconds a chunk: opening and the lead-in stay small next to decoding.</summary>
    const int ChunkSamples = OpusStream.Rate * 10;
    const int PreRoll = OpusStream.Rate * 80 / 1000;
    const int MaxFrame = OpusStream.Rate * 120 / 1000;

    /// <summary>A page of the song's stream: where it starts and the sample count after the last packet it completes (-1: none).</summary>
    readonly record struct Page(long Offset, long Granule);

    public static AudioStream Open(string path)
    {
        int channels, preSkip;
        long? length;
        using (var head = new OpusStream(path)) (channels, preSkip, length) = (head.Channels, head.PreSkip, head.Length);
        var handle = File.OpenHandle(path);
        try
        {
            if (length is not { } total || Index(handle) is not { } pages || pages[^1].Granule - preSkip < total)
            {
                handle.Dispose();
                return new OpusStream(path);
            }
            var count = (int)((total + ChunkSamples - 1) / ChunkSamples);
            return new ChunkedAudioStream(OpusStream.Rate, channels, total, count, ChunkSamples,
                (k, mono) => Decode(handle, pages, channels, preSkip, total, k, mono), dispose: handle.Dispose,
                ahead: Math.Max(2, Environment.ProcessorCount / 2));
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The pages from the last header page on (it counts as granule 0), read from their 27-byte headers and lacing
    /// tables alone; null when the file is not one plain stream of whole pages.
    /// </summary>
    static Page[]? Index(SafeFileHandle handle)
    {
        var size = RandomAccess.GetLength(handle);
        var header = new byte[27 + 255];
        var pages = new List<Page>();
        long at = 0;
        int? serial = null;
        var packetsDone = 0;
        var headerPage = -1;
        while (at < size)
        {
            if (RandomAccess.Read(handle, header.AsSpan(0, 27), at) < 27 || !header.AsSpan(0, 4).SequenceEqual("OggS"u8)) return null;
            var segments = header[26];
            if (RandomAccess.Read(handle, header.AsSpan(27, segments), at + 27) < segments) return null;
            var pageSerial = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(14));
            if ((serial ??= pageSerial) != pageSerial) return null;
            var body = 0;
            for (var i = 0; i < segments; i++)
            {
                body += header[27 + i];
                if (header[27 + i] < 255) packetsDone++;
            }
            if (at + 27 + segments + body > size) return null;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(6));
            if (headerPage < 0 && packetsDone >= 2)
            {
                // The comment header ends this page; the sound begins on the next.
                headerPage = pages.Count;
                pages.Add(new Page(at, 0));
            }
            else if (headerPage >= 0) pages.Add(new Page(at, granule));
            at += 27 + segments + body;
        }
        return headerPage < 0 || pages.Count < 2 ? null : [.. pages];
    }

    static int Decode(SafeFileHandle handle, Page[] pages, int channels, int preSkip, long total, int chunk, float[] mono)
    {
        var from = (long)chunk * ChunkSamples;
        var to = Math.Min(total, from + ChunkSamples);
        // In the stream's own count, which starts before the pre-skip.
        var wanted = from + preSkip;
        var start = 0;
        for (var p = 0; p < pages.Length; p++)
            if (pages[p].Granule >= 0 && pages[p].Granule <= Math.Max(0, wanted - PreRoll)) start = p;
        var decoder = OpusCodecFactory.CreateDecoder(OpusStream.Rate, channels, null);
        var pcm = new float[MaxFrame * channels];
        var position = pages[start].Granule;
        var written = 0;
        var reader = new PacketReader(handle, pages[start].Offset);
        // What the first page completes was made before its granule; an unfinished packet at its end is the first one kept.
        reader.SkipCompletedOnFirstPage();
        while (written < to - from && reader.Next() is { } packet)
        {
            if (packet.Length == 0) continue;
            int frames;
            try { frames = decoder.Decode(packet.Span, pcm, MaxFrame, false); }
            catch (OpusException e) { throw new AudioFormatException($"a damaged Opus packet: {e.Message}"); }
            var keepFrom = (int)Math.Clamp(wanted + written - position, 0, frames);
            var keep = (int)Math.Min(frames - keepFrom, to - from - written);
            if (keep > 0)
            {
                AudioStream.Downmix(pcm.AsSpan(keepFrom * channels, keep * channels), channels, mono.AsSpan(written, keep));
                written += keep;
            }
            position += frames;
        }
        return written;
    }

    /// <summary>Packets from whole pages read at an offset, joined across page ends.</summary>
    sealed class PacketReader(SafeFileHandle handle, long offset)
    {
        readonly byte[] m_header = new byte[27 + 255];
        byte[] m_body = new byte[65536];
        byte[] m_packet = new byte[4096];
        int m_packetLength;
        int m_segments, m_segment, m_bodyAt;
        long m_next = offset;

        public void SkipCompletedOnFirstPage()
        {
            if (!LoadPage()) return;
            // Every packet this page finishes was made before its granule position.
            var last = m_segments;
            while (last > 0 && m_header[27 + last - 1] == 255) last--;
            for (; m_segment < last; m_segment++) m_bodyAt += m_header[27 + m_segment];
            m_packetLength = 0;
        }

        public ReadOnlyMemory<byte>? Next()
        {
            while (true)
            {
                if (m_segment >= m_segments && !LoadPage()) return null;
                while (m_segment < m_segments)
                {
                    int lace = m_header[27 + m_segment++];
                    if (m_packetLength + lace > m_packet.Length) Array.Resize(ref m_packet, Math.Max(m_packet.Length * 2, m_packetLength + lace));
                    m_body.AsSpan(m_bodyAt, lace).CopyTo(m_packet.AsSpan(m_packetLength));
                    m_packetLength += lace;
                    m_bodyAt += lace;
                    if (lace < 255)
                    {
                        var done = m_packet.AsMemory(0, m_packetLength);
                        m_packetLength = 0;
                        return done;
                    }
                }
            }
        }

        bool LoadPage()
        {
            if (RandomAccess.Read(handle, m_header.AsSpan(0, 27), m_next) < 27 || !m_header.AsSpan(0, 4).SequenceEqual("OggS"u8)) return false;
            m_segments = m_header[26];
            if (RandomAccess.Read(handle, m_header.AsSpan(27, m_segments), m_next + 27) < m_segments) return false;
            var body = 0;
            for (var i = 0; i < m_segments; i++) body += m_header[27 + i];
            if (m_body.Length < body) m_body = new byte[body];
            if (RandomAccess.Read(handle, m_body.AsSpan(0, body), m_next + 27 + m_segments) < body) return false;
            m_next += 27 + m_segments + body;
            m_segment = 0;
            m_bodyAt = 0;
            return true;
        }
    }
}
