/*
 * Turns the bytes of one frame into rows of integer samples, a row per channel, and keeps no state
 * between calls. Decode checks the header with TryHeader, which the frame index also uses alone to
 * find frames, then moves one bit reader through the subframes in channel order. ReadSubframe
 * leaves residuals in the row and adds the prediction to them in place, through Predict for LPC.
 * Decorrelate comes last, as it needs both rows finished. The rows belong to the caller, who can
 * pass them again for the next frame.
 */
namespace Canvasbeat.Audio.Flac;

/// <summary>
/// One FLAC frame: its header, told from the bytes that merely look like one by the header's checksum, and
/// its constant, verbatim, fixed and LPC subframes with Rice-coded residuals and the three stereo
/// decorrelation modes. The frame's own checksum is not verified; a damaged frame fails on its structure.
/// </summary>
internal static class FlacFrame
{
    /// <summary>The longest frame header: sync and codes, a 7-byte number, block size and rate, checksum.</summary>
    public const int MaxHeader = 16;

    /// <summary>
    /// Number counts samples when Variable is set and frames otherwise. Length includes the
    /// checksum byte, so the first subframe starts right after it.
    /// </summary>
    public readonly record struct Header(int BlockSize, long Number, bool Variable, int Assignment, int Bits, int Length);

    /// <summary>Reads a frame header from the start of <paramref name="data"/>; false when it is none (or is cut off).</summary>
    public static bool TryHeader(ReadOnlySpan<byte> data, int streamBits, out Header header)
    {
        header = default;
        if (data.Length < 6 || data[0] != 0xFF || (data[1] & 0xFE) != 0xF8) return false;
        var sizeCode = data[2] >> 4;
        var rateCode = data[2] & 0xF;
        var assignment = data[3] >> 4;
        var bitsCode = (data[3] >> 1) & 7;
        if (sizeCode == 0 || rateCode == 15 || assignment > 10 || bitsCode == 3 || (data[3] & 1) != 0) return false;
        // The frame or sample number, UTF-8 style: the leading ones tell how many bytes follow.
        var first = data[4];
        var extra = 0;
        while (extra < 7 && (first & (0x80 >> extra)) != 0) extra++;
        // A single leading one marks a continuation byte, which can't come first. 0xFF is refused
        // by name because the loop stops at seven ones and would take it for 0xFE.
        if (extra == 1 || first == 0xFF) return false;
        // Keeps the bits below the length marker: 0xC2 gives extra = 2 and mask 0x1F, so 2; a
        // following 0x80 then makes it 2 << 6 = 128.
        long number = extra == 0 ? first : first & (0x3F >> (extra - 1));
        var p = 5;
        for (var i = 1; i < extra; i++)
        {
            if (p >= data.Length || (data[p] & 0xC0) != 0x80) return false;
            number = (number << 6) | (uint)(data[p++] & 0x3F);
        }
        // Codes 6 and 7 store the size less one after the number, so 0x0F 0xFF means 4096; -1
        // marks a header cut off there.
        var blockSize = sizeCode switch
        {
            1 => 192,
            >= 2 and <= 5 => 576 << (sizeCode - 2),
            6 => p < data.Length ? data[p++] + 1 : -1,
            7 => p + 1 < data.Length ? ((data[p++] << 8) | data[p++]) + 1 : -1,
            _ => 256 << (sizeCode - 8),
        };
        if (blockSize < 0) return false;
        // The rate bytes are stepped over unread, but the checksum covers them too.
        p += rateCode == 12 ? 1 : rateCode is 13 or 14 ? 2 : 0;
        if (p >= data.Length || Crc8(data[..p]) != data[p]) return false;
        var bits = bitsCode switch { 0 => streamBits, 1 => 8, 2 => 12, 4 => 16, 5 => 20, 6 => 24, _ => 32 };
        header = new Header(blockSize, number, (data[1] & 1) != 0, assignment, bits, p + 1);
        return true;
    }

    /// <summary>The header checksum: CRC-8 with the polynomial x^8 + x^2 + x + 1.</summary>
    static byte Crc8(ReadOnlySpan<byte> data)
    {
        var crc = 0;
        foreach (var b in data)
        {
            crc ^= b;
            // The polynomial is folded in whenever a one leaves the top bit: a lone byte 0x01
            // shifts up to 0x80 in seven steps, and the eighth gives 0x07.
            for (var i = 0; i < 8; i++) crc = (crc & 0x80) != 0 ? ((crc << 1) ^ 0x07) & 0xFF : (crc << 1) & 0xFF;
        }
        return (byte)crc;
    }

    /// <summary>
    /// Decodes the frame at <paramref name="position"/> of <paramref name="data"/> (valid up to <paramref name="end"/>)
    /// into <paramref name="block"/>, a row of samples per channel; returns its header and where the next frame starts.
    /// </summary>
    public static Header Decode(byte[] data, int position, int end, FlacInfo info, ref int[][] block, out int next)
    {
        if (!TryHeader(data.AsSpan(position, Math.Min(MaxHeader, end - position)), info.BitsPerSample, out var header))
            throw new AudioFormatException(end - position < MaxHeader ? "the FLAC stream is cut short" : "a FLAC frame has no valid header");
        var channels = info.Channels;
        var frameChannels = header.Assignment < 8 ? header.Assignment + 1 : 2;
        if (frameChannels != channels) throw new AudioFormatException("a FLAC frame changes the channel count");
        var blockSize = header.BlockSize;
        // Rows only grow, so one may be longer than this frame and hold old samples past
        // BlockSize.
        for (var c = 0; c < channels; c++)
            if (block[c] == null || block[c].Length < blockSize) block[c] = new int[blockSize];
        var r = new BitReader(data, position + header.Length, end);
        var assignment = header.Assignment;
        for (var c = 0; c < channels; c++)
        {
            // A difference of two channels needs one more bit: for 16-bit samples it can reach
            // 65535 either way.
            var sideChannel = (assignment == 8 && c == 1) || (assignment == 9 && c == 0) || (assignment == 10 && c == 1);
            ReadSubframe(r, header.Bits + (sideChannel ? 1 : 0), blockSize, block[c]);
        }
        Decorrelate(assignment, blockSize, block);
        r.AlignToByte();
        // Read only to step over it, so that BytePosition lands on the next frame.
        r.Read(16); // frame CRC
        next = r.BytePosition;
        return header;
    }

    static void Decorrelate(int assignment, int n, int[][] block)
    {
        if (assignment < 8) return;
        var a = block[0];
        var b = block[1];
        for (var i = 0; i < n; i++)
        {
            switch (assignment)
            {
                case 8: b[i] = a[i] - b[i]; break; // left, side
                case 9: a[i] += b[i]; break;       // side, right
                default:
                    // Mid was halved, but its lost low bit equals that of side, as a sum and a
                    // difference share parity. Left 5 and right 2 are stored as mid 3, side 3; mid
                    // becomes 7, giving back (7 + 3) >> 1 = 5 and (7 - 3) >> 1 = 2.
                    var mid = (a[i] << 1) | (b[i] & 1);
                    var side = b[i];
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                    break;
            }
        }
    }

    static void ReadSubframe(BitReader r, int bits, int n, int[] s)
    {
        if (r.Read(1) != 0) throw new AudioFormatException("a FLAC subframe with a bad header");
        var type = (int)r.Read(6);
        var wasted = 0;
        if (r.Read(1) == 1) wasted = r.ReadUnary() + 1;
        bits -= wasted;
        if (type == 0)
        {
            var v = r.ReadSigned(bits);
            Array.Fill(s, v, 0, n);
        }
        else if (type == 1)
        {
            for (var i = 0; i < n; i++) s[i] = r.ReadSigned(bits);
        }
        else if (type is >= 8 and <= 12)
        {
            var order = type - 8;
            if (order > n) throw new AudioFormatException("a FLAC subframe with a bad order");
            for (var i = 0; i < order; i++) s[i] = r.ReadSigned(bits);
            // Residuals land after the warm-up samples. The loops below must run upwards, since
            // each sample is predicted from finished ones: at order 2, samples 10 and 12 with
            // residual 1 give 1 + 24 - 10 = 15. Order 0 needs no loop.
            ReadResidual(r, n, order, s);
            switch (order)
            {
                case 1: for (var i = 1; i < n; i++) s[i] += s[i - 1]; break;
                case 2: for (var i = 2; i < n; i++) s[i] += 2 * s[i - 1] - s[i - 2]; break;
                case 3: for (var i = 3; i < n; i++) s[i] += 3 * s[i - 1] - 3 * s[i - 2] + s[i - 3]; break;
                case 4: for (var i = 4; i < n; i++) s[i] += 4 * s[i - 1] - 6 * s[i - 2] + 4 * s[i - 3] - s[i - 4]; break;
            }
        }
        else if (type >= 32)
        {
            // Types 32 to 63 give orders 1 to 32, which the 32 coefficients below just hold.
            var order = type - 31;
            if (order > n) throw new AudioFormatException("a FLAC subframe with a bad order");
            for (var i = 0; i < order; i++) s[i] = r.ReadSigned(bits);
            var precision = (int)r.Read(4) + 1;
            if (precision == 16) throw new AudioFormatException("a FLAC subframe with an invalid coefficient precision");
            var shift = r.ReadSigned(5);
            if (shift < 0) throw new AudioFormatException("a FLAC subframe with a negative shift");
            Span<int> coefs = stackalloc int[32];
            for (var j = 0; j < order; j++) coefs[j] = r.ReadSigned(precision);
            ReadResidual(r, n, order, s);
            Predict(s, n, coefs[..order], shift);
        }
        else throw new AudioFormatException("a FLAC subframe of a reserved type");
        // Prediction ran on the narrowed samples, so the dropped low zero bits return only after
        // it, and before the channels are combined.
        if (wasted > 0)
            for (var i = 0; i < n; i++) s[i] <<= wasted;
    }

    static void Predict(int[] s, int n, ReadOnlySpan<int> coefs, int shift)
    {
        var order = coefs.Length;
        for (var i = order; i < n; i++)
        {
            long sum = 0;
            // The first coefficient goes with the newest sample. The sum is long because the
            // products can outgrow an int.
            for (var j = 0; j < order; j++) sum += (long)coefs[j] * s[i - 1 - j];
            s[i] += (int)(sum >> shift);
        }
    }

    static void ReadResidual(BitReader r, int n, int order, int[] s)
    {
        var method = (int)r.Read(2);
        if (method > 1) throw new AudioFormatException("a FLAC residual of a reserved coding");
        var paramBits = method == 0 ? 4 : 5;
        var escape = (1 << paramBits) - 1;
        var partitionOrder = (int)r.Read(4);
        var partitions = 1 << partitionOrder;
        var perPartition = n >> partitionOrder;
        // Partitions must split the block evenly, and the first also counts the warm-up samples:
        // 4096 samples at partition order 3 make 8 of 512, the first with 508 residuals at order
        // 4.
        if (perPartition * partitions != n || perPartition < order) throw new AudioFormatException("a FLAC residual with a bad partition");
        var i = order;
        for (var part = 0; part < partitions; part++)
        {
            var count = part == 0 ? perPartition - order : perPartition;
            var k = (int)r.Read(paramBits);
            if (k == escape)
            {
                // The escape parameter means plain signed numbers of this width instead of Rice
                // codes.
                var raw = (int)r.Read(5);
                for (var j = 0; j < count; j++) s[i++] = r.ReadSigned(raw);
                continue;
            }
            for (var j = 0; j < count; j++)
            {
                var q = (uint)r.ReadUnary();
                var u = (q << k) | r.Read(k);
                // Even codes are positive, odd ones negative: with k = 2, q = 3 and low bits 1, u
                // is 13, giving 6 ^ -1 = -7, while 12 gives 6.
                s[i++] = (int)(u >> 1) ^ -(int)(u & 1);
            }
        }
    }
}
