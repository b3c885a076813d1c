/*
 * Serves bit fields from the top of a cache that Fill loads with whole bytes and Drop shifts
 * along; a read needing bits past end throws AudioFormatException.
 */
using System.Numerics;

namespace Canvasbeat.Audio.Flac;

/// <summary>Reads big-endian bit fields from a byte array, as FLAC frames are packed, through a 64-bit cache.</summary>
internal sealed class BitReader(byte[] data, int bytePosition, int end)
{
    public BitReader(byte[] data, int bytePosition) : this(data, bytePosition, data.Length) { }

    int m_next = bytePosition;
    // The next bits, from the top; the bits below the m_count valid ones are always zero.
    ulong m_cache;
    int m_count;

    /// <summary>
    /// Rounds down to the byte holding the next bit: m_next 8 with 61 bits unread gives 3 &gt;&gt;
    /// 3 = 0.
    /// </summary>
    public int BytePosition => (int)(((long)m_next * 8 - m_count) >> 3);

    void Fill()
    {
        while (m_count <= 56 && m_next < end)
        {
            m_cache |= (ulong)data[m_next++] << (56 - m_count);
            m_count += 8;
        }
    }

    void Drop(int count)
    {
        // C# masks a ulong shift to 6 bits, so << 64 would leave the cache unchanged.
        m_cache = count >= 64 ? 0 : m_cache << count;
        m_count -= count;
    }

    public uint Read(int count)
    {
        // A shift by 64 would return unread bits instead of 0.
        if (count == 0) return 0;
        if (m_count < count)
        {
            Fill();
            if (m_count < count) throw new AudioFormatException("the FLAC stream is cut short");
        }
        var value = (uint)(m_cache >> (64 - count));
        Drop(count);
        return value;
    }

    public int ReadSigned(int count)
    {
        if (count == 0) return 0;
        var value = Read(count);
        var shift = 32 - count;
        // The arithmetic shift copies the sign bit down: 4 bits 1110 give -2.
        return (int)(value << shift) >> shift;
    }

    public int ReadUnary()
    {
        var zeros = 0;
        while (true)
        {
            if (m_count == 0)
            {
                Fill();
                if (m_count == 0) throw new AudioFormatException("the FLAC stream is cut short");
            }
            // The valid bits are all zeros, so the run continues into the next fill.
            if (m_cache == 0)
            {
                zeros += m_count;
                m_count = 0;
                continue;
            }
            var leading = BitOperations.LeadingZeroCount(m_cache);
            zeros += leading;
            Drop(leading + 1);
            return zeros;
        }
    }

    /// <summary>
    /// Bytes load whole, so m_count &amp; 7 is the current byte's remainder: 61 drops 5.
    /// </summary>
    public void AlignToByte() => Drop(m_count & 7);
}
