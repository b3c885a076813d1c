namespace Canvasbeat.Audio.Flac;

/// <summary>
/// Where each frame of a FLAC file starts and the first sample it holds, found by walking the file once for
/// frame headers: a header counts only if its checksum holds and it numbers the frame that comes next, so
/// bytes inside a frame that merely look like one are passed over. Frames decode apart, so this is all
/// it takes to cut the file into pieces for several cores, or to seek.
/// </summary>
internal sealed class FlacIndex
{
    FlacIndex(long[] offsets, long[] samples, long end)
    {
        Offsets = offsets;
        Samples = samples;
        End = end;
    }

    public long[] Offsets { get; }
    /// <summary>The first sample of each frame, and after the last one the samples of them all.</summary>
    public long[] Samples { get; }
    /// <summary>Where the last frame ends (the file's end, as far as the index can tell).</summary>
    public long End { get; }
    public int Count => Offsets.Length;

    public long OffsetOf(int frame) => frame < Offsets.Length ? Offsets[frame] : End;

    /// <summary>The frame that holds <paramref name="sample"/> (the last one past the end).</summary>
    public int FrameOf(long sample)
    {
        var at = Array.BinarySearch(Samples, 0, Count, sample);
        return Math.Clamp(at >= 0 ? at : ~at - 1, 0, Math.Max(0, Count - 1));
    }

    public static FlacIndex Build(Stream file, FlacInfo info)
    {
        var offsets = new List<long>();
        var samples = new List<long>();
        const int Window = 1 << 20;
        var buffer = new byte[Window + FlacFrame.MaxHeader];
        long start = info.AudioStart, sample = 0;
        var fixedSize = -1;
        var lastSize = 0;
        var next = info.AudioStart;
        file.Position = start;
        var held = 0;
        while (true)
        {
            var read = file.ReadAtLeast(buffer.AsSpan(held), buffer.Length - held, throwOnEndOfStream: false);
            var valid = held + read;
            var atEnd = valid < buffer.Length;
            // Headers are looked for where a full one fits, or up to the end of the file.
            var limit = atEnd ? valid : valid - FlacFrame.MaxHeader;
            var p = (int)Math.Max(0, next - start);
            while (p < limit)
            {
                var at = buffer.AsSpan(p, limit - p).IndexOf((byte)0xFF);
                if (at < 0) { p = limit; break; }
                p += at;
                var expected = offsets.Count == 0 ? 0 : samples[^1] + lastSize;
                if (FlacFrame.TryHeader(buffer.AsSpan(p, Math.Min(FlacFrame.MaxHeader, valid - p)), info.BitsPerSample, out var header)
                    && SampleOf(header, ref fixedSize) == expected)
                {
                    offsets.Add(start + p);
                    samples.Add(expected);
                    lastSize = header.BlockSize;
                    // The smallest frame: the header, a constant subframe a channel, the checksum.
                    p += header.Length + 2 * info.Channels + 2;
                    next = start + p;
                    continue;
                }
                p++;
                next = start + p;
            }
            if (atEnd) break;
            // The last bytes, where a header may begin, are looked at again with what follows them.
            held = valid - limit;
            buffer.AsSpan(limit, held).CopyTo(buffer);
            start += limit;
        }
        samples.Add(offsets.Count == 0 ? 0 : samples[^1] + lastSize);
        return new FlacIndex([.. offsets], [.. samples], info.FileLength);
    }

    /// <summary>A frame's first sample: its number as it stands in variable-size streams, times the block size in fixed ones.</summary>
    static long SampleOf(FlacFrame.Header header, ref int fixedSize)
    {
        if (header.Variable) return header.Number;
        if (fixedSize < 0) fixedSize = header.BlockSize;
        return header.Number * fixedSize;
    }
}
