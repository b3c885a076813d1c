using Microsoft.Win32.SafeHandles;

namespace Canvasbeat.Audio.Streams;

/// <summary>Packets from whole Ogg pages read at an offset, joined across page ends.</summary>
internal sealed class OggPacketReader(SafeFileHandle handle, long offset)
{
    readonly byte[] m_header = new byte[27 + 255];
    byte[] m_body = new byte[65536];
    byte[] m_packet = new byte[4096];
    int m_packetLength;
    int m_segments, m_segment, m_bodyAt;
    long m_next = offset;

    /// <summary>Leaves out the packets the first page finishes (they were made before its granule position); an unfinished one at its end is the next read.</summary>
    public void SkipCompletedOnFirstPage()
    {
        if (!LoadPage()) return;
        var last = m_segments;
        while (last > 0 && m_header[27 + last - 1] == 255) last--;
        for (; m_segment < last; m_segment++) m_bodyAt += m_header[27 + m_segment];
        m_packetLength = 0;
    }

    /// <summary>The next packet's bytes, valid until the next call; null at the end of the whole pages.</summary>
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
