using System.Runtime.InteropServices;
using Canvasbeat.Audio;
using Raylib_cs;
using AudioStream = Canvasbeat.Audio.AudioStream;

namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// Decodes songs for the analysis with the decoder the music stream plays them with, so every track's
/// time is the time of a sample that is heard, encoder delay and all. An MP3 is cut at frame boundaries
/// and the pieces decode on all cores; the other formats read the same samples through the managed
/// decoders (raylib has no FLAC, and its whole-file loaders would hold a song's samples at once).
/// </summary>
public sealed unsafe class RaylibAudioDecoder : IAudioDecoder
{
    /// <summary>About 3.3 s of a 44.1 kHz song a piece.</summary>
    const int FramesPerChunk = 128;
    /// <summary>A piece starts this far (at least) before its first frame: past the bit reservoir and the filter bank's memory.</summary>
    const int LeadBytes = 2048;
    const int LeadFrames = 4;

    /// <summary>Null when the native library cannot be loaded, so the managed decoders serve alone.</summary>
    public static RaylibAudioDecoder? TryCreate()
    {
        try
        {
            // Every piece would otherwise log a line as it loads.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            KeepLargeBuffersApart();
            return new RaylibAudioDecoder();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    RaylibAudioDecoder() { }

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int parameter, int value);

    /// <summary>
    /// The pieces' sample buffers (about a megabyte) are freed at once; without a fixed threshold glibc
    /// would keep one in every thread's arena, which alone costs tens of megabytes on a machine of many cores.
    /// </summary>
    static void KeepLargeBuffersApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int MmapThreshold = -3;
        try { MallOpt(MmapThreshold, 256 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [ThreadStatic] static byte[]? t_bytes;

    public AudioStream? TryOpen(string path, AudioKind kind)
    {
        if (kind != AudioKind.Mp3) return null;
        var index = Mp3FrameIndex.Of(path);
        if (index == null) return null;
        var frames = index.Offsets.Length;
        var count = (frames + FramesPerChunk - 1) / FramesPerChunk;
        var file = File.OpenHandle(path);
        return new ChunkedAudioStream(index.SampleRate, index.Channels, (long)frames * index.SamplesPerFrame, count,
            FramesPerChunk * index.SamplesPerFrame, (k, buffer) => DecodeChunk(file, index, k, buffer), dispose: file.Dispose,
            ahead: Math.Max(2, Environment.ProcessorCount / 2));
    }

    /// <summary>
    /// Frames [k * FramesPerChunk, ...) of the song. The piece is decoded from a few frames earlier, and
    /// frames the decoder cannot rebuild there (their bit reservoir lies before the cut) give no samples,
    /// so the piece's own frames are the last samples out.
    /// </summary>
    static int DecodeChunk(Microsoft.Win32.SafeHandles.SafeFileHandle file, Mp3FrameIndex index, int k, float[] mono)
    {
        var first = k * FramesPerChunk;
        var last = Math.Min(index.Offsets.Length, first + FramesPerChunk);
        var lead = first;
        if (k > 0)
            while (lead > 0 && (first - lead < LeadFrames || index.Offsets[first] - index.Offsets[lead] < LeadBytes)) lead--;
        var from = k == 0 ? 0 : index.Offsets[lead];
        var to = index.OffsetOf(last);
        if (t_bytes == null || t_bytes.Length < to - from) t_bytes = new byte[Math.Max(to - from, 1 << 16)];
        var bytes = t_bytes;
        var got = RandomAccess.Read(file, bytes.AsSpan(0, (int)(to - from)), from);
        var wave = default(Wave);
        fixed (byte* data = bytes)
        fixed (byte* type = ".mp3\0"u8)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, got);
        try
        {
            var channels = (int)wave.Channels;
            var available = (int)wave.SampleCount;
            if (wave.Data == null || channels < 1) available = 0;
            var own = (last - first) * index.SamplesPerFrame;
            // The first piece keeps whatever the decoder makes of the file's start, as the music stream does.
            var keep = Math.Min(mono.Length, k == 0 && available > 0 ? available : own);
            var skip = Math.Max(0, available - keep);
            mono.AsSpan(0, keep).Clear();
            // Frames the decoder could not rebuild at all leave silence at the front, never a shift.
            var at = keep - Math.Min(keep, available);
            if (wave.SampleSize == 32)
            {
                var samples = new ReadOnlySpan<float>(wave.Data, available * channels);
                AudioStream.Downmix(samples.Slice(skip * channels, (keep - at) * channels), channels, mono.AsSpan(at));
            }
            else if (wave.SampleSize == 16)
            {
                var samples = new ReadOnlySpan<short>(wave.Data, available * channels);
                for (var i = at; i < keep; i++)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++) sum += samples[(skip + i - at) * channels + c];
                    mono[i] = sum / (32768f * channels);
                }
            }
            return keep;
        }
        finally
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }
}
