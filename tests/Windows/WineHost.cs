using System.Diagnostics;

namespace Canvasbeat.Windows.Tests;

/// <summary>
/// The game's Windows build, published once per test run from a copy of the sources, run under Wine in a fresh
/// prefix with its own virtual screen. Every test class shares the one build; the first to ask pays for it.
/// </summary>
public sealed class WineHost
{
    private static readonly Lazy<WineHost?> s_shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string m_loader;
    private readonly string m_root;
    private readonly Dictionary<string, string> m_environment;

    private WineHost(string loader, string root, Dictionary<string, string> environment, string build)
    {
        m_loader = loader;
        m_root = root;
        m_environment = environment;
        Build = build;
    }

    /// <summary>Why the Wine tests cannot run here, or null when they can.</summary>
    public static string? Unavailable => FindLoader() == null
        ? "Wine is not installed (./test installs it with tools/setup-debian wine64; it needs root and apt)."
        : null;

    /// <summary>The shared host; a failed publish fails every test that asks, naming what went wrong.</summary>
    public static WineHost Shared => s_shared.Value ?? throw new InvalidOperationException(Unavailable);

    /// <summary>The published folder holding canvasbeat.exe.</summary>
    public string Build { get; }

    /// <summary>A new empty folder for one test, inside this run's scratch folder.</summary>
    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(m_root, "t", $"{name}-{Guid.NewGuid():N}")).FullName;

    /// <summary>The name Windows programs see for a path on this machine (Wine maps the root to drive Z:).</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>The prefix's %APPDATA% (roaming) as a path on this machine.</summary>
    public string AppData => Directory.GetDirectories(Path.Combine(m_root, "prefix", "drive_c", "users"))
        .Select(d => Path.Combine(d, "AppData", "Roaming")).First(d => Directory.Exists(d) && !d.Contains("Public"));

    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public string Output => StdOut + StdErr;
        public override string ToString() => $"exit {ExitCode}\n[stdout]\n{StdOut}\n[stderr]\n{StdErr}";
    }

    /// <summary>Runs canvasbeat.exe to its end; <paramref name="whileRunning"/> may act on the process meanwhile.</summary>
    public Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120,
        Action<Process>? whileRunning = null)
    {
        var result = RunOnce(args, environment, timeoutSeconds, whileRunning);
        // Wine 8 on a heavily loaded machine now and then stops the runtime with a page fault in code it has just
        // made executable (seen in about one windowed run in ten at a load of 100); such a run is tried once more,
        // and any crash of the game itself, which says nothing of Wine, still fails the test.
        if (whileRunning == null && result.ExitCode != 0 && result.Output.Contains("wine: Unhandled page fault", StringComparison.Ordinal))
            result = RunOnce(args, environment, timeoutSeconds, whileRunning);
        // The one failure Windows' file semantics bring that Linux never shows.
        Assert.False(result.Output.Contains("being used by another process", StringComparison.Ordinal), result.ToString());
        return result;
    }

    private Result RunOnce(IEnumerable<string> args, IDictionary<string, string>? environment, int timeoutSeconds, Action<Process>? whileRunning)
    {
        var start = Prepare(m_loader, [Path.Combine(Build, "canvasbeat.exe"), .. args]);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"canvasbeat.exe {string.Join(' ', args)} did not finish in {timeoutSeconds} s under Wine.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private ProcessStartInfo Prepare(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = m_root,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The test runner's own runtime settings are not the game's, nor are the developer's game settings.
        foreach (var key in start.Environment.Keys.ToArray())
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("COMPlus_", StringComparison.Ordinal)
                || key.StartsWith("CANVASBEAT_", StringComparison.Ordinal) || key.StartsWith("XDG_DATA", StringComparison.Ordinal))
                start.Environment.Remove(key);
        foreach (var (k, v) in m_environment) start.Environment[k] = v;
        return start;
    }

    private static string? FindLoader()
    {
        foreach (var candidate in new[] { "/usr/lib/wine/wine64", "/usr/bin/wine64", "/usr/bin/wine" })
            if (File.Exists(candidate)) return candidate;
        return null;
    }

    private const string RootPrefix = "canvasbeat-wine";
    private const string RunLock = "run.lock";
    private static FileStream? s_runLock;

    /// <summary>
    /// The scratch folders (a gigabyte each: build, prefix) of earlier runs that ended without tidying up (the test
    /// host is often ended before its exit handlers run), with their Wine servers and screens.
    /// </summary>
    private static void RemoveLeftovers()
    {
        foreach (var root in Directory.GetDirectories(Path.GetTempPath(), RootPrefix + "*"))
        {
            try
            {
                using (new FileStream(Path.Combine(root, RunLock), FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(Path.Combine(root, RunLock))) continue; // a run still going
            }
            Stop(root);
        }
    }

    private static WineHost? Start()
    {
        if (FindLoader() is not { } loader) return null;
        RemoveLeftovers();
        var root = Directory.CreateTempSubdirectory(RootPrefix).FullName;
        // Held while this run lasts: a root whose lock can be taken was left by a run that has ended.
        s_runLock = new FileStream(Path.Combine(root, RunLock), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        Directory.CreateDirectory(Path.Combine(root, "t"));
        // The test host is ended soon after its exit handlers start, long before a gigabyte is deleted: the tidying
        // is left to a process of its own that outlives it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopDetached(root);
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["WINEPREFIX"] = Path.Combine(root, "prefix"),
                ["WINEDEBUG"] = "-all",
                // A crash ends the process instead of waiting in Wine's debugger.
                ["WINEDLLOVERRIDES"] = "winedbg.exe=d",
                // .NET under Wine stops with an internal error at its first finalizer run unless the runtime maps its
                // code pages writable and executable at once; a setting of this harness, never of the game.
                ["DOTNET_EnableWriteXorExecute"] = "0",
            };
            if (StartScreen(root) is { } display) environment["DISPLAY"] = display;
            var host = new WineHost(loader, root, environment, Path.Combine(root, "build"));
            // The prefix is made while the build is published: both take several seconds.
            // Without Wine's Mono and Gecko, which the prefix never needs: no installer asks for them. (The game itself
            // runs without that override: Wine loads .NET assemblies' images through its mscoree.)
            var prefix = Task.Run(() => host.Tool(loader, 120, new Dictionary<string, string> { ["WINEDLLOVERRIDES"] = "mscoree,mshtml=" }, "wineboot", "-i"));
            host.Publish();
            prefix.Wait();
            return host;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"The Windows build could not be prepared under Wine: {e.Message}", e);
        }
    }

    /// <summary>dotnet publish -r win-x64 from a copy of the sources, so the work tree's own restore stays as it is.</summary>
    private void Publish()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "Canvasbeat.sln"))) repo = repo.Parent!;
        var source = Path.Combine(m_root, "source");
        Directory.CreateDirectory(source);
        foreach (var file in new[] { "Directory.Build.props", "Directory.Build.targets" })
            File.Copy(Path.Combine(repo.FullName, file), Path.Combine(source, file));
        // The program's icon is in tools/packaging.
        foreach (var folder in new[] { "src", "assets", "tools/packaging" }) CopyTree(Path.Combine(repo.FullName, folder), Path.Combine(source, folder));
        var publish = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "publish", Path.Combine(source, "src", "App", "Canvasbeat.App.csproj"), "-c", "Release", "-r", "win-x64",
            "--self-contained", "-p:DebugType=None", "-p:DebugSymbols=false", "-nodeReuse:false", "-o", Build, "-nologo", "-v", "q", "-clp:ErrorsOnly" })
            publish.ArgumentList.Add(a);
        using var process = Process.Start(publish)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(600_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(Path.Combine(Build, "canvasbeat.exe")))
            throw new InvalidOperationException($"dotnet publish -r win-x64 failed (exit {process.ExitCode}): {stdout.Result}{stderr.Result}");
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(folder);
            if (name is "bin" or "obj") continue;
            CopyTree(folder, Path.Combine(to, name));
        }
    }

    /// <summary>Runs a Wine tool (wineboot) in the prefix to its end.</summary>
    private void Tool(string file, int timeoutSeconds, Dictionary<string, string> environment, params string[] args)
    {
        var start = Prepare(file, args);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>This run's own virtual screen, so its windows never meet another test project's; null without Xvfb.</summary>
    private static string? StartScreen(string root)
    {
        if (!File.Exists("/usr/bin/Xvfb")) return null;
        var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        File.WriteAllText(Path.Combine(root, "xvfb.pid"), xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _ = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        return line.Wait(TimeSpan.FromSeconds(20)) && line.Result is { Length: > 0 } number ? ":" + number.Trim() : null;
    }

    private static void StopDetached(string root)
    {
        StopScreen(root);
        try
        {
            var server = Path.Combine(Path.GetDirectoryName(FindLoader()!)!, "wineserver");
            var tidy = new ProcessStartInfo("setsid", ["sh", "-c", "WINEPREFIX=\"$1/prefix\" \"$2\" -k; rm -rf \"$1\"", "sh", root, server])
            {
                // Pipes of its own: the test runner waits for the ones it gave the host to close.
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            Process.Start(tidy)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { Stop(root); }
    }

    private static void Stop(string root)
    {
        try
        {
            // The prefix's server and the screen go with the run; then its files.
            var server = new ProcessStartInfo(Path.Combine(Path.GetDirectoryName(FindLoader()!)!, "wineserver"), "-k") { UseShellExecute = false };
            server.Environment["WINEPREFIX"] = Path.Combine(root, "prefix");
            using var kill = Process.Start(server);
            kill?.WaitForExit(10_000);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
        StopScreen(root);
        try { Directory.Delete(root, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void StopScreen(string root)
    {
        try
        {
            // Only the screen this root started: a process of that number that began before its pid was written.
            var pidFile = Path.Combine(root, "xvfb.pid");
            var pid = int.Parse(File.ReadAllText(pidFile), System.Globalization.CultureInfo.InvariantCulture);
            using var xvfb = Process.GetProcessById(pid);
            if (xvfb.ProcessName == "Xvfb" && xvfb.StartTime.ToUniversalTime() <= File.GetLastWriteTimeUtc(pidFile)
                && xvfb.StartTime.ToUniversalTime() > File.GetLastWriteTimeUtc(pidFile).AddSeconds(-30))
                xvfb.Kill();
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or FormatException
            or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        { }
    }
}
