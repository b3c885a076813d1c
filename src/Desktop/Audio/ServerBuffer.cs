using System.Runtime.InteropServices;

namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// Asks the PulseAudio server to hold more of the game's sound ahead than the device asks for by default
/// (about 30 ms): a busy machine that keeps the device's thread off the processor that long would
/// otherwise leave a gap. The song clock takes the server's latency off, so the drops stay in time; a
/// player's own PULSE_LATENCY_MSEC is left as it is.
/// </summary>
internal static partial class ServerBuffer
{
    public const string Milliseconds = "60";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The native library reads the process's own environment, which the runtime's copy does not reach.
        try { SetEnv("PULSE_LATENCY_MSEC", Milliseconds, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
