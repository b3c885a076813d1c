using System.Diagnostics;
using System.Globalization;

namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// How long sound written to the device takes to be played, as the PulseAudio server reports it for this
/// process's stream (its buffer and the sink's own latency). raylib does not tell it, so the server's
/// command-line client is asked, off the game's thread, now and then; without it the latency stays 0.
/// </summary>
public static class ServerLatency
{
    /// <summary>The latency of this process's playback stream in <paramref name="report"/> (the output of `pactl list sink-inputs`), in seconds.</summary>
    public static double? Parse(string report, int processId)
    {
        foreach (var block in report.Split("Sink Input #"))
        {
            if (!block.Contains($"application.process.id = \"{processId}\"")) continue;
            var buffer = Microseconds(block, "Buffer Latency:");
            var sink = Microseconds(block, "Sink Latency:");
            if (buffer == null && sink == null) return null;
            return ((buffer ?? 0) + (sink ?? 0)) / 1e6;
        }
        return null;
    }

    private static double? Microseconds(string block, string key)
    {
        var at = block.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = block.AsSpan(at + key.Length).TrimStart();
        var end = rest.IndexOf(' ');
        return double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var us) ? us : null;
    }

    /// <summary>Asks the server once; null when there is no server or no client to ask.</summary>
    public static double? Ask()
    {
        try
        {
            using var pactl = Process.Start(new ProcessStartInfo("pactl", "list sink-inputs")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                Environment = { ["LC_ALL"] = "C" },
            });
            if (pactl == null) return null;
            var report = pactl.StandardOutput.ReadToEnd();
            if (!pactl.WaitForExit(2000)) return null;
            return pactl.ExitCode == 0 ? Parse(report, Environment.ProcessId) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
