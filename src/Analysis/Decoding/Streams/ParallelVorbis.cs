using System.Collections.Concurrent;
using NVorbis;

namespace Canvasbeat.Analysis.Decoding.Streams;

/// <summary>
/// OGG Vorbis decoded on several cores: each chunk opens the file on its own and seeks a little before its
/// first sample. NVorbis now and then lands a few hundred samples off, so every chunk is matched against the
/// end of the one before over that overlap, and decoded from the top when no exact match is found.
/// Readers are kept and handed to later chunks: a fresh reader finds its seek target by walking the
/// pages from the top, which on a long song costs more than the decoding.
/// </summary>
internal static class ParallelVorbis
{
    /// <summary>About 6 s a chunk at 44.1 kHz: the cost of opening and seeking stays small next to decoding.</summary>
    const int ChunkSamples = 1 << 18;
    const int Overlap = 8192;
    const int Probe = 1024;

    public static AudioStream Open(string path)
    {
        var probe = new VorbisReader(path);
        var rate = probe.SampleRate;
        var channels = probe.Channels;
        var total = probe.TotalSamples;
        // Without a trustworthy length (a stream cut short or chained) the chunks cannot be placed.
        if (total <= 0 || total / ChunkSamples > int.MaxValue / 2)
        {
            probe.Dispose();
            return new VorbisStream(path);
        }
        var count = (int)((total + ChunkSamples - 1) / ChunkSamples);
        // The last chunk may run a little past the length the last page names.
        var capacity = ChunkSamples + Overlap + 65536;
        // The probe has walked every page for the length already; it seeks for the first chunk that takes it.
        var readers = new ConcurrentBag<VorbisReader> { probe };
        return new ChunkedAudioStream(rate, channels, total, count, capacity, (k, buffer) => DecodeAfterSeek(path, k, count, channels, buffer, readers),
            stitch: (k, chunk, previous) => Stitch(path, k, count, channels, chunk, previous, capacity),
            dispose: () => { while (readers.TryTake(out var reader)) reader.Dispose(); },
            ahead: Math.Max(2, Environment.ProcessorCount / 3));
    }

    /// <summary>NVorbis refuses some pages after a seek that it reads fine from the top; the stitch then decodes the chunk again.</summary>
    static int DecodeAfterSeek(string path, int k, int count, int channels, float[] buffer, ConcurrentBag<VorbisReader> readers)
    {
        var reader = readers.TryTake(out var kept) ? kept : new VorbisReader(path);
        try
        {
            var n = Decode(reader, k, count, channels, seek: true, buffer);
            readers.Add(reader);
            return n;
        }
        catch (Exception e) when (k > 0 && e is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            // A reader that failed is in no known state; it is not handed on.
            reader.Dispose();
            return 0;
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    /// <summary>Chunk k from <see cref="Overlap"/> samples before its start (none for the first), into the buffer; how many samples it holds.</summary>
    static int Decode(VorbisReader reader, int k, int count, int channels, bool seek, float[] buffer)
    {
        var start = (long)k * ChunkSamples;
        var from = Math.Max(0, start - Overlap);
        if (seek && from > 0) reader.SeekTo(from);
        else Skip(reader, from, channels);
        var want = k == count - 1 ? buffer.Length : (int)(start + ChunkSamples - from);
        var block = new float[4096 * channels];
        var filled = 0;
        while (filled < want)
        {
            var frames = Math.Min(4096, want - filled);
            var n = reader.ReadSamples(block, 0, frames * channels) / channels;
            if (n <= 0) break;
            AudioStream.Downmix(block.AsSpan(0, n * channels), channels, buffer.AsSpan(filled));
            filled += n;
        }
        return filled;
    }

    static void Skip(VorbisReader reader, long frames, int channels)
    {
        var block = new float[8192 * channels];
        while (frames > 0)
        {
            var n = reader.ReadSamples(block, 0, (int)Math.Min(8192, frames) * channels) / channels;
            if (n <= 0) return;
            frames -= n;
        }
    }

    /// <summary>
    /// Finds where the previous chunk's last samples recur in this one and keeps what follows; a chunk whose
    /// seek missed by more than the overlap is decoded again from the top.
    /// </summary>
    static ArraySegment<float> Stitch(string path, int k, int count, int channels, ArraySegment<float> chunk, ArraySegment<float> previous, int capacity)
    {
        if (k == 0) return chunk;
        if (previous.Count >= Probe)
        {
            var tail = previous.AsSpan(previous.Count - Probe);
            var quiet = true;
            foreach (var s in tail) if (MathF.Abs(s) > 1e-6f) { quiet = false; break; }
            // In silence every place matches; the seek is taken at its word there.
            if (quiet) return chunk.Count >= Overlap ? chunk[Overlap..] : ArraySegment<float>.Empty;
            for (var at = 0; at + Probe <= chunk.Count && at <= 2 * Overlap; at++)
                if (Matches(tail, chunk.AsSpan(at, Probe))) return chunk[(at + Probe)..];
        }
        int n;
        using (var reader = new VorbisReader(path)) n = Decode(reader, k, count, channels, seek: false, chunk.Array!);
        return n >= Overlap ? new ArraySegment<float>(chunk.Array!, Overlap, n - Overlap) : ArraySegment<float>.Empty;
    }

    static bool Matches(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        for (var i = 0; i < a.Length; i++) if (MathF.Abs(a[i] - b[i]) > 1e-5f) return false;
        return true;
    }
}
