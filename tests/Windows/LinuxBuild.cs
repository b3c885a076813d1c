/*
 * Starts canvasbeat.dll from the test folder through dotnet, waits for it to end and returns its
 * exit code with stdout followed by stderr, so a failed assertion can show both.
 */
using System.Diagnostics;

namespace Canvasbeat.Windows.Tests;

/// <summary>The Linux build beside the tests, run with dotnet, to hold the Windows build's outputs against.</summary>
public static class LinuxBuild
{
    public static (int ExitCode, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "canvasbeat.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are read while the process runs; left unread, a full one would block it.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
