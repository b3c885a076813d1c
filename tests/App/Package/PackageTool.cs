/*
 * Starts outside programs for the package tests and hands back their exit code with all they wrote
 * to both output streams. Run does the work, Script and RepoRoot give paths in the source tree,
 * and OnPath lets a test ask first whether a program it needs is installed.
 */
using System.Diagnostics;

namespace Canvasbeat.App.Tests.Package;

/// <summary>Runs tools/package and the programs that check what it made.</summary>
public static class PackageTool
{
    public static string RepoRoot()
    {
        // The tests must run from somewhere below the folder that holds Canvasbeat.sln, as the
        // search only climbs.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Canvasbeat.sln"))) dir = dir.Parent!;
        return dir.FullName;
    }

    public static string Script => Path.Combine(RepoRoot(), "tools", "package");

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public static (int code, string stdout, string stderr) Run(string file, string workingFolder, int timeoutSeconds,
        IDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The packaged game must find everything itself, never the source tree's assets.
        start.Environment.Remove("CANVASBEAT_ASSETS");
        // Applied after the removal above, so a caller can still set CANVASBEAT_ASSETS on purpose.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both pipes are drained while the program runs; left unread, a full pipe would block it
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
