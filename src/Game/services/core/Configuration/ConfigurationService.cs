using System.Reflection;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Resources;
using Canvasbeat.Engine.Storage;

namespace Quorvel.Tessaro.Core.Configuration;

/// <summary>Loads a service's configuration asset, named by its <see cref="ServiceConfigurationAttribute"/>.</summary>
[InjectService]
public class ConfigurationService(GameHost host)
{
    /// <summary>Configuration assets are JSON files under the assets' config folder, by name.</summary>
    public const string Folder = "config";

    public TConfig? GetConfiguration<TService, TConfig>() where TConfig : class, new()
    {
        var mark = typeof(TService).GetCustomAttribute<ServiceConfigurationAttribute>(inherit: true);
        if (mark == null) return null;
        var loaded = Load<TConfig>(mark.Name);
        if (loaded != null) return loaded;
        host.Log.Error("Could not found " + mark.Name + " asset");
        return null;
    }

    private TConfig? Load<TConfig>(string name) where TConfig : class
    {
        var resources = host.Environment?.Resources;
        if (resources == null || string.IsNullOrWhiteSpace(name)) return null;
        try
        {
            return Json.FromJson<TConfig>(resources.ReadText($"{Folder}/{name}.json"));
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetPathException or JsonFormatException or IOException or UnauthorizedAccessException)
        {
            // A missing or mistyped asset reads as none; the caller writes the one error line.
            return null;
        }
    }
}
