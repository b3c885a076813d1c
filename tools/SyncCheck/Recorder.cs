using System.Diagnostics;
using System.Runtime.InteropServices;

/// <summary>
/// Records a sound server's source (a null sink's monitor) through libpulse-simple, as 32-bit float mono,
/// and stamps every block with the monotonic clock the game's timing log uses: the time its last sample
/// was captured, the server's reported record latency taken off (then the clock as read and that latency).
/// </summary>
static unsafe partial class Recorder
{
    [StructLayout(LayoutKind.Sequential)]
    struct SampleFormat { public int Format; public uint Rate; public byte Channels; }

    [StructLayout(LayoutKind.Sequential)]
    struct BufferAttr { public uint MaxLength, TLength, PreBuf, MinReq, FragSize; }

    const int Float32Le = 5, Record = 2;

    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr New(string? server, string name, int direction, string? device, string stream, SampleFormat* format, IntPtr map, BufferAttr* attr, out int error);

    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_read")]
    private static partial int Read(IntPtr s, void* data, nuint bytes, out int error);

    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_get_latency")]
    private static partial ulong Latency(IntPtr s, out int error);

    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_free")]
    private static partial void Free(IntPtr s);

    /// <summary>Writes OUT.raw (samples) and OUT.stamps (sample count, wall seconds) until stopped or <paramref name="seconds"/> pass.</summary>
    public static int Run(string output, string? device, int rate, double seconds, CancellationToken stop)
    {
        var format = new SampleFormat { Format = Float32Le, Rate = (uint)rate, Channels = 1 };
        // Blocks of 1024 frames (23 ms at 44.1 kHz): a recorder asking for smaller ones drives the server's
        // sink below the latency the game alone gets from it (with 5 ms blocks it reported 18 ms instead of
        // 21), so the measurement would be of a setup no player has.
        const int Frames = 1024;
        var attr = new BufferAttr { MaxLength = uint.MaxValue, TLength = uint.MaxValue, PreBuf = uint.MaxValue, MinReq = uint.MaxValue, FragSize = Frames * 4 };
        var s = New(null, "canvasbeat sync check", Record, device, "monitor", &format, IntPtr.Zero, &attr, out var error);
        if (s == IntPtr.Zero)
        {
            Console.Error.WriteLine($"[error] Cannot record from {device ?? "the default source"} (pulse error {error}).");
            return 1;
        }
        using var raw = File.Create(output + ".raw");
        using var stamps = new StreamWriter(output + ".stamps");
        var block = new float[Frames];
        long total = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            while (!stop.IsCancellationRequested && watch.Elapsed.TotalSeconds < seconds)
            {
                fixed (float* p = block)
                    if (Read(s, p, Frames * 4, out error) < 0) { Console.Error.WriteLine($"[error] Recording failed (pulse error {error})."); return 1; }
                var now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                var latency = Latency(s, out _) / 1e6;
                total += Frames;
                raw.Write(MemoryMarshal.AsBytes(block.AsSpan()));
                stamps.WriteLine($"{total} {now - latency:F6} {now:F6} {latency:F6}");
            }
        }
        finally { Free(s); }
        return 0;
    }
}
