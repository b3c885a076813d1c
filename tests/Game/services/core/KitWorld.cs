using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Timing;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Services.Core;

/// <summary>A headless game on a stepped clock with a fresh data folder, its own assets folder and a quiet log.</summary>
public sealed class KitWorld : IDisposable
{
    public KitWorld(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        Root = Path.Combine(Path.GetTempPath(), "canvasbeat-kit-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Root, "data");
        AssetsFolder = Path.Combine(Root, "assets");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(AssetsFolder);
        Log = new Log(console: TextWriter.Null);
        Host = new GameHost(new SteppedClock(), Log);
        Platform = platform;
        Reopen();
        lock (DoOnMainThread.tasks) DoOnMainThread.tasks.Clear();
    }

    public string Root { get; }
    public string DataFolder { get; }
    public string AssetsFolder { get; }
    public Log Log { get; }
    public GameHost Host { get; }
    public RuntimePlatform Platform { get; }
    public AppEnvironment Environment { get; private set; } = null!;

    /// <summary>A new environment over the same folders, as at the next launch: the settings are read back from the file.</summary>
    public AppEnvironment Reopen()
    {
        Environment = AppEnvironment.Open(Platform, DataFolder, AssetsFolder, Log);
        AppEnvironment.Current = Environment;
        return Environment;
    }

    /// <summary>The assets folder the game ships with.</summary>
    public static string ShippedAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Canvasbeat.sln"))) dir = dir.Parent!;
        return Path.Combine(dir.FullName, "assets");
    }

    /// <summary>Points the environment at the shipped assets, keeping this world's data folder.</summary>
    public void UseShippedAssets()
    {
        Environment = new AppEnvironment(Platform, DataFolder, ShippedAssets(), Environment.Settings);
        AppEnvironment.Current = Environment;
    }

    public string[] Lines(LogLevel level) => Log.Lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();

    public void WriteAsset(string path, string text)
    {
        var full = Path.Combine(AssetsFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
