using System.Buffers;

namespace Canvasbeat.Audio.Flac;

/// <summary>
/// A FLAC file decoded on several cores: the frame index cuts it into pieces of whole frames, each read from the
/// file and decoded on its own into mono samples, so neither the file nor its samples are ever held whole.
/// </summary>
internal static class ParallelFlac
{
    /// <summary>About 6 s of a 44.1 kHz song at the usual 4096 samples a frame.</summary>
    const int FramesPerChunk = 64;

    public static AudioStream Open(string path)
    {
        FlacInfo info;
        FlacIndex index;
        using (var file = File.OpenRead(path))
        {
            info = FlacInfo.Read(file);
            index = FlacIndex.Build(file, info);
        }
        var total = index.Samples[index.Count];
        if (info.TotalSamples > 0 && total < info.TotalSamples) throw new AudioFormatException("the FLAC stream is cut short");
        var length = info.TotalSamples > 0 ? info.TotalSamples : total;
        var count = (index.Count + FramesPerChunk - 1) / FramesPerChunk;
        var capacity = FramesPerChunk * info.MaxBlockSize;
        var handle = File.OpenHandle(path);
        return new ChunkedAudioStream(info.SampleRate, info.Channels, length, count, capacity,
            (k, mono) => Decode(handle, info, index, length, k, mono), dispose: handle.Dispose,
            // A piece decodes several times faster than the analysis reads it: a few in flight keep it fed.
            ahead: Math.Max(2, Environment.ProcessorCount / 4));
    }

    static int Decode(Microsoft.Win32.SafeHandles.SafeFileHandle handle, FlacInfo info, FlacIndex index, long length, int chunk, float[] mono)
    {
        var first = chunk * FramesPerChunk;
        var last = Math.Min(index.Count, first + FramesPerChunk);
        var from = index.OffsetOf(first);
        var size = (int)(index.OffsetOf(last) - from);
        var bytes = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var got = 0;
            while (got < size)
            {
                var n = RandomAccess.Read(handle, bytes.AsSpan(got, size - got), from + got);
                if (n == 0) throw new AudioFormatException("the FLAC stream is cut short");
                got += n;
            }
            var channels = info.Channels;
            var scale = 1f / (1L << (info.BitsPerSample - 1));
            var share = 1f / channels;
            var block = new int[channels][];
            var written = 0;
            for (var f = first; f < last; f++)
            {
                var at = (int)(index.Offsets[f] - from);
                var end = (int)(index.OffsetOf(f + 1) - from);
                var header = FlacFrame.Decode(bytes, at, end, info, ref block, out _);
                var take = (int)Math.Clamp(length - index.Samples[f], 0, header.BlockSize);
                var target = mono.AsSpan(written, take);
                // The same mix-down, to the bit, as the other formats' (AudioStream.Downmix).
                if (channels == 1)
                    for (var i = 0; i < take; i++) target[i] = block[0][i] * scale;
                else if (channels == 2)
                    for (var i = 0; i < take; i++) target[i] = 0.5f * (block[0][i] * scale + block[1][i] * scale);
                else
                    for (var i = 0; i < take; i++)
                    {
                        float sum = 0;
                        for (var c = 0; c < channels; c++) sum += block[c][i] * scale;
                        target[i] = sum * share;
                    }
                written += take;
            }
            return written;
        }
        finally { ArrayPool<byte>.Shared.Return(bytes); }
    }
}
