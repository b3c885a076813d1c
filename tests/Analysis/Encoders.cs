using System.Diagnostics;

namespace Canvasbeat.Analysis.Tests;

/// <summary>The command-line encoders the tests make MP3, OGG and FLAC files with.</summary>
public static class Encoders
{
    /// <summary>Runs an encoder; false when it is not installed, an exception when it fails.</summary>
    public static bool Run(string tool, string arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} {arguments} failed with exit code {process.ExitCode}: {errors.Result}");
            return true;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
