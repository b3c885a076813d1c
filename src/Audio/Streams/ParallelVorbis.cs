using System.Buffers.Binary;
using System.Collections.Concurrent;
using NVorbis;

namespace Canvasbeat.Audio.Streams;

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
        VorbisReader probe;
        // NVorbis says only that it "could not load the container" of an Ogg file holding no Vorbis stream.
        try { probe = new VorbisReader(path); }
        catch (ArgumentException) { throw new AudioFormatException("not a readable OGG file: it holds no Vorbis or Opus stream"); }
        var rate = probe.SampleRate;
        var channels = probe.Channels;
        // NVorbis finds the length by reading every page up front: as much garbage as the file is long, before any chunk starts.
        var fromTail = EndGranule(path);
        var total = fromTail ?? probe.TotalSamples;
        // A reader that has counted the length stops at the last whole page, where a file cut short still
        // decodes a little further front to back: it must not decode the last chunk.
        var probeDecodes = fromTail != null;
        // Without a trustworthy length (a stream cut short or chained) the chunks cannot be placed.
        if (total <= 0 || total / ChunkSamples > int.MaxValue / 2)
        {
            probe.Dispose();
            return new VorbisStream(path);
        }
        var count = (int)((total + ChunkSamples - 1) / ChunkSamples);
        // The last chunk may run a little past the length the last page names.
        var capacity = ChunkSamples + Overlap + 65536;
        // The probe has read the headers already; it seeks for the first chunk that takes it.
        var readers = new ConcurrentBag<VorbisReader>();
        if (probeDecodes) readers.Add(probe);
        else probe.Dispose();
        return new ChunkedAudioStream(rate, channels, total, count, capacity, (k, buffer) => DecodeAfterSeek(path, k, count, channels, buffer, readers),
            stitch: (k, chunk, previous) => Stitch(path, k, count, channels, chunk, previous, capacity),
            dispose: () => { while (readers.TryTake(out var reader)) reader.Dispose(); },
            ahead: Math.Max(2, Environment.ProcessorCount / 3));
    }

    /// <summary>The largest page a stream can hold: the header, 255 lacing values and 255 segments of 255 bytes.</summary>
    const int MaxPage = 27 + 255 + 255 * 255;

    /// <summary>
    /// The granule position of the first stream's end-of-stream page, found in the file's last bytes: the
    /// length NVorbis names once it has read every page. Null when the tail does not end that stream with a
    /// sound page (cut short, or trailing bytes), and NVorbis is asked instead.
    /// </summary>
    internal static long? EndGranule(string path)
    {
        using var file = File.OpenHandle(path);
        var size = RandomAccess.GetLength(file);
        var head = new byte[27];
        if (RandomAccess.Read(file, head, 0) < head.Length || !head.AsSpan(0, 4).SequenceEqual("OggS"u8)) return null;
        var serial = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(14));
        var tail = new byte[(int)Math.Min(size, 2 * MaxPage)];
        if (RandomAccess.Read(file, tail, size - tail.Length) < tail.Length) return null;
        for (var at = tail.Length - 27; at >= 0; at--)
        {
            if (tail[at] != (byte)'O' || !tail.AsSpan(at, 4).SequenceEqual("OggS"u8)) continue;
            var page = PageAt(tail, at);
            if (page.IsEmpty || BinaryPrimitives.ReadInt32LittleEndian(page[14..]) != serial) continue;
            const int EndOfStream = 4;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            if ((page[5] & EndOfStream) == 0 || granule <= 0) return null;
            CheckLastStep(tail, at, page, serial, granule);
            return granule;
        }
        return null;
    }

    /// <summary>The most samples a Vorbis packet adds (two long blocks of 8192 overlapping), with room to spare.</summary>
    const int MaxPacketSamples = 8192;

    /// <summary>
    /// Refuses a last page whose sample count runs further past the page before it than its packets can reach
    /// (a count of months at the end of a short song): the Vorbis decoder would go on making samples up to it.
    /// </summary>
    static void CheckLastStep(byte[] tail, int last, ReadOnlySpan<byte> page, int serial, long granule)
    {
        var packets = 0;
        for (var i = 0; i < page[26]; i++) if (page[27 + i] < 255) packets++;
        for (var at = last - 27; at >= 0; at--)
        {
            if (tail[at] != (byte)'O' || !tail.AsSpan(at, 4).SequenceEqual("OggS"u8)) continue;
            var before = PageAt(tail, at);
            if (before.IsEmpty || BinaryPrimitives.ReadInt32LittleEndian(before[14..]) != serial) continue;
            var previous = BinaryPrimitives.ReadInt64LittleEndian(before[6..]);
            if (previous < 0) continue;
            if (granule - previous > (long)(packets + 1) * MaxPacketSamples)
                throw new AudioFormatException($"its last page names {granule} samples, more than the song's pages hold");
            return;
        }
    }

    /// <summary>The whole page that starts at <paramref name="at"/>, or empty when it runs past the bytes or fails its checksum.</summary>
    static ReadOnlySpan<byte> PageAt(byte[] bytes, int at)
    {
        if (at + 27 > bytes.Length) return default;
        var segments = bytes[at + 26];
        if (at + 27 + segments > bytes.Length) return default;
        var length = 27 + segments;
        for (var i = 0; i < segments; i++) length += bytes[at + 27 + i];
        if (at + length > bytes.Length) return default;
        var page = bytes.AsSpan(at, length);
        return OggCrc(page) == BinaryPrimitives.ReadUInt32LittleEndian(page[22..]) ? page : default;
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var b = 0; b < 8; b++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }

    /// <summary>The page's checksum, counted with its own checksum field as zeros.</summary>
    static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[b ^ (crc >> 24)];
        }
        return crc;
    }

    /// <summary>NVorbis refuses some pages after a seek that it reads fine from the top; the stitch then decodes the chunk again.</summary>
    static int DecodeAfterSeek(string path, int k, int count, int channels, float[] buffer, ConcurrentBag<VorbisReader> readers)
    {
        var reader = readers.TryTake(out var kept) ? kept : new VorbisReader(path);
        // The first chunk reads from the top without a seek: a reader handed on from a later chunk that was
        // done first stands wherever that chunk left it.
        if (k == 0 && reader.SamplePosition != 0)
        {
            readers.Add(reader);
            reader = new VorbisReader(path);
        }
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
            // In silence every place matches; the seek is taken at its word there, unless it gave nothing
            // past the overlap (a seek NVorbis refused), which would cut the song short.
            if (quiet)
            {
                if (chunk.Count > Overlap) return chunk[Overlap..];
            }
            else
            {
                for (var at = 0; at + Probe <= chunk.Count && at <= 2 * Overlap; at++)
                    if (Matches(tail, chunk.AsSpan(at, Probe))) return chunk[(at + Probe)..];
            }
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
