using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Songs;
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

    /// <summary>
    /// A new environment over the same folders, as at the next launch: the settings are read back from the file,
    /// and the host gets new stand-ins over it.
    /// </summary>
    public AppEnvironment Reopen()
    {
        Environment = AppEnvironment.Open(Platform, DataFolder, AssetsFolder, Log);
        Compose();
        return Environment;
    }

    /// <summary>Gives the host this world's environment and stand-ins; <paramref name="adsMode"/> is what --ads would say.</summary>
    public void Compose(string? adsMode = null)
    {
        Host.Environment = Environment;
        StandIns.Register(Host, adsMode);
        Host.Services.Add(new SongLibrary(Environment.AssetsFolder, Environment.DataFolder, Log));
    }

    public BackendSdk Backend => Host.Services.Get<BackendSdk>();
    public AttributionSdk Attribution => Host.Services.Get<AttributionSdk>();
    public AdMediationAgent Ads => Host.Services.Get<AdMediationAgent>();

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
        Host.Environment = Environment;
        Host.Services.Add(new SongLibrary(Environment.AssetsFolder, Environment.DataFolder, Log));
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
