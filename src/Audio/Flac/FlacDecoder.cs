using System.Buffers.Binary;

namespace Canvasbeat.Audio.Flac;

/// <summary>
/// Decodes a FLAC file: constant, verbatim, fixed and LPC subframes with Rice-coded residuals and the
/// three stereo decorrelation modes. Checksums are not verified; a damaged stream fails on its structure.
/// </summary>
public static class FlacDecoder
{
    /// <summary>About three hours of 48 kHz stereo; more would not fit one array of samples.</summary>
    const long MaxSamples = 1L << 30;

    public static (float[] samples, int channels, int sampleRate) Decode(byte[] data)
    {
        if (data.Length < 42 || !data.AsSpan(0, 4).SequenceEqual("fLaC"u8)) throw new AudioFormatException("not a FLAC file");
        var p = 4;
        int rate = 0, channels = 0, bitsPerSample = 0;
        long total = 0;
        var last = false;
        var sawInfo = false;
        while (!last)
        {
            if (p + 4 > data.Length) throw new AudioFormatException("FLAC metadata is cut short");
            last = (data[p] & 0x80) != 0;
            var type = data[p] & 0x7F;
            var length = (data[p + 1] << 16) | (data[p + 2] << 8) | data[p + 3];
            p += 4;
            if (p + length > data.Length) throw new AudioFormatException("FLAC metadata is cut short");
            if (type == 0)
            {
                var info = new BitReader(data, p);
                info.Read(16); info.Read(16); info.Read(24); info.Read(24);
                rate = (int)info.Read(20);
                channels = (int)info.Read(3) + 1;
                bitsPerSample = (int)info.Read(5) + 1;
                total = ((long)info.Read(4) << 32) | info.Read(32);
                sawInfo = true;
            }
            p += length;
        }
        if (!sawInfo || rate == 0) throw new AudioFormatException("a FLAC file without stream information");

        // The smallest frame (a constant subframe per channel) takes about ten bytes for at most 65536 samples.
        var room = ((long)(data.Length - p) / (8 + 2 * channels) + 1) * 65536;
        if (total > room) throw new AudioFormatException($"the FLAC header claims {total} samples, more than the file can hold");
        if (total * channels > MaxSamples) throw new AudioFormatException($"the FLAC stream is too long ({total} samples)");
        var output = new List<float>((int)Math.Min(total > 0 ? total * channels : 1 << 20, 1 << 24));
        var reader = new BitReader(data, p);
        var block = new int[channels][];
        long decoded = 0;
        while (!reader.AtEnd && (total == 0 || decoded < total))
        {
            if (data.Length - reader.BytePosition < 2) break;
            var blockSize = ReadFrame(reader, channels, bitsPerSample, ref block);
            var scale = 1f / (1L << (bitsPerSample - 1));
            var take = total > 0 ? (int)Math.Min(blockSize, total - decoded) : blockSize;
            for (var i = 0; i < take; i++)
                for (var c = 0; c < channels; c++) output.Add(block[c][i] * scale);
            decoded += take;
            if (output.Count > MaxSamples) throw new AudioFormatException("the FLAC stream is too long");
        }
        if (total > 0 && decoded < total) throw new AudioFormatException("the FLAC stream is cut short");
        return (output.ToArray(), channels, rate);
    }

    static int ReadFrame(BitReader r, int channels, int streamBits, ref int[][] block)
    {
        if (r.Read(14) != 0x3FFE) throw new AudioFormatException("a FLAC frame has no sync code");
        r.Read(1);
        r.Read(1); // blocking strategy: the frame number is read and not needed
        var sizeCode = (int)r.Read(4);
        var rateCode = (int)r.Read(4);
        var assignment = (int)r.Read(4);
        var bitsCode = (int)r.Read(3);
        r.Read(1);
        // The frame or sample number, UTF-8 style: the leading ones tell how many bytes follow.
        var first = r.Read(8);
        var extra = 0;
        while (extra < 7 && (first & (0x80 >> extra)) != 0) extra++;
        for (var i = 1; i < extra; i++) r.Read(8);
        var blockSize = sizeCode switch
        {
            1 => 192,
            >= 2 and <= 5 => 576 << (sizeCode - 2),
            6 => (int)r.Read(8) + 1,
            7 => (int)r.Read(16) + 1,
            >= 8 => 256 << (sizeCode - 8),
            _ => throw new AudioFormatException("a FLAC frame with a reserved block size"),
        };
        if (rateCode == 12) r.Read(8);
        else if (rateCode is 13 or 14) r.Read(16);
        else if (rateCode == 15) throw new AudioFormatException("a FLAC frame with an invalid sample rate");
        r.Read(8); // header CRC
        var bits = bitsCode switch
        {
            0 => streamBits,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            7 => 32,
            _ => throw new AudioFormatException("a FLAC frame with a reserved sample size"),
        };
        var frameChannels = assignment < 8 ? assignment + 1 : assignment <= 10 ? 2 : throw new AudioFormatException("a FLAC frame with a reserved channel layout");
        if (frameChannels != channels) throw new AudioFormatException("a FLAC frame changes the channel count");
        for (var c = 0; c < channels; c++)
            if (block[c] == null || block[c].Length < blockSize) block[c] = new int[blockSize];

        for (var c = 0; c < channels; c++)
        {
            var sideChannel = (assignment == 8 && c == 1) || (assignment == 9 && c == 0) || (assignment == 10 && c == 1);
            ReadSubframe(r, bits + (sideChannel ? 1 : 0), blockSize, block[c]);
        }
        Decorrelate(assignment, blockSize, block);
        r.AlignToByte();
        r.Read(16); // frame CRC
        return blockSize;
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
            for (var i = 0; i < order; i++) s[i] = r.ReadSigned(bits);
            ReadResidual(r, n, order, s);
            for (var i = order; i < n; i++)
            {
                s[i] += order switch
                {
                    0 => 0,
                    1 => s[i - 1],
                    2 => 2 * s[i - 1] - s[i - 2],
                    3 => 3 * s[i - 1] - 3 * s[i - 2] + s[i - 3],
                    _ => 4 * s[i - 1] - 6 * s[i - 2] + 4 * s[i - 3] - s[i - 4],
                };
            }
        }
        else if (type >= 32)
        {
            var order = type - 31;
            for (var i = 0; i < order; i++) s[i] = r.ReadSigned(bits);
            var precision = (int)r.Read(4) + 1;
            if (precision == 16) throw new AudioFormatException("a FLAC subframe with an invalid coefficient precision");
            var shift = r.ReadSigned(5);
            if (shift < 0) throw new AudioFormatException("a FLAC subframe with a negative shift");
            var coefs = new int[order];
            for (var j = 0; j < order; j++) coefs[j] = r.ReadSigned(precision);
            ReadResidual(r, n, order, s);
            for (var i = order; i < n; i++)
            {
                long sum = 0;
                for (var j = 0; j < order; j++) sum += (long)coefs[j] * s[i - 1 - j];
                s[i] += (int)(sum >> shift);
            }
        }
        else throw new AudioFormatException("a FLAC subframe of a reserved type");
        if (wasted > 0)
            for (var i = 0; i < n; i++) s[i] <<= wasted;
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
        if (perPartition * partitions != n || perPartition < order) throw new AudioFormatException("a FLAC residual with a bad partition");
        var i = order;
        for (var part = 0; part < partitions; part++)
        {
            var count = part == 0 ? perPartition - order : perPartition;
            var k = (int)r.Read(paramBits);
            if (k == escape)
            {
                var raw = (int)r.Read(5);
                for (var j = 0; j < count; j++) s[i++] = r.ReadSigned(raw);
                continue;
            }
            for (var j = 0; j < count; j++)
            {
                var q = (uint)r.ReadUnary();
                var u = (q << k) | r.Read(k);
                s[i++] = (int)(u >> 1) ^ -(int)(u & 1);
            }
        }
    }
}
