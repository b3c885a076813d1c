using System.Diagnostics;

namespace Canvasbeat.App.Tests;

/// <summary>Runs the built canvasbeat.dll (copied beside the tests) with dotnet, as a player's shell would.</summary>
public static class CanvasbeatProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public string[] ErrLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Runs to the end; <paramref name="whileRunning"/> may act on the process meanwhile (e.g. signal it).</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 180,
        Action<Process>? whileRunning = null)
    {
        var result = RunOnce(args, environment, timeoutSeconds, whileRunning);
        // The window library crashes when the X server turns its connection away for a moment after the
        // launcher's own display check succeeded (seen only on a heavily loaded virtual screen); such a start
        // is tried once more, and any other crash still fails the test.
        if (result.ExitCode == 139 && result.StdOut.Contains("Failed to open display", StringComparison.Ordinal))
            result = RunOnce(args, environment, timeoutSeconds, whileRunning);
        return result;
    }

    private static Result RunOnce(IEnumerable<string> args, IDictionary<string, string?>? environment, int timeoutSeconds,
        Action<Process>? whileRunning)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "canvasbeat.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"canvasbeat {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }
        process.WaitForExit();
        var result = new Result(process.ExitCode, stdout.Result, stderr.Result);
        // A crash says nothing on standard error; what the window library printed is kept with it.
        return result.ExitCode == 139 ? result with { StdErr = result.StdErr + "\n[stdout] " + result.StdOut } : result;
    }
}
