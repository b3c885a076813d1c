using System.Diagnostics;

namespace Canvasbeat.Tests.Shared;

/// <summary>
/// Runs one of the crash-child programs that sit beside the test projects: it saves, says "saved" and
/// waits; it is killed the moment it says so, the way a game dies without closing cleanly.
/// </summary>
internal static class CrashChild
{
    /// <summary>Runs tests/<paramref name="folder"/>'s program with the arguments and kills it once it has saved.</summary>
    public static async Task RunUntilSavedAndKill(string folder, params string[] arguments)
    {
        string? line;
        using var child = Start(folder, arguments);
        try
        {
            line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            if (line == "saved") return;
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
        }
        // Standard error is read only once the child is gone: reading it earlier waits for its end.
        Assert.Fail($"the child said \"{line}\" instead of \"saved\"; stderr: {await child.StandardError.ReadToEndAsync()}");
    }

    /// <summary>Starts tests/<paramref name="folder"/>'s program with its output redirected; the caller kills it.</summary>
    public static Process Start(string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildDll(folder));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    private static string ChildDll(string folder)
    {
        // The child builds beside the test project: tests/<folder>/bin/<configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tests = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, folder, "bin", here.Parent.Name, here.Name, $"Canvasbeat.{folder}.dll");
        Assert.True(File.Exists(dll), $"crash child not built at {dll}");
        return dll;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
