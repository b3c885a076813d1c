namespace Canvasbeat.Audio.Flac;

/// <summary>Reads big-endian bit fields from a byte array, as FLAC frames are packed.</summary>
internal sealed class BitReader(byte[] data, int bytePosition)
{
    long m_bit = (long)bytePosition * 8;

    public int BytePosition => (int)(m_bit >> 3);
    public bool AtEnd => m_bit >= (long)data.Length * 8;

    public uint Read(int count)
    {
        if (count == 0) return 0;
        if (m_bit + count > (long)data.Length * 8) throw new AudioFormatException("the FLAC stream is cut short");
        uint value = 0;
        while (count > 0)
        {
            var index = (int)(m_bit >> 3);
            var offset = (int)(m_bit & 7);
            var available = 8 - offset;
            var take = Math.Min(available, count);
            var bits = (data[index] >> (available - take)) & ((1 << take) - 1);
            value = (value << take) | (uint)bits;
            count -= take;
            m_bit += take;
        }
        return value;
    }

    public int ReadSigned(int count)
    {
        if (count == 0) return 0;
        var value = Read(count);
        var shift = 32 - count;
        return (int)(value << shift) >> shift;
    }

    public int ReadUnary()
    {
        var zeros = 0;
        while (true)
        {
            var index = (int)(m_bit >> 3);
            if (index >= data.Length) throw new AudioFormatException("the FLAC stream is cut short");
            var offset = (int)(m_bit & 7);
            // Skip whole zero bytes quickly; Rice codes of loud residuals have long runs.
            if (offset == 0 && data[index] == 0) { zeros += 8; m_bit += 8; continue; }
            if (Read(1) == 1) return zeros;
            zeros++;
        }
    }

    public void AlignToByte() => m_bit = (m_bit + 7) & ~7L;

    public void SkipBytes(int count) => m_bit += (long)count * 8;
}
