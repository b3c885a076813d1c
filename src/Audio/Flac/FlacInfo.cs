namespace Canvasbeat.Audio.Flac;

/// <summary>What a FLAC file's stream information block tells, and where its first frame starts.</summary>
internal sealed record FlacInfo(int SampleRate, int Channels, int BitsPerSample, long TotalSamples, int MaxBlockSize, int MaxFrameSize, long AudioStart, long FileLength)
{
    /// <summary>Reads the metadata blocks from the start of <paramref name="file"/>, skipping all but the stream information.</summary>
    public static FlacInfo Read(Stream file)
    {
        var length = file.Length;
        file.Position = 0;
        var head = new byte[4];
        if (length < 42 || file.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4 || !head.AsSpan().SequenceEqual("fLaC"u8))
            throw new AudioFormatException("not a FLAC file");
        long p = 4;
        FlacInfo? info = null;
        var last = false;
        var block = new byte[34];
        while (!last)
        {
            file.Position = p;
            if (p + 4 > length || file.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4) throw new AudioFormatException("FLAC metadata is cut short");
            last = (head[0] & 0x80) != 0;
            var type = head[0] & 0x7F;
            var size = (head[1] << 16) | (head[2] << 8) | head[3];
            p += 4;
            if (p + size > length) throw new AudioFormatException("FLAC metadata is cut short");
            if (type == 0 && size >= 34)
            {
                file.ReadExactly(block);
                var r = new BitReader(block, 0);
                r.Read(16);
                var maxBlock = (int)r.Read(16);
                r.Read(24);
                var maxFrame = (int)r.Read(24);
                var rate = (int)r.Read(20);
                var channels = (int)r.Read(3) + 1;
                var bits = (int)r.Read(5) + 1;
                var total = ((long)r.Read(4) << 32) | r.Read(32);
                info = new FlacInfo(rate, channels, bits, total, maxBlock, maxFrame, 0, length);
            }
            p += size;
        }
        if (info == null || info.SampleRate == 0) throw new AudioFormatException("a FLAC file without stream information");
        // The smallest frame (a constant subframe per channel) takes about ten bytes for at most 65536 samples.
        var room = ((length - p) / (8 + 2 * info.Channels) + 1) * 65536;
        if (info.TotalSamples > room) throw new AudioFormatException($"the FLAC header claims {info.TotalSamples} samples, more than the file can hold");
        return info with { AudioStart = p, MaxBlockSize = info.MaxBlockSize is >= 16 ? info.MaxBlockSize : 65536 };
    }

    /// <summary>The most bytes one frame can take: what the file says, or what its largest block would take unpacked.</summary>
    public int FrameBound => MaxFrameSize > 0 ? MaxFrameSize : MaxBlockSize * Channels * 4 + 1024;
}
