using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Resources;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Engine;

/// <summary>
/// What the running app was started with: the platform code, the player's data folder with its
/// settings store, and the read-only assets. Each host holds one among its services
/// (<see cref="GameHost.Environment"/>); the launcher adds it, tests add one per test with a fresh data folder.
/// </summary>
public sealed class AppEnvironment
{
    public const string SettingsFileName = "settings.json";

    public AppEnvironment(RuntimePlatform platform, string dataFolder, string assetsFolder, SettingsStore settings, bool isDevelopmentBuild = false)
    {
        Platform = platform;
        DataFolder = Path.GetFullPath(dataFolder);
        AssetsFolder = Path.GetFullPath(assetsFolder);
        Settings = settings;
        Resources = new ResourceStore(AssetsFolder);
        IsDevelopmentBuild = isDevelopmentBuild;
    }

    /// <summary>An environment over a data folder: its settings file is loaded (or started empty).</summary>
    public static AppEnvironment Open(RuntimePlatform platform, string dataFolder, string assetsFolder, Logging.Log? log = null, bool isDevelopmentBuild = false)
    {
        var settings = new SettingsStore(Path.Combine(dataFolder, SettingsFileName), log);
        return new AppEnvironment(platform, dataFolder, assetsFolder, settings, isDevelopmentBuild);
    }

    /// <summary>
    /// The environment of a launch from the command line: <paramref name="platformCode"/> (--platform) or the
    /// machine's own code, over the data and assets folders the program found.
    /// </summary>
    /// <exception cref="FormatException">An unknown platform code; the message lists the known ones.</exception>
    public static AppEnvironment Launch(string? platformCode, string dataFolder, string assetsFolder, Logging.Log? log = null)
    {
        var platform = platformCode == null ? PlatformInfo.Detect() : PlatformInfo.Parse(platformCode);
        return Open(platform, dataFolder, assetsFolder, log);
    }

    public RuntimePlatform Platform { get; }

    /// <summary>The app's private writable folder.</summary>
    public string DataFolder { get; }

    /// <summary>The app's read-only assets.</summary>
    public string AssetsFolder { get; }

    /// <summary>The player's persistent key-value settings.</summary>
    public SettingsStore Settings { get; }

    public ResourceStore Resources { get; }

    public bool IsDevelopmentBuild { get; }
}
