using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;
using Quorvel.Tessaro.Core.Configuration;

namespace Quorvel.Tessaro.Core;

/// <summary>
/// Install attribution, one variant per platform: started with the "appsflyer" asset's account, it
/// records the launch and "af_open_session". On a device the events go to the attribution SDK.
/// </summary>
[ServiceConfiguration(Name = "appsflyer", Type = typeof(AppsflyerConfiguration))]
public abstract class AppsflyerService : MonoBehaviour, IAppsflyerService, IStartup
{
    public const string EVENT_OPEN_SESSION = "af_open_session";

    public AppsflyerConfiguration? configuration;

    public bool IsInitialized { get; protected set; }

    public void Startup()
    {
        configuration = Bootstrap.GetService<ConfigurationService>()?.GetConfiguration<AppsflyerService, AppsflyerConfiguration>();
        // Without the asset (the loader has said so) attribution stays off rather than stopping the launch.
        if (configuration == null) return;
        Init(configuration.devKey, configuration.appId);
    }

    public virtual void LogEvent(string eventName) =>
        host.Services.Get<AttributionSdk>().TrackRichEvent(eventName, new Dictionary<string, string> { ["af_count"] = "1" });

    public virtual void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        var values = new Dictionary<string, string>();
        // The kit's own events carry no map; a missing one is sent as an empty map rather than failing.
        if (parameters != null)
            foreach (var (key, value) in parameters) values[key] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        host.Services.Get<AttributionSdk>().TrackRichEvent(eventName, values);
    }

    public abstract void Init(string devKey, string appId);

    public abstract void AppsFlyerTrackerCallbacks();
}
