namespace Canvasbeat.Audio.Streams;

/// <summary>
/// An Ogg Opus file decoded on several cores for the analysis: its page index cuts the song into chunks, and each
/// chunk is read by a seekable reader of its own (<see cref="OpusFileStream"/>), which starts ahead of the chunk and
/// throws the lead-in away. A file whose pages do not add up (cut short, chained) is read front to back instead.
/// </summary>
internal static class ParallelOpus
{
    /// <summary>Ten seconds a chunk: opening and the lead-in stay small next to decoding.</summary>
    const int ChunkSamples = OpusStream.Rate * 10;

    public static AudioStream Open(string path)
    {
        var handle = File.OpenHandle(path);
        try
        {
            if (OpusPages.Of(path, handle) is not { } pages)
            {
                handle.Dispose();
                return new OpusStream(path);
            }
            var count = (int)((pages.Length + ChunkSamples - 1) / ChunkSamples);
            return new ChunkedAudioStream(OpusStream.Rate, pages.Channels, pages.Length, count, ChunkSamples,
                (k, mono) => Decode(handle, pages, k, mono), dispose: handle.Dispose,
                ahead: Math.Max(2, Environment.ProcessorCount / 2));
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static int Decode(Microsoft.Win32.SafeHandles.SafeFileHandle handle, OpusPages pages, int chunk, float[] mono)
    {
        var from = (long)chunk * ChunkSamples;
        var wanted = (int)(Math.Min(pages.Length, from + ChunkSamples) - from);
        using var reader = new OpusFileStream(handle, pages, ownsHandle: false, start: from);
        var channels = pages.Channels;
        var interleaved = new float[OpusStream.Rate / 10 * channels];
        var written = 0;
        while (written < wanted)
        {
            var n = reader.Read(interleaved.AsSpan(0, Math.Min(interleaved.Length, (wanted - written) * channels))) / channels;
            if (n == 0) break;
            AudioStream.Downmix(interleaved.AsSpan(0, n * channels), channels, mono.AsSpan(written, n));
            written += n;
        }
        return written;
    }
}
